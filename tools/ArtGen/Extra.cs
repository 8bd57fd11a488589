using SkiaSharp;
using static ArtGen.D;

namespace ArtGen;

/// Egg shooter and interface sheets.
public static class Extra
{
    public static void Build(Action<SheetBuilder> save, Action<string, string, IEnumerable<int>, int, bool> clip)
    {
        var eggs = new SheetBuilder("eggs_resource", 64);
        for (int i = 0; i < 8; i++) { int k = i; eggs.Add($"egg_{i}", c => Eggs.Egg(c, k)); }
        // The same eggs without their symbols, for players who turn them off.
        for (int i = 0; i < 8; i++) { int k = i; eggs.Add($"egg_plain_{i}", c => Eggs.Egg(c, k, symbol: false)); }
        eggs.Expect(8, "egg_plain_0");
        // Larger, bolder symbols for eggs drawn small (a tiny window).
        for (int i = 0; i < 8; i++) { int k = i; eggs.Add($"egg_bold_{i}", c => Eggs.Egg(c, k, bold: true)); }
        eggs.Expect(16, "egg_bold_0");
        save(eggs);

        var balls = new SheetBuilder("balls_resource", 64);
        for (int i = 0; i < 8; i++) { int k = i; balls.Add($"ball_{i}", c => Eggs.Ball(c, k)); }
        for (int i = 0; i < 8; i++) { int k = i; balls.Add($"ball_plain_{i}", c => Eggs.Ball(c, k, symbol: false)); }
        balls.Expect(8, "ball_plain_0");
        for (int i = 0; i < 8; i++) { int k = i; balls.Add($"ball_bold_{i}", c => Eggs.Ball(c, k, bold: true)); }
        balls.Expect(16, "ball_bold_0");
        save(balls);

        var fx = new SheetBuilder("egg_fx", 64);
        for (int f = 0; f < 5; f++) { int k = f; fx.Add($"egg_break_{f}", c => Eggs.Break(c, k)); }
        save(fx);
        clip("egg_break", "egg_fx", Enumerable.Range(0, 5), 14, false);

        var field = new SheetBuilder("egg_field", 64);
        field.Add("launcher", Eggs.Launcher, 256, 192, 0.5f, 64f / 192f);
        field.Add("next_holder", Eggs.NextHolder, 192, 96, 0.5f, 0f);
        field.Add("wall_side", Eggs.WallSide, 48, 256);
        field.Add("top_bar", Eggs.TopBar, 256, 48);
        field.Add("top_wall_edge", Eggs.TopWallEdge, 256, 128);
        field.Add("top_wall_fill", Eggs.TopWallFill, 256, 256);
        save(field);

        Single(save, "egg_backdrop", 32, 540, 960, c => Eggs.Backdrop(c, 540, 960));

        var sound = new SheetBuilder("sound_icon", 128);
        sound.Add("sound_on", c => { Ui.RoundButton(c, Ui.Secondary, Ui.SecondaryEdge); Ui.Speaker(c, Ui.SecondaryEdge, true); });
        sound.Add("sound_off", c => { Ui.RoundButton(c, C("#B9BCCB"), C("#8C8FA3")); Ui.Speaker(c, C("#8C8FA3"), false); });
        save(sound);

        var skin = new SheetBuilder("change_texture", 128);
        skin.Add("skin_eggs", c => { Ui.RoundButton(c, Ui.Primary, Ui.PrimaryEdge); Icon(c, 0.62f, cc => Eggs.Egg(cc, 0)); });
        skin.Add("skin_balls", c => { Ui.RoundButton(c, Ui.Secondary, Ui.SecondaryEdge); Icon(c, 0.62f, cc => Eggs.Ball(cc, 5)); });
        save(skin);

        var uiFrames = UiFrames();
        var ui = new SheetBuilder("ui", 128);
        foreach (var f in uiFrames) ui.Add(f);
        ui.Expect(24, "btn_primary"); ui.Expect(30, "panel"); ui.Expect(32, "backdrop_dim");
        save(ui);

        // The focus ring of every menu and board, in a sheet of its own so any screen can load it at its first key:
        // 9-slice rings (inset 48) whose band is 20 to 48 % of their corner, and round ones whose band is 5 to 11 %
        // of their width, so a control of any shape gets a band of about one width and a corner that follows its own.
        var focus = new SheetBuilder("focus", 128);
        foreach (var k in new[] { 20, 27, 36, 48 }) focus.Add($"ring_{k}", c => Ui.FocusRing(c, 48, 48 * k / 100f));
        foreach (var k in new[] { 5, 7, 9, 11 }) focus.Add($"ring_round_{k}", c => Ui.FocusRing(c, 64, 128 * k / 100f));
        save(focus);

        // Only what the main menu draws, so its first frame does not wait on the whole interface sheet. The
        // faces are narrower than ui's: their middle is the same from column to column and is stretched anyway.
        var menu = new SheetBuilder("main_menu", 128) { Stack = true };
        menu.Add("title_emblem", c => Ui.TitleEmblem(c, 640, 400), 640, 400);
        foreach (var f in ButtonFaces(184)) menu.Add(f);
        foreach (var n in new[] { "icon_bomb", "icon_restart", "icon_map", "icon_settings" }) menu.Add(uiFrames.Single(f => f.Name == n));
        save(menu);

        Single(save, "menu_bg", 128, 720, 1280, c => Ui.MenuBg(c, 720, 1280));
        Single(save, "menu_bg_wide", 128, 3072, 1024, c => Ui.MenuBg(c, 3072, 1024));
        // The same pictures for windows that draw them smaller, each covering the same world size as its
        // original (its ppu scaled with it), and the middle of the wide one for windows up to 1.8:1.
        Part(save, "menu_bg_960", 96, 540, 960, 0.75f, 0, c => Ui.MenuBg(c, 720, 1280));
        Part(save, "menu_bg_wide_720", 90, 1296, 720, 90 / 128f, 1536 - 1296 * 128 / 90f / 2, c => Ui.MenuBg(c, 3072, 1024));
        Part(save, "menu_bg_wide_1024", 128, 1844, 1024, 1, 1536 - 1844 / 2, c => Ui.MenuBg(c, 3072, 1024));
        save(Decor("menu_decor", 256));
        // The same pieces at 3/4 of their pixels, for a canvas that draws them no bigger.
        save(Decor("menu_decor_192", 192));
        Single(save, "house_ad_eggs", 128, 540, 960, c => Ui.HouseAdEggs(c, 540, 960));
        Single(save, "house_ad_bomber", 128, 540, 960, c => Ui.HouseAdBomber(c, 540, 960));
    }

