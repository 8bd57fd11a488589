/*
 * Builds the endless egg game's whole scene from code, once, when the screen is set up. Setup
 * prepares the canvas and camera, then creates the world, the interface, the controller, the ads,
 * the floating labels and finally the layout. The interface is made before the controller, so its
 * button handlers are first recorded in a Hud as functions that take a controller; Hud.Wire
 * attaches them once there is one and hands it the labels and boards it needs. The same Hud then
 * goes to EggsLayout. World objects share one set of coordinates, centred on x = 7 and hung from
 * the top of the field.
 */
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

    /// <summary>
    /// Also the camera's background, so any part of the window that no sprite covers takes this
    /// colour.
    /// </summary>
    public static readonly Color frameColor = Color.Hex("#6F74C2");

    public static void Setup(Engine e)
    {
        // GameSetup has normally placed this object already; a second copy removes itself, so the
        // call is harmless on a later screen.
        GameWide.Place(e);
        // the run's record starts here, before the field draws its first random number
        BestRuns.Of(e).Begin(RecordKey.Endless);
        e.canvas.mode = CanvasScaleMode.FitReference;
        // The interface sizes in BuildHud are canvas units, chosen against this portrait shape;
        // world positions do not depend on it.
        e.canvas.reference = new Vector2(540, 960);
        e.canvas.clickSound = e.assets.TrySound("click");
        e.camera.background = frameColor;

        BuildWorld(e);
        var hud = BuildHud(e);

        // The controller's labels, boards and buttons are still unset while Add runs, because Wire
        // assigns them afterwards. Code that runs inside Add must not use them.
        var ctl = e.Create("GamePlayController").Add<GamePlayController>();
        ctl.runInterstitial_ads = 1;
        hud.Wire(ctl);
        AddAds(e, ctl);

        // Order 20 lies above the score boxes and round buttons, which use 10.
        FloatingText.Build(e, drawOrder: 20);
        // Comes last, when every object of the world and the interface exists; its hud is set only
        // after Add returns.
        var layout = e.Create("EggsLayout").Add<EggsLayout>();
        layout.hud = hud;
    }

    /// <summary>The screen's interstitial scheduler and banner.</summary>
    static void AddAds(Engine e, GamePlayController ctl)
    {
        // One object carries both ad components. Only the scheduler is given the controller, which
        // is why this runs after the controller is made.
        var ads = e.Create("ads");
        ads.Add<InterstitialAdScheduler>().controller = ctl;
        ads.Add<BannerAdPresenter>();
    }

    static void BuildWorld(Engine e)
    {
        var art = e.assets.Sprites("egg_field");

        var back = e.Create("egg_backdrop");
        // x = 7 is the middle of the field, which runs from -1.75 to 15.75. With the field's top
        // at 2.3 + 27.1 = 29.4, the centre lands at y = 14.4.
        back.position = new Vector3(7, EggsScreen.field.yMax - 15f, 0); // its top meets the top bar's
        back.sprite = new SpriteRenderer { sprite = e.assets.Sprites("egg_backdrop").Get("egg_backdrop"), order = -50 };

        // Side walls: one tall body each, drawn as stacked segments.
        foreach (float x in new[] { -1.375f, 15.375f })
        {
            // Down past the bottom of the window, so the frame never ends in view.
            var wall = EggField.SideWall(e, x < 7, new Vector3(x, EggsScreen.field.yMax - 16f, 0), new Vector2(0.75f, 32f));
            // The segments only draw; the wall's single body does the colliding. Their centres run
            // from -14 to 14 in steps of 4, so eight of them span the body's 32 units, from -16 to
            // 16. Change the count or the step together with that height.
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
        // One static box as wide as the field, so it reaches the outer edges of both side walls
        // and leaves no gap at the corners.
        top.body = Body.Box(17.5f, 0.75f, BodyKind.Static);
        for (int i = 0; i < 5; i++)
        {
            var seg = e.Create("top_seg", top);
            // Centres at -7, -3.5, 0, 3.5 and 7: five steps of 3.5 make up the body's 17.5 units.
            seg.position = new Vector3(-7f + 3.5f * i, 0, 0);
            seg.scale = new Vector3(0.875f, 1, 1);
            // Order 3 against the side walls' 2 puts the bar in front where they overlap in the
            // corners.
            seg.sprite = new SpriteRenderer { sprite = art.Get("top_bar"), order = 3 };
        }

        // Returns the egg templates, which the generator below receives: the grid's cell, the egg
        // to shoot and the next one.
        var t = EggField.Build<shooting_egg>(e, art, new EggFieldLook
        {
            nestOrder = 21, breakOrder = 30, fallRadius = 0.05f, fallGravity = 2.5f, nextOrder = 22, nextScale = 0.8f,
        });

        var gen = e.Create("EggsGen").Add<EggsGen>();
        gen.ballTile = t.cell;
        gen.shooting_ball = t.shot;
        gen.pre_shooting_ball = t.next;

        e.Create("Draw_line").Add<Draw_line>();
    }

    /// <summary>The interface: score, switches, the boards and their backdrop.</summary>
    public sealed class Hud
    {
        /// <summary>
        /// The null! values only quiet the compiler. BuildHud fills each of these fields, and must
        /// do so before Wire or the layout reads them.
        /// </summary>
        public SceneObject scoreBox = null!, scoreCaption = null!, score = null!, bestBox = null!, best = null!;
        public SceneObject pause = null!, sound = null!, skin = null!;
        public SceneObject dim = null!, setting = null!, gameOver = null!, reward = null!;
        public SceneObject endScore = null!, bestScore = null!;
        public SceneObject btnNewgame = null!, btnMainMenu = null!, btnResume = null!, btnSetNew = null!, btnSetMenu = null!;
        public SceneObject btnCancel = null!, btnWatch = null!, lblWatch = null!;
        /// <summary>
        /// Handlers waiting for a controller. Wire reads both lists without clearing them.
        /// </summary>
        readonly List<(SceneObject button, Action<GamePlayController> handler)> _wires = new();
        readonly List<(UiBoard board, Action<GamePlayController> handler)> _backs = new();

        public void On(SceneObject button, Action<GamePlayController> handler) => _wires.Add((button, handler));
        public void OnBack(UiBoard board, Action<GamePlayController> handler) => _backs.Add((board, handler));

        /// <summary>
        /// Call once, after BuildHud has finished: a second call would add every listener again,
        /// and one click would then run its handler twice. Anything queued through On or OnBack
        /// after this call is never attached.
        /// </summary>
        public void Wire(GamePlayController c)
        {
            // Each object queued with On must have a button component, or this throws. The loop
            // variables are new on each pass, so every listener keeps its own handler.
            foreach (var (b, h) in _wires) b.button!.AddListener(() => h(c));
            foreach (var (b, h) in _backs) b.Back(() => h(c));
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
            // The controller's btnsetting_ fields take the pause board's buttons; btnNewgame and
            // btnMainMenu above take the game-over board's.
            c.btnsetting_Resume = btnResume;
            c.btnsetting_Newbgame = btnSetNew;
            c.btnsetting_MainMenu = btnSetMenu;
            c.btnCancel = btnCancel;
            c.btnWatchVideo = btnWatch;
            c.lblWatchVideo = lblWatch;
        }
    }

    static Hud BuildHud(Engine e)
    {
        var h = new Hud();
        var ui = e.assets.Sprites("ui");
        // Makes the round buttons at position zero with no click action; what they do is queued
        // through On, as it needs the controller.
        SceneObject HudButton(string name, Sprite sprite)
        {
            var o = UiKit.IconButton(e, name, null, sprite, 60, Vector2.Zero, null, Vector2.Zero);
            o.ui!.drawOrder = 10;
            return o;
        }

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
        // Wire does not pass this label to the controller, unlike the score; the component added
        // here goes with it instead.
        h.best.Add<HighScoreLabel>();

        h.pause = HudButton("btnPause", ui.Get("icon_pause"));
        h.On(h.pause, c => c._Pause());
        h.sound = HudButton("sound_Btn", e.assets.Sprites("sound_icon").Get("sound_on"));
        h.On(h.sound, c => c._Mute_isON());
        h.skin = HudButton("change_images_Btn", e.assets.Sprites("change_texture").Get("skin_eggs"));
        h.On(h.skin, c => c._Change_eggs());

        h.dim = UiKit.Dimmer(e, null, 50);

        // The game-over and offer boards stand on the screen's shared dimmer, which the controller shows with them.
        var look = new BoardLook();
        // A changed copy: look itself keeps its own backing for the pause board below.
        var onDim = look with { backing = BoardBacking.None };

        // Setting board: its own dimming layer, so the game below takes no touch while it is up. One line per button.
        var set = UiKit.Board(e, "setting", "Paused", look, 0, "setting_panel");
        h.setting = set.root;
        h.btnResume = set.Button("btnsetting_Resume", "Resume", ButtonStyle.Primary, null, ui.Get("icon_play"));
        h.btnSetNew = set.Button("btnsetting_Newbgame", "New Game", ButtonStyle.Secondary, null, ui.Get("icon_restart"));
        h.btnSetMenu = set.Button("btnsetting_MainMenu", "Main Menu", ButtonStyle.Secondary, null, ui.Get("icon_home"));
        h.On(h.btnResume, c => c._Resume());
        h.On(h.btnSetNew, c => c._Restart());
        h.On(h.btnSetMenu, c => c._GoMainMenu());
        // Settings and How to play need only the engine, so they take their action directly
        // instead of waiting for Wire.
        set.Button("btnsetting_Settings", "Settings", ButtonStyle.Secondary, () => SettingsPanel.Open(e), ui.Get("icon_settings"));
        set.Button("btnsetting_HowToPlay", "How to play", ButtonStyle.Secondary, () => HowToPlay.Show(e, HowToPlay.Eggs));
        h.OnBack(set, c => c._Resume());
        set.FitHeight();
        // Starts hidden so that the run opens on the field; the controller receives the board
        // through Wire.
        h.setting.SetShown(false);

        // Game-over board: final score, best score, new game, main menu; Escape leads to the main menu.
        var over = UiKit.Board(e, "gameOver", "Game over", onDim);
        h.gameOver = over.root;
        var p = over.panel;
        // The board's y is how far down its content has got. The panel's children here hang from
        // its top edge (anchor 0.5, 1), so distances downward are negated.
        float top = over.y;
        UiKit.Label(e, "lbl_score", p, "SCORE", 22, new Vector2(170, 30), new Vector2(-95, -(top + 15)), Palette.TextDark, Align.Center, new Vector2(0.5f, 1));
        h.endScore = UiKit.Label(e, "end_score_text", p, "0", 48, new Vector2(170, 60), new Vector2(-95, -(top + 62)), Palette.Primary,
            Align.Center, new Vector2(0.5f, 1), outlined: true);
        var trophy = UiKit.Element(e, "trophy", p, new Vector2(30, 30), new Vector2(48, -(top + 15)), new Vector2(0.5f, 1));
        trophy.image = new UIImage { sprite = ui.Get("icon_trophy"), preserveAspect = true };
        UiKit.Label(e, "lbl_best", p, "BEST", 22, new Vector2(100, 30), new Vector2(105, -(top + 15)), Palette.TextDark, Align.Center, new Vector2(0.5f, 1));
        h.bestScore = UiKit.Label(e, "best_score_text", p, "0", 48, new Vector2(170, 60), new Vector2(95, -(top + 62)), Palette.Secondary,
            Align.Center, new Vector2(0.5f, 1), outlined: true);
        // The score numbers are centred 62 below the start and are 60 tall, so they end at 92;
        // moving on by 112 leaves 20 units before the first button.
        over.y += 112; // under the scores
        h.btnNewgame = over.Button("btnNewgame", "New Game", ButtonStyle.Primary, null, ui.Get("icon_restart"));
        h.btnMainMenu = over.Button("btnMainMenu", "Main Menu", ButtonStyle.Secondary, null, ui.Get("icon_home"));
        h.On(h.btnNewgame, c => c._Restart());
        h.On(h.btnMainMenu, c => c._GoMainMenu());
        h.OnBack(over, c => c._GoMainMenu());
        over.Ending().FitHeight();

        // Rewarded help: a video clears the five lowest rows; Escape declines, as "No, Thanks" does.
        var help = UiKit.Board(e, "rewardHelp_board", "Keep playing?", onDim);
        h.reward = help.root;
        help.Picture("picture", e.assets.Sprites("eggs_resource").Get("egg_3"), 80, 8);
        // Kept in the Hud because Wire hands it to the controller together with the two buttons.
        h.lblWatch = help.Text("lblWatchVideo", "Watch a short video to continue?", 24, new Vector2(360, 56), 14);
        h.btnWatch = help.Button("btnWatchVideo", "Watch Video", ButtonStyle.Primary, null, ui.Get("icon_video"));
        h.btnCancel = help.Button("btnCancel", "No, Thanks", ButtonStyle.Danger, null, ui.Get("icon_close"));
        h.On(h.btnWatch, c => c._Reward_Help());
        h.On(h.btnCancel, c => c._Reward_Help_NO());
        h.OnBack(help, c => c._Reward_Help_NO());
        help.Ending().FitHeight();
        return h;
    }
}
