using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// "GamePlay", the endless egg shooter: walls, top bar, launcher, the grid builder with its templates,
/// the aim line, the controller and its boards, laid out by <see cref="EggsLayout"/> for any window shape.
/// </summary>
public static class EggsScreen
{
    /// <summary>The playfield in world units: walls, top bar, launcher and next-egg nest.</summary>
    public static readonly RectF field = new(-1.75f, 2.3f, 17.5f, 27.1f);

    public static readonly Color frameColor = Color.Hex("#6F74C2");

    public static void Setup(Engine e)
    {
        GameWide.Place(e);
        e.canvas.mode = CanvasScaleMode.FitReference;
        e.canvas.reference = new Vector2(540, 960);
        e.canvas.clickSound = TrySound(e, "click");
        e.camera.background = frameColor;

        var world = BuildWorld(e);
        var hud = BuildHud(e);

        var ctl = e.Create("GamePlayController").Add<GamePlayController>();
        ctl.runInterstitial_ads = 1;
        hud.Wire(ctl);
        AddAds(e, ctl);

        var layout = e.Create("EggsLayout").Add<EggsLayout>();
        layout.hud = hud;
        _ = world;
    }

    /// <summary>The screen's interstitial scheduler and banner.</summary>
    static void AddAds(Engine e, GamePlayController ctl)
    {
        var ads = e.Create("ads");
        ads.Add<InterstitialAdScheduler>().controller = ctl;
        ads.Add<BannerAdPresenter>();
    }

    static SoundClip? TrySound(Engine e, string name)
    {
        try { return e.assets.Sound(name); }
        catch (AssetException ex) { Log.Once(ex.Message); return null; }
    }

    sealed class World
    {
        public EggsGen gen = null!;
    }

    static World BuildWorld(Engine e)
    {
        var art = e.assets.Sprites("egg_field");

        var back = e.Create("egg_backdrop");
        back.position = new Vector3(7, EggsScreen.field.yMax - 15f, 0); // its top meets the top bar's
        back.sprite = new SpriteRenderer { sprite = e.assets.Sprites("egg_backdrop")[0], order = -50 };

        // Side walls: one tall body each, drawn as stacked segments.
        foreach (float x in new[] { -1.375f, 15.375f })
        {
            // Down past the bottom of the window, so the frame never ends in view.
            var wall = EggField.SideWall(e, x < 7, new Vector3(x, EggsScreen.field.yMax - 16f, 0), new Vector2(0.75f, 32f));
            for (int i = 0; i < 8; i++)
            {
                var seg = e.Create("wall_seg", wall);
                seg.position = new Vector3(0, -14f + 4f * i, 0);
                seg.sprite = new SpriteRenderer { sprite = art.Get("wall_side"), order = 2 };
            }
        }

        var top = e.Create("top_bar");
        top.tag = "top_bar";
        top.position = new Vector3(7, 28.975f, 0);
        top.body = Body.Box(17.5f, 0.75f, BodyKind.Static);
        for (int i = 0; i < 5; i++)
        {
            var seg = e.Create("top_seg", top);
            seg.position = new Vector3(-7f + 3.5f * i, 0, 0);
            seg.scale = new Vector3(0.875f, 1, 1);
            seg.sprite = new SpriteRenderer { sprite = art.Get("top_bar"), order = 3 };
        }

        var t = EggField.Build<shooting_egg>(e, art, new EggFieldLook
        {
            nestOrder = 21, breakOrder = 30, fallRadius = 0.05f, fallGravity = 2.5f, nextOrder = 22, nextScale = 0.8f,
        }, n => TrySound(e, n));

        var gen = e.Create("EggsGen").Add<EggsGen>();
        gen.ballTile = t.cell;
        gen.shooting_ball = t.shot;
        gen.pre_shooting_ball = t.next;

        e.Create("Draw_line").Add<Draw_line>();
        return new World { gen = gen };
    }