    /// The menus' floating decorations, <paramref name="d"/> px to a piece (twice the 128 px art at 256), in two rows.
    static SheetBuilder Decor(string name, int d)
    {
        var decor = new SheetBuilder(name, d / 2) { RowWidth = 2 + 4 * (d + 2) + (d * 3 / 2 + 2) };
        decor.Add("decor_bomb", c => Ui.MenuDecor(c, d, 1.2f, -14, cc => Bomber.BombAt(cc, 64, 70, 0.9f, 1, false)), d, d);
        decor.Add("decor_egg_red", c => Ui.MenuDecor(c, d, 0.92f, 12, cc => Eggs.Egg(cc, 0)), d, d);
        decor.Add("decor_egg_blue", c => Ui.MenuDecor(c, d, 0.92f, 10, cc => Eggs.Egg(cc, 5)), d, d);
        decor.Add("decor_egg_green", c => Ui.MenuDecor(c, d, 0.92f, -8, cc => Eggs.Egg(cc, 3)), d, d);
        decor.Add("decor_egg_pink", c => Ui.MenuDecor(c, d, 0.92f, -6, cc => Eggs.Egg(cc, 7)), d, d);
        decor.Add("decor_brick", c => Ui.MenuDecor(c, d, 0.9f, 0, cc => Bomber.BrickBlock(cc)), d, d);
        decor.Add("decor_stone", c => Ui.MenuDecor(c, d, 0.9f, 0, Bomber.StoneBlock), d, d);
        decor.Add("decor_cloud", c => Ui.MenuCloud(c, d * 3 / 2, d * 3 / 4), d * 3 / 2, d * 3 / 4);
        decor.Add("decor_sun", c => Ui.MenuSun(c, d), d, d);
        decor.Add("decor_bomb_lit", c => Ui.MenuDecor(c, d, 1.2f, 18, cc => Bomber.BombAt(cc, 64, 70, 0.9f, 2, false)), d, d);
        return decor;
    }

