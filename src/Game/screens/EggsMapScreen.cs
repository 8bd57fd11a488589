using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// "BanDo_Play": the egg levels. The field (walls, the descending top wall, the launcher) in world
/// units, the level label, titles and boards on a canvas fitted to a 540 × 960 reference so the same
/// layout works upright and sideways.
/// </summary>
/// <summary>What the egg level board opens: the built-in run (no <see cref="custom"/>) or one given level.</summary>
public sealed record EggsMapArgs(EggLevelPlay? custom = null);

public static class EggsMapScreen
{
    /// <summary>The world rectangle that must always be visible: the field from the launcher to above the ceiling.</summary>
    public static readonly RectF Field = new(-1.6f, 1.8f, 17.2f, 30.6f);
    public const float WallX = 1.4f; // distance of the side walls' centres beyond columns 0 and 14
    public const float CeilingY = 28.6f; // lower edge of the top wall over the top row's eggs

    public static void Setup(Engine e) => Setup(e, new EggsMapArgs());

    /// <summary>The board with a level of its argument's (a playtest, a custom level) in place of the built-in run's.</summary>
    public static void Setup(Engine e, EggsMapArgs args)
    {
        e.canvas.mode = CanvasScaleMode.FitReference;
        e.canvas.reference = new Vector2(540, 960);
        e.camera.background = Color.Hex("#6F5BA8");
        e.canvas.clickSound = e.assets.TrySound("click");

        // Opened first (straight from the command line), this screen's copy of the game-wide object is the one
        // kept: it starts at the stored egg level rather than the first.
        var kept = DontDestroy_manager.Live(e);
        bool first = kept == null;
        var placed = GameWide.Place(e);
        if (first) placed.level_text = EggsMapProgress.Current(e.prefs);
        else if (kept!.level_text < 1) kept.level_text = EggsMapProgress.Current(e.prefs);
        // the run's record starts here, before the field draws its first random number
        var runs = BestRuns.Of(e);
        if (args.custom != null) runs.NextEggRun(RecordKey.Custom(args.custom.level.hash));
        runs.Begin(runs.TakeEggKey((kept ?? placed).level_text), BestRuns.StartOf(e, bomber: false));

        e.Create("Camera").Add<EggsMapFit>();

        var field = e.assets.Sprites("egg_field");
        var backdrop = e.Create("egg_backdrop");
        backdrop.position = new Vector3(7, Field.y + Field.h / 2, 0);
        backdrop.scale = new Vector3(Field.w / 16.875f, Field.h / 30f, 1);
        backdrop.sprite = new SpriteRenderer { sprite = e.assets.Sprites("egg_backdrop").Get("egg_backdrop"), order = -10 };

        Walls(e, field);
        Surround(e, field);
        var top_wall = TopWall(e, field);

        var t = EggField.Build<shooting_bando>(e, field, new EggFieldLook
        {
            cellName = "ballTile", breakSprite = e.assets.Sprites("egg_fx").Get("egg_break_0"), fallTag = "fall",
        });

        var genObj = e.Create("EggsGen_BanDo");
        var gen = genObj.Add<EggsGen_BanDo>();
        gen.ballTile = t.cell;
        gen.top_wall = top_wall;
        gen.shooting_ball = t.shot;
        gen.pre_shooting_ball = t.next;
        gen.custom = args.custom?.level;

        e.Create("Draw_line").Add<Draw_line>();

        var ctl = e.Create("Bando_PlayController").Add<Bando_PlayController>();
        ctl.top_wall = top_wall;
        ctl.custom = args.custom;
        Interface(e, ctl);
        e.Create("ads").Add<BannerAdPresenter>();
    }

    static void Walls(Engine e, SpriteSet field)
    {
        var side = field.Get("wall_side");
        float segH = side.worldSize.Y;
        foreach (float x in new[] { -WallX, 14 + WallX })
        {
            var wall = EggField.SideWall(e, x < 0, new Vector3(x, Field.y + Field.h / 2, 0), new Vector2(side.worldSize.X, Field.h + 4));
            for (float y = Field.y + segH / 2; y < Field.yMax + segH; y += segH)
            {
                var seg = e.Create("wall_segment", wall);
                seg.position = new Vector3(0, y - wall.position.Y, 0);
                seg.sprite = new SpriteRenderer { sprite = side, order = 32 };
            }
        }
    }

