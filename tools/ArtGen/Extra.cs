/*
 * Builds the egg game's sheets, the shared interface icons and the menu artwork, and hands each
 * finished SheetBuilder to the caller's save delegate. Build queues draw callbacks under frame
 * names; nothing is painted until save runs, so a sheet must be complete, and its Expect checks
 * passed, before it is handed over. Frame order is part of the result, because clips and the
 * checked entries refer to frames by index. Single covers pictures that need a sheet of their own,
 * and Icon shrinks a full-size drawing to sit on a round button.
 */
using SkiaSharp;
using static ArtGen.D;

namespace ArtGen;

/// Egg shooter and interface sheets.
public static class Extra
{
    public static void Build(Action<SheetBuilder> save, Action<string, string, IEnumerable<int>, int, bool> clip)
    {
        var eggs = new SheetBuilder("eggs_resource", 64);
        // The callback runs later, inside save, when the for loop has finished. Without the copy
        // k, every callback would see the final i, which is 8.
        for (int i = 0; i < 8; i++) { int k = i; eggs.Add($"egg_{i}", c => Eggs.Egg(c, k)); }
        // The same eggs without their symbols, for players who turn them off.
        for (int i = 0; i < 8; i++) { int k = i; eggs.Add($"egg_plain_{i}", c => Eggs.Egg(c, k, symbol: false)); }
        // Symbol and plain eggs share one order, so the plain version of egg i is entry i + 8; egg
        // 3 pairs with entry 11. This check stops the run if a frame added earlier shifts the
        // second half.
        eggs.Expect(8, "egg_plain_0");
        save(eggs);

        var balls = new SheetBuilder("balls_resource", 64);
        for (int i = 0; i < 8; i++) { int k = i; balls.Add($"ball_{i}", c => Eggs.Ball(c, k)); }
        for (int i = 0; i < 8; i++) { int k = i; balls.Add($"ball_plain_{i}", c => Eggs.Ball(c, k, symbol: false)); }
        balls.Expect(8, "ball_plain_0");
        save(balls);

        var fx = new SheetBuilder("egg_fx", 64);
        for (int f = 0; f < 5; f++) { int k = f; fx.Add($"egg_break_{f}", c => Eggs.Break(c, k)); }
        save(fx);
        // The range is literal because the break frames are the only entries of egg_fx, so indexes
        // start at 0. Adding a frame before them would need a new range. Five frames at 14 fps
        // last about 0.36 s and do not repeat.
        clip("egg_break", "egg_fx", Enumerable.Range(0, 5), 14, false);

        var field = new SheetBuilder("egg_field", 64);
        // The last two arguments are the pivot as fractions of width and height. 64f / 192f is row
        // 64 of the 192, written to the JSON as 0.3333. Changing the frame height means changing
        // this fraction too.
        field.Add("launcher", Eggs.Launcher, 256, 192, 0.5f, 64f / 192f);
        field.Add("next_holder", Eggs.NextHolder, 192, 96, 0.5f, 0f);
        field.Add("wall_side", Eggs.WallSide, 48, 256);
        field.Add("top_bar", Eggs.TopBar, 256, 48);
        field.Add("top_wall_edge", Eggs.TopWallEdge, 256, 128);
        field.Add("top_wall_fill", Eggs.TopWallFill, 256, 256);
        save(field);

        // The size appears twice because the frame bitmap and the painter each need it. They must
        // agree, as anything painted beyond the frame's bitmap is lost.
        Single(save, "egg_backdrop", 32, 540, 960, c => Eggs.Backdrop(c, 540, 960));

        var sound = new SheetBuilder("sound_icon", 128);
        sound.Add("sound_on", c => { Ui.RoundButton(c, Ui.Secondary, Ui.SecondaryEdge); Ui.Speaker(c, Ui.SecondaryEdge, true); });
        sound.Add("sound_off", c => { Ui.RoundButton(c, C("#B9BCCB"), C("#8C8FA3")); Ui.Speaker(c, C("#8C8FA3"), false); });
        save(sound);

        var skin = new SheetBuilder("change_texture", 128);
        skin.Add("skin_eggs", c => { Ui.RoundButton(c, Ui.Primary, Ui.PrimaryEdge); Icon(c, 0.62f, cc => Eggs.Egg(cc, 0)); });
        skin.Add("skin_balls", c => { Ui.RoundButton(c, Ui.Secondary, Ui.SecondaryEdge); Icon(c, 0.62f, cc => Eggs.Ball(cc, 5)); });
        save(skin);

        var ui = new SheetBuilder("ui", 128);
        var se = Ui.SecondaryEdge;
        // Adds to ui at once, so these calls and the plain ui.Add calls together set the index
        // order. Only the painting waits for save.
        void Blue(string n, Action<SKCanvas> g) => ui.Add(n, c => { Ui.RoundButton(c, Ui.Secondary, se); g(c); });
        Blue("icon_pause", c => Ui.Pause(c, se));
        ui.Add("icon_play", c => { Ui.RoundButton(c, Ui.Primary, Ui.PrimaryEdge); Ui.PlayTri(c, Ui.PrimaryEdge); });
        Blue("icon_restart", c => Ui.Restart(c, se));
        Blue("icon_home", c => Ui.Home(c, se));
        Blue("icon_map", c => Ui.MapGlyph(c, se));
        Blue("icon_back", c => Ui.BackGlyph(c, se));
        Blue("icon_sound_on", c => Ui.Speaker(c, se, true));
        ui.Add("icon_sound_off", c => { Ui.RoundButton(c, C("#B9BCCB"), C("#8C8FA3")); Ui.Speaker(c, C("#8C8FA3"), false); });
        Blue("icon_up", c => Ui.ArrowGlyph(c, se, 0));
        Blue("icon_down", c => Ui.ArrowGlyph(c, se, 180));
        Blue("icon_left", c => Ui.ArrowGlyph(c, se, -90));
        Blue("icon_right", c => Ui.ArrowGlyph(c, se, 90));
        ui.Add("icon_bomb", c => { Ui.RoundButton(c, Ui.Primary, Ui.PrimaryEdge); Bomber.BombAt(c, 62, 64, 0.62f, 0, false); });
        ui.Add("icon_close", c => { Ui.RoundButton(c, Ui.Danger, Ui.DangerEdge); Ui.CloseGlyph(c, Ui.DangerEdge); });
        ui.Add("icon_video", c => { Ui.RoundButton(c, Ui.Primary, Ui.PrimaryEdge); Ui.VideoGlyph(c, Ui.PrimaryEdge); });
        ui.Add("icon_lock", c => { Shadow(c, 64, 116, 34, 6); Ui.Lock(c, 64, 72, 1.3f, C("#FFD23F")); });
        ui.Add("star_on", c => Bomber.StarIcon(c, 64, 62, 1.35f));
        // Same centre and scale as star_on, with only the colour changed, so swapping the two does
        // not move the star.
        ui.Add("star_off", c => Bomber.StarIcon(c, 64, 62, 1.35f, C("#D3D6E0")));
        Blue("icon_settings", c => Ui.Gear(c, se));
        Blue("icon_next", c => Ui.Chevron(c, se, true));
        Blue("icon_prev", c => Ui.Chevron(c, se, false));
        ui.Add("icon_trophy", Ui.Trophy);
        ui.Add("level_badge", c => Ui.LevelBadge(c, false));
        ui.Add("level_badge_locked", c => Ui.LevelBadge(c, true));
        // Each style adds its normal face and then its pressed one, giving primary 24 and 25,
        // secondary 26 and 27, danger 28 and 29. The panel therefore lands on 30, as checked
        // below.
        foreach (var (n, f, l) in new[] { ("primary", Ui.Primary, Ui.PrimaryEdge), ("secondary", Ui.Secondary, Ui.SecondaryEdge), ("danger", Ui.Danger, Ui.DangerEdge) })
        {
            var (face, lower) = (f, l);
            ui.Add($"btn_{n}", c => Ui.ButtonFace(c, 384, 128, face, lower, false), 384, 128);
            ui.Add($"btn_{n}_down", c => Ui.ButtonFace(c, 384, 128, face, lower, true), 384, 128);
        }
        ui.Add("panel", c => Ui.Panel(c, 512, 512), 512, 512);
        ui.Add("banner_strip", c => Ui.Banner(c, 720, 112), 720, 112);
        ui.Add("backdrop_dim", c => { using var p = P(A(SKColors.Black, 0.55f)); c.DrawRect(0, 0, 64, 64, p); }, 64, 64);
        // These three checks pin the start of the buttons, the panel and the last entry. Inserting
        // an icon anywhere above fails here, before anything of this sheet is written.
        ui.Expect(24, "btn_primary"); ui.Expect(30, "panel"); ui.Expect(32, "backdrop_dim");
        save(ui);

        Single(save, "menu_bg", 128, 720, 1280, c => Ui.MenuBg(c, 720, 1280));
        Single(save, "menu_bg_wide", 128, 3072, 1024, c => Ui.MenuBg(c, 3072, 1024));
        var decor = new SheetBuilder("menu_decor", 128);
        // Inside Build this local name hides the type D from the static import; helpers such as C
        // and P still resolve through that import.
        const int D = 256;
        decor.Add("decor_bomb", c => Ui.MenuDecor(c, D, 1.2f, -14, cc => Bomber.BombAt(cc, 64, 70, 0.9f, 1, false)), D, D);
        decor.Add("decor_egg_red", c => Ui.MenuDecor(c, D, 0.92f, 12, cc => Eggs.Egg(cc, 0)), D, D);
        decor.Add("decor_egg_blue", c => Ui.MenuDecor(c, D, 0.92f, 10, cc => Eggs.Egg(cc, 5)), D, D);
        decor.Add("decor_egg_green", c => Ui.MenuDecor(c, D, 0.92f, -8, cc => Eggs.Egg(cc, 3)), D, D);
        decor.Add("decor_egg_pink", c => Ui.MenuDecor(c, D, 0.92f, -6, cc => Eggs.Egg(cc, 7)), D, D);
        decor.Add("decor_brick", c => Ui.MenuDecor(c, D, 0.9f, 0, cc => Bomber.BrickBlock(cc)), D, D);
        decor.Add("decor_stone", c => Ui.MenuDecor(c, D, 0.9f, 0, Bomber.StoneBlock), D, D);
        // The one frame that is not 256 x 256. It makes the sheet mixed, so rows are packed to
        // 1024 px: three 256 px frames fill a row, since a fourth would need 2 + 4 * 258 = 1034
        // px.
        decor.Add("decor_cloud", c => Ui.MenuCloud(c, 384, 192), 384, 192);
        decor.Add("decor_sun", c => Ui.MenuSun(c, D), D, D);
        decor.Add("decor_bomb_lit", c => Ui.MenuDecor(c, D, 1.2f, 18, cc => Bomber.BombAt(cc, 64, 70, 0.9f, 2, false)), D, D);
        save(decor);
        Single(save, "title_emblem", 128, 640, 400, c => Ui.TitleEmblem(c, 640, 400));
        Single(save, "house_ad_eggs", 128, 540, 960, c => Ui.HouseAdEggs(c, 540, 960));
        Single(save, "house_ad_bomber", 128, 540, 960, c => Ui.HouseAdBomber(c, 540, 960));
    }

    static void Icon(SKCanvas c, float s, Action<SKCanvas> draw)
    {
        // Transforms apply to the drawing in reverse order: the centre (64, 64) moves to the
        // origin, is scaled, then lands on (64, 58), 6 px above the frame's centre. At 0.62 a 128
        // px drawing spans about 24 to 104 across. Restore keeps the transform from leaking into
        // later drawing.
        c.Save(); c.Translate(64, 58); c.Scale(s); c.Translate(-64, -64); draw(c); c.Restore();
    }

    static void Single(Action<SheetBuilder> save, string name, int ppu, int w, int h, Action<SKCanvas> draw)
    {
        // Sheet and frame share the name. The image comes out 4 px larger each way than the frame
        // because of the padding, so 540 x 960 gives a 544 x 964 PNG.
        var s = new SheetBuilder(name, ppu);
        s.Add(name, draw, w, h);
        save(s);
    }
}