    /// The interface sheet's frames in index order.
    static List<FrameDef> UiFrames()
    {
        var ui = new List<FrameDef>();
        void Add(string n, Action<SKCanvas> draw, int w = 128, int h = 128) => ui.Add(new FrameDef(n, w, h, 0.5f, 0.5f, draw));
        var se = Ui.SecondaryEdge;
        void Blue(string n, Action<SKCanvas> g) => Add(n, c => { Ui.RoundButton(c, Ui.Secondary, se); g(c); });
        Blue("icon_pause", c => Ui.Pause(c, se));
        Add("icon_play", c => { Ui.RoundButton(c, Ui.Primary, Ui.PrimaryEdge); Ui.PlayTri(c, Ui.PrimaryEdge); });
        Blue("icon_restart", c => Ui.Restart(c, se));
        Blue("icon_home", c => Ui.Home(c, se));
        Blue("icon_map", c => Ui.MapGlyph(c, se));
        Blue("icon_back", c => Ui.BackGlyph(c, se));
        Blue("icon_sound_on", c => Ui.Speaker(c, se, true));
        Add("icon_sound_off", c => { Ui.RoundButton(c, C("#B9BCCB"), C("#8C8FA3")); Ui.Speaker(c, C("#8C8FA3"), false); });
        Blue("icon_up", c => Ui.ArrowGlyph(c, se, 0));
        Blue("icon_down", c => Ui.ArrowGlyph(c, se, 180));
        Blue("icon_left", c => Ui.ArrowGlyph(c, se, -90));
        Blue("icon_right", c => Ui.ArrowGlyph(c, se, 90));
        Add("icon_bomb", c => { Ui.RoundButton(c, Ui.Primary, Ui.PrimaryEdge); Bomber.BombAt(c, 62, 64, 0.62f, 0, false); });
        Add("icon_close", c => { Ui.RoundButton(c, Ui.Danger, Ui.DangerEdge); Ui.CloseGlyph(c, Ui.DangerEdge); });
        Add("icon_video", c => { Ui.RoundButton(c, Ui.Primary, Ui.PrimaryEdge); Ui.VideoGlyph(c, Ui.PrimaryEdge); });
        Add("icon_lock", c => { Shadow(c, 64, 116, 34, 6); Ui.Lock(c, 64, 72, 1.3f, C("#FFD23F")); });
        Add("star_on", c => Bomber.StarIcon(c, 64, 62, 1.35f));
        Add("star_off", c => Bomber.StarIcon(c, 64, 62, 1.35f, C("#D3D6E0")));
        Blue("icon_settings", c => Ui.Gear(c, se));
        Blue("icon_next", c => Ui.Chevron(c, se, true));
        Blue("icon_prev", c => Ui.Chevron(c, se, false));
        Add("icon_trophy", Ui.Trophy);
        Add("level_badge", c => Ui.LevelBadge(c, false));
        Add("level_badge_locked", c => Ui.LevelBadge(c, true));
        ui.AddRange(ButtonFaces(384));
        Add("panel", c => Ui.Panel(c, 512, 512), 512, 512);
        Add("banner_strip", c => Ui.Banner(c, 720, 112), 720, 112);
        Add("backdrop_dim", c => { using var p = P(A(SKColors.Black, 0.55f)); c.DrawRect(0, 0, 64, 64, p); }, 64, 64);
        return ui;
    }

    /// The three button faces and their pressed faces, <paramref name="w"/> wide, for 9-slice use (inset 48).
    static IEnumerable<FrameDef> ButtonFaces(int w)
    {
        foreach (var (n, face, lower) in new[] { ("primary", Ui.Primary, Ui.PrimaryEdge), ("secondary", Ui.Secondary, Ui.SecondaryEdge), ("danger", Ui.Danger, Ui.DangerEdge) })
        {
            yield return new FrameDef($"btn_{n}", w, 128, 0.5f, 0.5f, c => Ui.ButtonFace(c, w, 128, face, lower, false));
            yield return new FrameDef($"btn_{n}_down", w, 128, 0.5f, 0.5f, c => Ui.ButtonFace(c, w, 128, face, lower, true));
        }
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

    /// A single-frame sheet of a picture drawn at <paramref name="scale"/>, from <paramref name="left"/> (the picture's pixels) on.
    static void Part(Action<SheetBuilder> save, string name, int ppu, int w, int h, float scale, float left, Action<SKCanvas> draw) =>
        Single(save, name, ppu, w, h, c => { c.Scale(scale); c.Translate(-left, 0); draw(c); });
}
