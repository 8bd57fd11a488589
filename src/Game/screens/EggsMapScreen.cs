using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// "BanDo_Play": the egg levels. The field (walls, the descending top wall, the launcher) in world
/// units, the level label, titles and boards on a canvas fitted to a 540 × 960 reference so the same
/// layout works upright and sideways.
/// </summary>
public static class EggsMapScreen
{
    /// <summary>The world rectangle that must always be visible: the field from the launcher to above the ceiling.</summary>
    public static readonly RectF Field = new(-1.6f, 1.8f, 17.2f, 30.6f);
    public const float WallX = 1.4f; // distance of the side walls' centres beyond columns 0 and 14
    public const float CeilingY = 28.6f; // lower edge of the top wall over the top row's eggs

    public static void Setup(Engine e)
    {
        e.canvas.mode = CanvasScaleMode.FitReference;
        e.canvas.reference = new Vector2(540, 960);
        e.camera.background = Color.Hex("#6F5BA8");
        e.canvas.clickSound = e.assets.Sound("click");

        // Opened first (straight from the command line), this screen's copy of the game-wide object is the one
        // kept: it starts at the stored egg level rather than the first.
        var kept = DontDestroy_manager.instances;
        bool first = kept == null || kept.removed || kept.obj.engine != e;
        var placed = GameWide.Place(e);
        if (first) placed.level_text = EggsMapProgress.Current(e.prefs);
        else if (kept!.level_text < 1) kept.level_text = EggsMapProgress.Current(e.prefs);

        e.Create("Camera").Add<EggsMapFit>();

        var field = e.assets.Sprites("egg_field");
        var backdrop = e.Create("egg_backdrop");
        backdrop.position = new Vector3(7, Field.y + Field.h / 2, 0);
        backdrop.scale = new Vector3(Field.w / 16.875f, Field.h / 30f, 1);
        backdrop.sprite = new SpriteRenderer { sprite = e.assets.Sprites("egg_backdrop")[0], order = -10 };

        Walls(e, field);
        Surround(e, field);
        var top_wall = TopWall(e, field);

        var t = EggField.Build<shooting_bando>(e, field, new EggFieldLook
        {
            cellName = "ballTile", breakSprite = e.assets.Sprites("egg_fx")[0], fallTag = "fall",
        }, n => e.assets.Sound(n));

        var genObj = e.Create("EggsGen_BanDo");
        var gen = genObj.Add<EggsGen_BanDo>();
        gen.ballTile = t.cell;
        gen.top_wall = top_wall;
        gen.shooting_ball = t.shot;
        gen.pre_shooting_ball = t.next;

        e.Create("Draw_line").Add<Draw_line>();

        var ctl = e.Create("Bando_PlayController").Add<Bando_PlayController>();
        ctl.top_wall = top_wall;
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

    /// <summary>Brickwork beside the field, seen when the window is wider than the field.</summary>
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
        for (int side = -1; side <= 1; side += 2)
        {
            var group = e.Create(side < 0 ? "surround_left" : "surround_right");
            float inner = side < 0 ? -WallX - 0.3f : 14 + WallX + 0.3f;
            for (int i = 0; i < 8; i++)
                for (float y = Field.y - 4 + tile / 2; y < Field.yMax + tile; y += tile)
                {
                    var t = e.Create("brick", group);
                    t.position = new Vector3(inner + side * (i + 0.5f) * tile, y, 0);
                    t.sprite = new SpriteRenderer { sprite = fill, order = -20, color = tint };
                }
        }
    }