    /// <summary>The interface: score, switches, the boards and their backdrop.</summary>
    public sealed class Hud
    {
        public SceneObject scoreBox = null!, scoreCaption = null!, score = null!, bestBox = null!, best = null!;
        public SceneObject pause = null!, sound = null!, skin = null!;
        public SceneObject dim = null!, setting = null!, gameOver = null!, reward = null!;
        public SceneObject endScore = null!, bestScore = null!;
        public SceneObject btnNewgame = null!, btnMainMenu = null!, btnResume = null!, btnSetNew = null!, btnSetMenu = null!;
        public SceneObject btnCancel = null!, btnWatch = null!, lblWatch = null!;
        readonly List<(SceneObject button, Action<GamePlayController> handler)> _wires = new();

        public void On(SceneObject button, Action<GamePlayController> handler) => _wires.Add((button, handler));

        public void Wire(GamePlayController c)
        {
            foreach (var (b, h) in _wires) b.button!.AddListener(() => h(c));
            c.score_text = score;
            c.end_score_text = endScore;
            c.best_score_text = bestScore;
            c.gameOver = gameOver;
            c.rewardHelp_board = reward;
            c.blackGround = dim;
            c.setting = setting;
            c.sound_Btn = sound;
            c.change_images_Btn = skin;
            c.btnNewgame = btnNewgame;
            c.btnMainMenu = btnMainMenu;
            c.btnsetting_Resume = btnResume;
            c.btnsetting_Newbgame = btnSetNew;
            c.btnsetting_MainMenu = btnSetMenu;
            c.btnCancel = btnCancel;
            c.btnWatchVideo = btnWatch;
            c.lblWatchVideo = lblWatch;
        }
    }

    static SceneObject ImageButton(Engine e, string name, Sprite sprite, float size)
    {
        var o = UiKit.Element(e, name, null, new Vector2(size, size), Vector2.Zero, Vector2.Zero);
        o.image = new UIImage { sprite = sprite, preserveAspect = true };
        o.button = new UIButton();
        o.ui!.drawOrder = 10;
        return o;
    }