    /// <summary>Brickwork under the field and, filling a window wider than the field, beside it.</summary>
    static void Surround(Engine e, SpriteSet field)
    {
        var fill = field.Get("top_wall_fill");
        float tile = fill.worldSize.X;
        var tint = new Color(150, 140, 185);
        var floor = e.Create("floor");
        for (float x = -WallX - 0.3f + tile / 2; x < 14 + WallX + 0.3f + tile / 2; x += tile)
        {
            var t = e.Create("brick", floor);
            t.position = new Vector3(x, Field.y - tile / 2, 0);
            t.sprite = new SpriteRenderer { sprite = fill, order = -20, color = tint };
        }
        var sides = floor.Add<FieldSurround>();
        (sides.tile, sides.tint, sides.order) = (fill, tint, -20);
        (sides.innerLeft, sides.innerRight) = (-WallX - 0.3f, 14 + WallX + 0.3f);
    }

    /// <summary>The top wall: its position is its lower edge; the top bar and the brickwork above move with it.</summary>
    static SceneObject TopWall(Engine e, SpriteSet field)
    {
        var top_wall = e.Create("top_wall");
        top_wall.position = new Vector3(0, CeilingY, 0);
        float left = -WallX, width = 14 + 2 * WallX;
        EggField.TopWallArt(e, field, top_wall, left, width);
        var bar = e.Create("top_bar", top_wall);
        bar.tag = "top_bar";
        bar.position = new Vector3(7, 0.6f, 0);
        bar.body = Body.Box(width, 1.2f, BodyKind.Static);
        return top_wall;
    }

    // ------------------------------------------------------------ interface