    /// <summary>The top wall: its position is its lower edge; the top bar and the brickwork above move with it.</summary>
    static SceneObject TopWall(Engine e, SpriteSet field)
    {
        var top_wall = e.Create("top_wall");
        top_wall.position = new Vector3(0, CeilingY, 0);
        float left = -WallX, width = 14 + 2 * WallX;
        var edge = field.Get("top_wall_edge");
        var fill = field.Get("top_wall_fill");
        int n = (int)MathF.Ceiling(width / edge.worldSize.X);
        float sx = width / (n * edge.worldSize.X);
        for (int i = 0; i < n; i++)
        {
            float cx = left + (i + 0.5f) * edge.worldSize.X * sx;
            var ed = e.Create("top_wall_edge", top_wall);
            // The scallops' tips sit on the wall's lower edge.
            ed.position = new Vector3(cx, edge.worldSize.Y * 0.37f, 0);
            ed.scale = new Vector3(sx, 1, 1);
            ed.sprite = new SpriteRenderer { sprite = edge, order = 31 };
            float y0 = edge.worldSize.Y * 0.87f + fill.worldSize.Y / 2;
            for (float y = y0; y < y0 + 26; y += fill.worldSize.Y)
            {
                var f = e.Create("top_wall_fill", top_wall);
                f.position = new Vector3(cx, y, 0);
                f.scale = new Vector3(sx, 1, 1);
                f.sprite = new SpriteRenderer { sprite = fill, order = 30 };
            }
        }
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
        SpriteButton(e, "btnPause", hud, ui.Get("icon_pause"), 76, new Vector2(52, -44), new Vector2(0, 1), ctl._Pause);
        ctl.sound_Btn = SpriteButton(e, "sound_Btn", hud, sound[0], 76, new Vector2(-52, -44), new Vector2(1, 1), ctl._Mute_isON);

        // Titles sit low in the field, under the eggs of most layouts.
        ctl.Level_start = TitleLabel(e, "Level_start", "Level 1", -150);
        ctl.Level_complete = TitleLabel(e, "Level_complete", "Level complete!", -60);
        ctl.Level_complete.SetShown(false);
        ctl.lblCompleteLevel = ctl.Level_complete;

        ctl.blackGround = UiKit.Dimmer(e, null, 50);

        // Setting board: its own dimmer, so the paused field stays quiet behind it.
        var setting = UiKit.Dimmer(e, null, 55);
        setting.name = "setting";
        ctl.setting = setting;
        setting.SetShown(false);
        var panel = Board(e, "setting_panel", 732, "Paused", setting);
        float y = 150;
        ctl.btnsetting_Resume = BoardButton(e, panel, "btnsetting_Resume", "Resume", ref y, ButtonStyle.Primary, ctl._Resume);
        ctl.btnsetting_Newbgame = BoardButton(e, panel, "btnsetting_Newbgame", "New game", ref y, ButtonStyle.Secondary, ctl._Restart);
        ctl.btnsetting_SelectLevel = BoardButton(e, panel, "btnsetting_SelectLevel", "Select level", ref y, ButtonStyle.Secondary, ctl._GoBanDoMenu);
        ctl.btnsetting_MainMenu = BoardButton(e, panel, "btnsetting_MainMenu", "Main menu", ref y, ButtonStyle.Secondary, ctl._GoMainMenu);
        BoardButton(e, panel, "btnsetting_HowToPlay", "How to play", ref y, ButtonStyle.Secondary, () => HowToPlay.Show(e, HowToPlay.Eggs));
        y += 28;
        ctl.btnLevelPrev = SpriteButton(e, "btnLevelPrev", panel, ui.Get("icon_prev"), 68, new Vector2(-150, -(y + 34)), new Vector2(0.5f, 1), ctl._Level_prev);
        ctl.btnLevelNext = SpriteButton(e, "btnLevelNext", panel, ui.Get("icon_next"), 68, new Vector2(150, -(y + 34)), new Vector2(0.5f, 1), ctl._Level_next);
        ctl.lblChooseLevel = UiKit.Label(e, "lblChooseLevel", panel, "Level 1 of 1", 28, new Vector2(220, 56), new Vector2(0, -(y + 34)),
            Palette.TextDark, Align.Center, new Vector2(0.5f, 1));

        // Game-over board.
        var over = Board(e, "gameOver", 440, "Game over");
        ctl.gameOver = over;
        y = 150;
        ctl.btnNewgame = BoardButton(e, over, "btnNewgame", "New game", ref y, ButtonStyle.Primary, ctl._Restart);
        ctl.btnSelectLevel = BoardButton(e, over, "btnSelectLevel", "Select level", ref y, ButtonStyle.Secondary, ctl._GoBanDoMenu);
        ctl.btnMainMenu = BoardButton(e, over, "btnMainMenu", "Main menu", ref y, ButtonStyle.Secondary, ctl._GoMainMenu);

        // Rewarded-help board.
        var help = Board(e, "rewardHelp_board", 470, "Keep going?");
        ctl.rewardHelp_board = help;
        ctl.lblWatchVideo = UiKit.Label(e, "lblWatchVideo", help, "", 26, new Vector2(400, 90), new Vector2(0, -150),
            Palette.TextDark, Align.Center, new Vector2(0.5f, 1));
        ctl.lblWatchVideo.text!.shrinkToFit = true;
        y = 262;
        ctl.btnWatchVideo = UiKit.Button(e, "btnWatchVideo", help, "Watch video", new Vector2(340, 84), new Vector2(0, -(y + 42)),
            ButtonStyle.Primary, ctl._Reward_Help, new Vector2(0.5f, 1), 0, ui.Get("icon_video"));
        y += 100;
        ctl.btnCancel = BoardButton(e, help, "btnCancel", "Cancel", ref y, ButtonStyle.Danger, ctl._Reward_Help_NO);
    }

