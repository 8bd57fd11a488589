using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The sprite sheets each screen's set-up loads, so the desktop program can decode the first screen's while
/// its window opens, and any screen's from the moment it is asked for (<see cref="ScreenManager.Register"/>).
/// Only a head start: a sheet missing here is decoded when the screen asks for it.
/// </summary>
public static class StartSheets
{
    public static IReadOnlyList<string> Of(string screen) => screen switch
    {
        ScreenNames.MainMenu => ["title_emblem", "ui", "menu_bg", "menu_decor"],
        ScreenNames.Bando_Menu => ["ui", "menu_bg", "menu_decor"],
        ScreenNames.Bando_Play or ScreenNames.Bando_Play_conti => ["Main_resource", "chara_item_edit", "ui", "enemies", "sound_icon"],
        ScreenNames.GamePlay => ["egg_field", "egg_backdrop", "eggs_resource", "balls_resource", "egg_fx", "ui", "sound_icon", "change_texture"],
        ScreenNames.BanDo_Play => ["egg_field", "egg_backdrop", "egg_fx", "eggs_resource", "balls_resource", "ui", "sound_icon"],
        _ => [],
    };

    /// <summary>The sheets of the screen the game opens first with these options.</summary>
    public static IReadOnlyList<string> First(GameOptions options) => Of(options.screen ?? ScreenNames.MainMenu);
}