    static Hud BuildHud(Engine e)
    {
        var h = new Hud();
        var ui = e.assets.Sprites("ui");

        h.scoreBox = UiKit.Element(e, "score_box", null, new Vector2(160, 74), Vector2.Zero, Vector2.Zero);
        h.scoreBox.image = new UIImage { color = new Color(43, 45, 66, 110), cornerRadius = 18 };
        h.scoreBox.ui!.drawOrder = 10;
        h.scoreCaption = UiKit.Label(e, "score_caption", h.scoreBox, "SCORE", 18, new Vector2(150, 22), new Vector2(0, 20), Palette.TextLight);
        h.score = UiKit.Label(e, "score_text", h.scoreBox, "0", 38, new Vector2(150, 44), new Vector2(0, -10), Palette.TextLight, outlined: true);

        h.bestBox = UiKit.Element(e, "best_box", null, new Vector2(120, 74), Vector2.Zero, Vector2.Zero);
        h.bestBox.image = new UIImage { color = new Color(43, 45, 66, 80), cornerRadius = 18 };
        h.bestBox.ui!.drawOrder = 10;
        var cup = UiKit.Element(e, "trophy", h.bestBox, new Vector2(26, 26), new Vector2(-28, 20));
        cup.image = new UIImage { sprite = ui.Get("icon_trophy"), preserveAspect = true };
        UiKit.Label(e, "best_caption", h.bestBox, "BEST", 18, new Vector2(60, 22), new Vector2(14, 20), Palette.TextLight);
        h.best = UiKit.Label(e, "best_text", h.bestBox, "0", 30, new Vector2(104, 40), new Vector2(0, -12), Palette.TextLight, outlined: true);

        h.pause = ImageButton(e, "btnPause", ui.Get("icon_pause"), 60);
        h.On(h.pause, c => c._Pause());
        h.sound = ImageButton(e, "sound_Btn", e.assets.Sprites("sound_icon")[0], 60);
        h.On(h.sound, c => c._Mute_isON());
        h.skin = ImageButton(e, "change_images_Btn", e.assets.Sprites("change_texture")[0], 60);
        h.On(h.skin, c => c._Change_eggs());

        h.dim = UiKit.Dimmer(e, null, 50);

        // Setting board: its own dimming layer, so the game below takes no touch while it is up.
        h.setting = e.Create("setting");
        h.setting.ui = new UIRect { drawOrder = 60, blocksPointer = true }.Stretch();
        h.setting.image = new UIImage { color = Palette.Backdrop };
        var sp = UiKit.Panel(e, "setting_panel", h.setting, new Vector2(420, 525), Vector2.Zero);
        BoardTitle(e, sp, "Paused");
        h.btnResume = UiKit.Button(e, "btnsetting_Resume", sp, "Resume", new Vector2(320, 76), new Vector2(0, 102), ButtonStyle.Primary, null, icon: ui.Get("icon_play"));
        h.btnSetNew = UiKit.Button(e, "btnsetting_Newbgame", sp, "New Game", new Vector2(320, 76), new Vector2(0, 7), ButtonStyle.Secondary, null, icon: ui.Get("icon_restart"));
        h.btnSetMenu = UiKit.Button(e, "btnsetting_MainMenu", sp, "Main Menu", new Vector2(320, 76), new Vector2(0, -88), ButtonStyle.Secondary, null, icon: ui.Get("icon_home"));
        UiKit.Button(e, "btnsetting_HowToPlay", sp, "How to play", new Vector2(320, 76), new Vector2(0, -183), ButtonStyle.Secondary, () => HowToPlay.Show(e, HowToPlay.Eggs));
        h.On(h.btnResume, c => c._Resume());
        h.On(h.btnSetNew, c => c._Restart());
        h.On(h.btnSetMenu, c => c._GoMainMenu());
        h.setting.SetShown(false);

        // Game-over board: final score, best score, new game, main menu.
        h.gameOver = UiKit.Panel(e, "gameOver", null, new Vector2(420, 470), Vector2.Zero);
        h.gameOver.ui!.drawOrder = 60;
        BoardTitle(e, h.gameOver, "GAME OVER");
        UiKit.Label(e, "lbl_score", h.gameOver, "SCORE", 22, new Vector2(170, 30), new Vector2(-95, 120), Palette.TextDark);
        h.endScore = UiKit.Label(e, "end_score_text", h.gameOver, "0", 48, new Vector2(170, 60), new Vector2(-95, 75), Palette.Primary, outlined: true);
        var trophy = UiKit.Element(e, "trophy", h.gameOver, new Vector2(34, 34), new Vector2(40, 120));
        trophy.image = new UIImage { sprite = ui.Get("icon_trophy"), preserveAspect = true };
        UiKit.Label(e, "lbl_best", h.gameOver, "BEST", 22, new Vector2(110, 30), new Vector2(110, 120), Palette.TextDark);
        h.bestScore = UiKit.Label(e, "best_score_text", h.gameOver, "0", 48, new Vector2(170, 60), new Vector2(95, 75), Palette.Secondary, outlined: true);
        h.btnNewgame = UiKit.Button(e, "btnNewgame", h.gameOver, "New Game", new Vector2(320, 76), new Vector2(0, -40), ButtonStyle.Primary, null, icon: ui.Get("icon_restart"));
        h.btnMainMenu = UiKit.Button(e, "btnMainMenu", h.gameOver, "Main Menu", new Vector2(320, 76), new Vector2(0, -135), ButtonStyle.Secondary, null, icon: ui.Get("icon_home"));
        h.On(h.btnNewgame, c => c._Restart());
        h.On(h.btnMainMenu, c => c._GoMainMenu());

        // Rewarded help: a video clears the five lowest rows.
        h.reward = UiKit.Panel(e, "rewardHelp_board", null, new Vector2(420, 430), Vector2.Zero);
        h.reward.ui!.drawOrder = 60;
        BoardTitle(e, h.reward, "KEEP PLAYING?");
        h.lblWatch = UiKit.Label(e, "lblWatchVideo", h.reward, "Watch a short video to continue?", 24,
            new Vector2(360, 110), new Vector2(0, 70), Palette.TextDark);
        h.btnWatch = UiKit.Button(e, "btnWatchVideo", h.reward, "Watch Video", new Vector2(320, 76), new Vector2(0, -40), ButtonStyle.Primary, null, icon: ui.Get("icon_video"));
        h.btnCancel = UiKit.Button(e, "btnCancel", h.reward, "No, Thanks", new Vector2(320, 76), new Vector2(0, -135), ButtonStyle.Danger, null, icon: ui.Get("icon_close"));
        h.On(h.btnWatch, c => c._Reward_Help());
        h.On(h.btnCancel, c => c._Reward_Help_NO());
        return h;
    }