    static SceneObject TitleLabel(Engine e, string name, string text, float y)
    {
        var l = UiKit.Label(e, name, null, text, Bando_PlayController.TitleFont, new Vector2(520, 120), new Vector2(0, y),
            Palette.TextLight, Align.Center, new Vector2(0.5f, 0.5f), outlined: true);
        l.text!.outlineWidth = 4;
        l.ui!.drawOrder = 40;
        return l;
    }

    static SceneObject Board(Engine e, string name, float height, string title, SceneObject? parent = null)
    {
        var b = UiKit.Panel(e, name, parent, new Vector2(440, height), Vector2.Zero, new Vector2(0.5f, 0.5f));
        b.ui!.drawOrder = 60;
        UiKit.Label(e, "Title", b, title, 44, new Vector2(400, 70), new Vector2(0, -70), Palette.TextDark, Align.Center, new Vector2(0.5f, 1));
        return b;
    }

    static SceneObject BoardButton(Engine e, SceneObject board, string name, string text, ref float y, ButtonStyle style, Action onClick)
    {
        var b = UiKit.Button(e, name, board, text, new Vector2(340, 78), new Vector2(0, -(y + 39)), style, onClick, new Vector2(0.5f, 1));
        y += 92;
        return b;
    }

    /// <summary>A button drawn by a single sprite (the round icon buttons of the art); the sprite is on its child "icon".</summary>
    static SceneObject SpriteButton(Engine e, string name, SceneObject? parent, Sprite sprite, float size, Vector2 pos, Vector2 anchor, Action onClick)
    {
        var o = UiKit.Element(e, name, parent, new Vector2(size, size), pos, anchor);
        o.button = new UIButton();
        o.button.AddListener(onClick);
        var icon = UiKit.Element(e, "icon", o, Vector2.Zero, Vector2.Zero);
        icon.ui!.Stretch();
        icon.image = new UIImage { sprite = sprite, preserveAspect = true };
        return o;
    }
}

/// <summary>Keeps the whole field in view whatever the window's shape, above the banner's strip.</summary>
public sealed class EggsMapFit : Component
{
    public override void OnCreate() => Fit();
    public override void OnResize() => Fit();

    void Fit()
    {
        var f = EggsMapScreen.Field;
        var cam = engine.camera;
        float w = Math.Max(1, engine.width), h = Math.Max(1, engine.height);
        // The strip the smart banner itself takes (its height goes by dp, not by the canvas scale).
        float dpi = engine.dpi > 0 ? engine.dpi : 160f;
        float bannerPx = ScreenFit.BannerHeightDp(ScreenFit.ScreenHeightDp(engine.height, dpi)) * dpi / 160f;
        float areaH = h - bannerPx;
        float ppu = MathF.Max(1e-3f, MathF.Min(w / f.w, areaH / f.h));
        cam.orthographicSize = h / (2 * ppu);
        // The field's centre sits at the centre of the area above the banner.
        cam.position = new Vector2(f.x + f.w / 2, f.y + f.h / 2 - bannerPx / 2 / ppu);
        // The brickwork beside the field only costs drawing when the window is wide enough to show it.
        bool wide = w / ppu > f.w + 0.6f;
        engine.FindObject("surround_left")?.SetShown(wide);
        engine.FindObject("surround_right")?.SetShown(wide);
    }
}