    static void Interface(Engine e, Bando_PlayController ctl)
    {
        var ui = e.assets.Sprites("ui");
        var sound = e.assets.Sprites("sound_icon");

        var hud = UiKit.Element(e, "HUD", null, Vector2.Zero, Vector2.Zero);
        hud.ui!.Stretch();
        hud.ui.drawOrder = 10;
        ctl.Level_text = UiKit.Label(e, "Level_text", hud, "Level 1", 34, new Vector2(260, 56), new Vector2(0, -44),
            Palette.TextLight, Align.Center, new Vector2(0.5f, 1f), outlined: true);
        ctl.Level_text.text!.outlineWidth = 3;
        UiKit.IconButton(e, "btnPause", hud, ui.Get("icon_pause"), 76, new Vector2(52, -44), ctl._Pause, new Vector2(0, 1));
        ctl.sound_Btn = UiKit.IconButton(e, "sound_Btn", hud, sound.Get("sound_on"), 76, new Vector2(-52, -44), ctl._Mute_isON, new Vector2(1, 1));

        // Titles sit low in the field, under the eggs of most layouts; the level-complete title sits over its card.
        ctl.Level_start = TitleLabel(e, "Level_start", "Level 1", -150);
        ctl.Level_complete = TitleLabel(e, "Level_complete", "Level complete!", 300);
        ctl.Level_complete.ui!.drawOrder = 70;
        ctl.Level_complete.SetShown(false);
        ctl.lblCompleteLevel = ctl.Level_complete;

        ctl.blackGround = UiKit.Dimmer(e, null, 50);
        var look = new BoardLook();
        // The game-over and offer boards stand on the screen's shared dimmer, which the controller shows with them.
        var onDim = look with { backing = BoardBacking.None };

        // Setting board: its own dimmer, so the paused field stays quiet behind it. One line per button.
        var set = UiKit.Board(e, "setting", "Paused", look with { drawOrder = 55 }, 0, "setting_panel");
        ctl.setting = set.root;
        ctl.setting.SetShown(false);
        ctl.btnsetting_Resume = set.Button("btnsetting_Resume", "Resume", ButtonStyle.Primary, ctl._Resume, ui.Get("icon_play"));
        ctl.btnsetting_Newbgame = set.Button("btnsetting_Newbgame", "New game", ButtonStyle.Secondary, ctl._Restart, ui.Get("icon_restart"));
        ctl.btnsetting_SelectLevel = set.Button("btnsetting_SelectLevel", "Select level", ButtonStyle.Secondary, ctl._GoBanDoMenu, ui.Get("icon_map"));
        ctl.btnsetting_MainMenu = set.Button("btnsetting_MainMenu", "Main menu", ButtonStyle.Secondary, ctl._GoMainMenu, ui.Get("icon_home"));
        set.Button("btnsetting_Settings", "Settings", ButtonStyle.Secondary, () => SettingsPanel.Open(e), ui.Get("icon_settings"));
        set.Button("btnsetting_HowToPlay", "How to play", ButtonStyle.Secondary, () => HowToPlay.Show(e, HowToPlay.Eggs));
        // The level chooser under the buttons: an arrow with no level that way is greyed and passed over.
        float y = set.y + 8;
        var panel = set.panel;
        ctl.btnLevelPrev = set.Focusable(UiKit.IconButton(e, "btnLevelPrev", panel, ui.Get("icon_prev"), 64, new Vector2(-140, -(y + 32)), ctl._Level_prev, new Vector2(0.5f, 1)));
        ctl.btnLevelNext = set.Focusable(UiKit.IconButton(e, "btnLevelNext", panel, ui.Get("icon_next"), 64, new Vector2(140, -(y + 32)), ctl._Level_next, new Vector2(0.5f, 1)));
        ctl.lblChooseLevel = UiKit.Label(e, "lblChooseLevel", panel, "Level 1 of 1", 28, new Vector2(200, 56), new Vector2(0, -(y + 32)),
            Palette.TextDark, Align.Center, new Vector2(0.5f, 1));
        set.y = y + 64 + set.look.buttonGap;
        // players' own levels: the editor and the list, side by side on one line
        float half = (set.look.button.X - set.look.buttonGap) / 2;
        var row = new Vector2(half, set.look.button.Y);
        ctl.btnEditor = set.Focusable(UiKit.Button(e, "btnsetting_Editor", set.panel, "Editor", row,
            new Vector2(-(half + set.look.buttonGap) / 2, -(set.y + row.Y / 2)), ButtonStyle.Secondary, () => ctl._Open_editor(), new Vector2(0.5f, 1)));
        ctl.btnCustomLevels = set.Focusable(UiKit.Button(e, "btnsetting_CustomLevels", set.panel, "My levels", row,
            new Vector2((half + set.look.buttonGap) / 2, -(set.y + row.Y / 2)), ButtonStyle.Secondary, () => ctl._Open_custom_levels(), new Vector2(0.5f, 1)));
        set.y += row.Y + set.look.buttonGap;
        set.Back(ctl._Resume).FitHeight();

        // Game-over board: Escape leads to the main menu, as its last button does.
        var over = UiKit.Board(e, "gameOver", "Game over", onDim);
        ctl.gameOver = over.root;
        ctl.btnNewgame = over.Button("btnNewgame", "New game", ButtonStyle.Primary, ctl._Restart, ui.Get("icon_restart"));
        ctl.btnSelectLevel = over.Button("btnSelectLevel", "Select level", ButtonStyle.Secondary, ctl._GoBanDoMenu, ui.Get("icon_map"));
        ctl.btnMainMenu = over.Button("btnMainMenu", "Main menu", ButtonStyle.Secondary, ctl._GoMainMenu, ui.Get("icon_home"));
        over.Back(ctl._GoMainMenu).Ending().FitHeight();

        // Rewarded-help board: Escape declines, as "Cancel" does.
        var help = UiKit.Board(e, "rewardHelp_board", "Keep going?", onDim);
        ctl.rewardHelp_board = help.root;
        help.Picture("picture", e.assets.Sprites("eggs_resource").Get("egg_3"), 80, 8);
        ctl.lblWatchVideo = help.Text("lblWatchVideo", "", 24, new Vector2(360, 56), 14);
        ctl.btnWatchVideo = help.Button("btnWatchVideo", "Watch video", ButtonStyle.Primary, ctl._Reward_Help, ui.Get("icon_video"));
        ctl.btnCancel = help.Button("btnCancel", "Cancel", ButtonStyle.Danger, ctl._Reward_Help_NO, ui.Get("icon_close"));
        help.Back(ctl._Reward_Help_NO).Ending().FitHeight();

        // Level complete: a card under the title with the level, its time and the way on.
        var done = UiKit.Board(e, "levelCompleteCard", "Level 1", look with { drawOrder = 65 });
        ctl.levelCompleteCard = done.root;
        done.Picture("picture", ui.Get("icon_trophy"), 80, 10);
        ctl.lblCompleteTime = done.Text("lblCompleteTime", "Time 0:00", 30, new Vector2(340, 44), 4);
        ctl.lblCompleteBest = done.Text("lblCompleteBest", "", 24, new Vector2(340, 34), 18);
        ctl.btnCompleteNext = done.Button("btnNext", "Next level", ButtonStyle.Primary, ctl._Next_level, ui.Get("icon_next"));
        done.Ending().FitHeight();
        ctl.levelCompleteCard.SetShown(false);
    }

    static SceneObject TitleLabel(Engine e, string name, string text, float y)
    {
        var l = UiKit.Label(e, name, null, text, Bando_PlayController.TitleFont, new Vector2(520, 120), new Vector2(0, y),
            Palette.TextLight, Align.Center, new Vector2(0.5f, 0.5f), outlined: true);
        l.text!.outlineWidth = 4;
        l.ui!.drawOrder = 40;
        return l;
    }
}