    static void BoardTitle(Engine e, SceneObject panel, string text)
    {
        var t = UiKit.Label(e, "title", panel, text, 40, new Vector2(380, 60), new Vector2(0, -52), Palette.TextLight,
            anchor: new Vector2(0.5f, 1f), outlined: true);
        t.text!.outlineWidth = 3;
    }
}

/// <summary>
/// Fits the camera so the whole playfield shows, with room for the score and switches: above the field in a
/// tall window, beside it in a wide one; and a strip at the bottom for the banner.
/// </summary>
public sealed class EggsLayout : Component
{
    public EggsScreen.Hud? hud;
    public float hud_units = 92;
    public bool landscape;

    public override void OnStart()
    {
        hud?.best.text!.SetNumber("", prefs.GetInt(PrefKeys.highscore, 0));
        Apply();
    }
    public override void OnResize() => Apply();

    public void Apply()
    {
        var cam = engine.camera;
        float w = engine.width, h = engine.height;
        float s = engine.canvas.scale;
        var f = EggsScreen.field;
        // The bottom strip the smart banner takes on this screen.
        float dpi = engine.dpi > 0 ? engine.dpi : 160f;
        float bannerPx = ScreenFit.BannerHeightDp(ScreenFit.ScreenHeightDp(engine.height, dpi)) * dpi / 160f, margin = 6 * s;

        // Wide enough for a side column of 190 units next to a full-height field?
        float ppuTall = (h - bannerPx - 2 * margin) / f.h;
        landscape = (w - f.w * ppuTall) / 2 >= 200 * s;

        RectF area = landscape
            ? new RectF(0, margin, w, h - bannerPx - 2 * margin)
            : new RectF(0, hud_units * s, w, h - hud_units * s - bannerPx - margin);
        float ppu = MathF.Max(1e-3f, MathF.Min(area.w / f.w, area.h / f.h));
        cam.orthographicSize = h / (2 * ppu);
        var fc = new Vector2(f.x + f.w / 2, f.y + f.h / 2);
        var ac = new Vector2(area.x + area.w / 2, area.y + area.h / 2);
        cam.position = new Vector2(fc.X - (ac.X - w / 2) / ppu, fc.Y + (ac.Y - h / 2) / ppu);

        if (hud == null) return;
        var cs = engine.canvas.size;
        if (landscape)
        {
            // Columns beside the field: the score on the left, the switches on the right.
            float fieldHalf = f.w * ppu / 2 / s;
            float leftX = (cs.X / 2 - fieldHalf) / 2, rightX = cs.X - leftX;
            float topY = cs.Y - 70;
            Place(hud.scoreBox, leftX, topY);
            Place(hud.bestBox, leftX, topY - 90);
            Place(hud.pause, rightX, topY);
            Place(hud.sound, rightX, topY - 80);
            Place(hud.skin, rightX, topY - 160);
        }
        else
        {
            float y = cs.Y - hud_units / 2;
            // The row needs 500 units: aligned with the field when that is wide enough, else with the window.
            float x0 = MathF.Max(8, MathF.Min((cs.X - f.w * ppu / s) / 2, (cs.X - 500) / 2));
            Place(hud.scoreBox, x0 + 80, y);
            Place(hud.bestBox, x0 + 160 + 10 + 60, y);
            float right = cs.X - x0;
            Place(hud.pause, right - 32, y);
            Place(hud.sound, right - 32 - 70, y);
            Place(hud.skin, right - 32 - 140, y);
        }
    }

    static void Place(SceneObject o, float x, float y)
    {
        o.ui!.SetAnchor(0, 0);
        o.position = new Vector3(x, y, 0);
    }
}
