/*
 * Builds the whole scene of a bomber board in one pass, adding the _conti classes when continuous
 * is set and the plain ones otherwise. Things are made in the order they refer to each other: the
 * effects first, then the cells and the bomb that hold them, the enemies, the hero that holds the
 * bomb, and the board builder that holds cells and enemies. The match controller follows the
 * heads-up texts it is given and precedes the buttons and panels, whose clicks are bound to its
 * methods. The layout component comes last and collects the bar, its cells, the buttons and the
 * controls.
 */
using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Set-up of the two bomber boards: cell, hero, enemy, bomb and flame templates, the heads-up bar,
/// the pause, game-over and rewarded-help panels, and the five controls.
/// </summary>
public static class BomberScreen
{
    // Draw orders of the board's layers.
    const int OrderFloor = -20, OrderCell = 0, OrderBomb = 5, OrderEnemy = 10, OrderHero = 11, OrderFlame = 20, OrderFx = 25;

    /// <summary>
    /// The flag picks the component class at each fork, and the variable is then typed as the
    /// shared base where there is one, so the fields below are filled once for both boards. A field
    /// added to only one of the two classes needs its own branch.
    /// </summary>
    public static void Setup(Engine e, bool continuous)
    {
        e.canvas.mode = CanvasScaleMode.FitReference;
        e.canvas.reference = new Vector2(540, 960);
        e.camera.background = Palette.SkyTop;
        e.canvas.clickSound = e.assets.TrySound("click");

        // The game-wide object (a copy made here removes itself when one already lives).
        var placed = GameWide.Place(e);
        // the run's record starts here, before the board draws its first random number
        int level = DontDestroy_manager.Live(e) is { level: >= 1 } wide ? wide.level : Math.Max(1, e.prefs.GetInt(PrefKeys.max_level));
        // The level in the key is the live game-wide object's when that is 1 or more, otherwise
        // the saved max_level raised to at least 1, so a stored 0 gives level 1.
        BestRuns.Of(e).Begin(RecordKey.Bomber(continuous, level), BestRuns.StartOf(e, bomber: true));

        var main = e.assets.Sprites("Main_resource");
        var chara = e.assets.Sprites("chara_item_edit");
        var ui = e.assets.Sprites("ui");

        // ---------------------------------------------------------------- floor under the board
        // Tiles are roots: no parent transform to compose for each of them every frame.
        Sprite floorLight = main.Get("floor_light"), floorDark = main.Get("floor_dark");
        // Both loops include their upper bound, so x runs from 0 to cols and y from 0 to rows:
        // (cols + 1) × (rows + 1) tiles, one world unit apart.
        for (int y = 0; y <= BomberBoard.rows; y++)
            for (int x = 0; x <= BomberBoard.cols; x++)
            {
                var f = e.Create("floor_tile");
                f.position = new Vector3(x, y, 0);
                // Even sums are light: (0,0) and (1,1) get the light tile, (1,0) and (0,1) the
                // dark one, which makes the chequered pattern.
                f.sprite = new SpriteRenderer { sprite = (x + y) % 2 == 0 ? floorLight : floorDark, order = OrderFloor };
            }

        // ---------------------------------------------------------------- effect templates
        SceneObject Fx(string name, string anim, int order, string tag = "", bool body = false)
        {
            // Shows the animation's first frame from the start, so the set must hold at least one
            // frame. The three break and death effects pass no tag and no body and are only
            // pictures; the four flame pieces pass both.
            var t = e.CreateTemplate(name);
            t.tag = tag;
            var set = e.assets.Anim(anim);
            t.sprite = new SpriteRenderer { sprite = set.frames[0], order = order };
            t.animator = new Animator();
            t.animator.Play(set);
            // The box is smaller than the 1 × 1 cell, ending 0.1 short of each cell edge, so a
            // flame centred on its cell does not reach the box of a brick next to it.
            if (body) t.body = Body.Box(0.8f, 0.8f);
            return t;
        }
        var brickAnim = Fx("brick_anim", "brick_break", OrderFx);
        var enemyDie = Fx("enemy_die", "enemy_death", OrderFx);
        var heroDie = Fx("player_die", "hero_death", OrderFx);
        var giua = Fx("giua_anim", "flame_center", OrderFlame, "explo", true);
        var ngang = Fx("ngang_anim", "flame_straight", OrderFlame, "explo", true);
        var ngon = Fx("ngon_anim", "flame_tip", OrderFlame, "explo", true);
        var add = Fx("add_anim", "flame_hit", OrderFlame, "explo", true);

        // ---------------------------------------------------------------- cell templates
        SceneObject CellTemplate(string name, string tag, Sprite look, bool shown, bool body = true)
        {
            // The two brick managers are set through separate branches, as no common base is used
            // for them here; a new field has to be assigned in both.
            var t = e.CreateTemplate(name);
            t.tag = tag;
            t.sprite = new SpriteRenderer { sprite = look, order = OrderCell };
            if (body) t.body = Body.Box(1f, 1f, BodyKind.Static);
            t.SetShown(shown);
            if (continuous) t.Add<brick_manager_conti>().brick_anim = brickAnim;
            else t.Add<brick_manager>().brick_anim = brickAnim;
            return t;
        }
        // A stone never reacts to a flame or the hero, and the hero and enemies are kept off it by its name:
        // it needs no contact shape, which spares the contact pass some 80 bodies a frame.
        var stone = CellTemplate("stone", "stone", main.Get("stone"), true, body: false);
        var brick = CellTemplate("brick", "brick", main.Get("brick"), true);
        // Keeps the full-size body and the brick component of the other cells, but starts hidden
        // and with an empty tag, so a check for the tag "brick" does not match it.
        var brickOff = CellTemplate("brick_off", "", main.Get("floor_cleared"), false);

        // ---------------------------------------------------------------- bomb
        var bombT = e.CreateTemplate("bomb");
        var bombSet = e.assets.Anim("bomb");
        bombT.sprite = new SpriteRenderer { sprite = bombSet.frames[0], order = OrderBomb };
        bombT.animator = new Animator();
        bombT.animator.Play(bombSet);
        bombT.body = Body.Box(0.8f, 0.8f);
        // The bomb carries the four flame templates, which is why they are built before it.
        bomb_explotion_base bc = continuous ? bombT.Add<bomb_explotion_conti>() : bombT.Add<bomb_explotion>();
        bc.giua_anim = giua; bc.ngang_anim = ngang; bc.ngon_anim = ngon; bc.add_anim = add;
        var look = bombT.Add<bomb_look>();
        // Two orders are handed over: 5 draws the bomb under the enemies (10) and the hero (11),
        // while 11 + 1 = 12 draws it above both and still below the flames at 20.
        look.conti = continuous; look.order = OrderBomb; look.orderOverHero = OrderHero + 1;

        // ---------------------------------------------------------------- enemies
        var enemies = new SceneObject[5];
        // The index ties three things together: the object's name, its animation set
        // ("enemy0_walk" to "enemy4_walk") and the builder's fields enemy0 to enemy4. Changing the
        // number of kinds means changing the array, this loop and those assignments.
        for (int k = 0; k < 5; k++)
        {
            var t = e.CreateTemplate("enemy" + k);
            t.tag = "enemy";
            var walk = e.assets.Anim("enemy" + k + "_walk");
            t.sprite = new SpriteRenderer { sprite = walk.frames[0], order = OrderEnemy };
            t.animator = new Animator();
            t.animator.Play(walk);
            t.body = Body.Box(0.7f, 0.7f);
            enemy_move_base em = continuous ? t.Add<enemy_move_conti>() : t.Add<enemy_move>();
            em.die_ani = enemyDie;
            if (continuous) AddGhost(e, t);
            enemies[k] = t;
        }

        // ---------------------------------------------------------------- hero
        var hero = e.Create("player");
        // Unlike the enemies, the hero is a live object and not a template. It stands at cell (1,
        // 1), and nothing is played on its animator here, so it begins with the stand_down
        // picture.
        hero.tag = "player";
        hero.position = new Vector3(1, 1, 0);
        hero.sprite = new SpriteRenderer { sprite = chara.Get("stand_down"), order = OrderHero };
        hero.animator = new Animator();
        hero.body = Body.Box(0.7f, 0.7f);
        player_action_base pa = continuous ? hero.Add<player_action_conti>() : hero.Add<player_action>();
        // The hero holds the bomb template, so the bomb has to be complete, flames included,
        // before this line.
        pa.bomb_ani = bombT;
        pa.player_die_ani = heroDie;
        pa.audioSource = e.audio;
        pa.dat_bom_sound = e.assets.TrySound("bomb_place");
        pa.boom_sound = e.assets.TrySound("explosion");
        pa.gate_open_sprite = main.Get("gate_open");
        pa.gate_open_anim = e.assets.Anim("gate_open");
        if (continuous) AddGhost(e, hero);

        // ---------------------------------------------------------------- board builder
        var genObj = e.Create("gen_stone");
        gen_stone_base gen = continuous ? genObj.Add<gen_stone_conti>() : genObj.Add<gen_stone>();
        gen.stone = stone; gen.brick = brick; gen.brick_off = brickOff;
        gen.enemy0 = enemies[0]; gen.enemy1 = enemies[1]; gen.enemy2 = enemies[2]; gen.enemy3 = enemies[3]; gen.enemy4 = enemies[4];

        // ---------------------------------------------------------------- heads-up bar
        var g = DontDestroy_manager.Live(e) ?? placed;
        // Width is measured against the anchors, which span the canvas from 0 to 1: on a canvas
        // 540 wide, −16 gives a bar of 524 with 8 free on each side. The top pivot and −8 put it 8
        // below the upper edge.
        var hud = UiKit.Element(e, "hud", null, new Vector2(-16, 64), new Vector2(0, -8));
        hud.ui!.anchorMin = new Vector2(0, 1);
        hud.ui.anchorMax = new Vector2(1, 1);
        hud.ui.pivot = new Vector2(0.5f, 1);
        hud.image = new UIImage { color = new Color(255, 255, 255, 225), cornerRadius = 20, shadow = true };
        var cells = new SceneObject[4];
        // Makes one slot of the bar and stores its cell in cells for the layout component; the
        // cell itself has zero size and position here. The returned text object is what the match
        // controller later writes to.
        UIText Stat(int slot, Sprite? icon, string text)
        {
            var cell = UiKit.Element(e, "stat" + slot, hud, Vector2.Zero, Vector2.Zero);
            cells[slot] = cell;
            float left = 6;
            if (icon != null)
            {
                var ic = UiKit.Element(e, "icon", cell, new Vector2(30, 30), new Vector2(6, 0));
                ic.ui!.anchorMin = ic.ui.anchorMax = new Vector2(0, 0.5f);
                ic.ui.pivot = new Vector2(0, 0.5f);
                ic.image = new UIImage { sprite = icon, preserveAspect = true };
                left = 40;
            }
            // The text takes what the icon leaves. With an icon, left is 40: the width is the
            // cell's less 42 and the centre moves 20 right, so the label runs from 41 to 1 short
            // of the right edge. Without one, left is 6 and it starts at 7.
            var l = UiKit.Label(e, "label", cell, text, 24, new Vector2(-left - 2, 40), new Vector2(left / 2, 0), Palette.TextDark, Align.Left);
            l.ui!.anchorMin = new Vector2(0, 0.5f);
            l.ui.anchorMax = new Vector2(1, 0.5f);
            return l.text!;
        }
        var levelTxt = Stat(0, null, "level " + (g?.level ?? 1));
        var timeTxt = Stat(1, main.Get("hud_clock"), "Time 300");
        var lifeTxt = Stat(2, main.Get("hud_heart"), "left 3");
        var scoreTxt = Stat(3, main.Get("hud_star"), (g?.score_int ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var extra = bomber_hud_extra.Build(e, cells[0], continuous, main);

        // ---------------------------------------------------------------- match controller
        var matchObj = e.Create("GamePlay_manager");
        GamePlay_manager_base m = continuous ? matchObj.Add<GamePlay_manager_conti>() : matchObj.Add<GamePlay_manager>();
        m.level_txt = levelTxt; m.time_txt = timeTxt; m.life_remain_txt = lifeTxt; m.score = scoreTxt;

        // The handlers are methods of m, so the controller must exist before these buttons. Their
        // centres are 58 apart and each is 52 wide, which leaves a gap of 6.
        var pause = UiKit.IconButton(e, "pause", hud, ui.Get("icon_pause"), 52, new Vector2(-72, 0), m._Pause);
        var sound = UiKit.IconButton(e, "sound", hud, e.assets.Sprites("sound_icon").Get("sound_on"), 52, new Vector2(-14, 0), m._Mute_isON);
        m.sound_Btn = sound;

        // ---------------------------------------------------------------- feedback: points, banners, death, open edges
        bomber_feedback.Build(e, continuous);
        // One above the floor gives −19, so the markers cover the floor tiles and stay under the
        // cells at 0.
        if (continuous) edge_markers.Build(e, OrderFloor + 1);

        // ---------------------------------------------------------------- controls
        var controls = e.Create("controls").Add<bomber_controls>();
        // The five buttons are made with no click handler and at position zero. This component
        // holds them by reference, and the layout component is given it in turn.
        controls.conti = continuous;
        controls.up = UiKit.IconButton(e, "btn_up", null, ui.Get("icon_up"), 100, Vector2.Zero, null);
        controls.down = UiKit.IconButton(e, "btn_down", null, ui.Get("icon_down"), 100, Vector2.Zero, null);
        controls.left = UiKit.IconButton(e, "btn_left", null, ui.Get("icon_left"), 100, Vector2.Zero, null);
        controls.right = UiKit.IconButton(e, "btn_right", null, ui.Get("icon_right"), 100, Vector2.Zero, null);
        controls.bomb = UiKit.IconButton(e, "btn_bomb", null, ui.Get("icon_bomb"), 140, Vector2.Zero, null);

        // ---------------------------------------------------------------- panels
        string T(string? s, string fallback) => string.IsNullOrEmpty(s) ? fallback : s;
        var boardLook = new BoardLook();
        // Pause: one line per button; Escape resumes.
        var set = UiKit.Board(e, "setting", "Paused", boardLook);
        // T uses the English fallback both when there is no game-wide object and when its text is
        // empty, so the label is not left blank.
        set.Button("btnResume", T(g?.txtResume, "Resume"), ButtonStyle.Primary, m._Resume, ui.Get("icon_play"));
        set.Button("btnNewGame", T(g?.txtNewGame, "New game"), ButtonStyle.Secondary, m._Restart, ui.Get("icon_restart"));
        set.Button("btnLevelMap", T(g?.txtSelectLevel, "Level map"), ButtonStyle.Secondary, m._GoBando, ui.Get("icon_map"));
        set.Button("btnMainMenu", T(g?.txtMainMenu, "Main menu"), ButtonStyle.Secondary, m._GoMainMenu, ui.Get("icon_home"));
        set.Button("Settings", "Settings", ButtonStyle.Secondary, () => SettingsPanel.Open(e), ui.Get("icon_settings"));
        set.Button("btnHowToPlay", "How to play", ButtonStyle.Secondary, () => HowToPlay.Show(e, HowToPlay.Bomber));
        // The controller keeps the root of each board. Buttons are added before FitHeight on all
        // three, so put a new one above this call.
        m.setting = set.Back(m._Resume).FitHeight().root;

        // Game over: Escape leads to the main menu, as the board's last button does.
        var over = UiKit.Board(e, "gameOver", "Game over", boardLook);
        over.Picture("picture", main.Get("skull"), 88, 14);
        over.Button("btnNewGame", T(g?.txtNewGame, "New game"), ButtonStyle.Primary, m._newGame, ui.Get("icon_restart"));
        over.Button("btnLevelMap", T(g?.txtSelectLevel, "Level map"), ButtonStyle.Secondary, m._GoBando, ui.Get("icon_map"));
        over.Button("btnMainMenu", T(g?.txtMainMenu, "Main menu"), ButtonStyle.Secondary, m._GoMainMenu, ui.Get("icon_home"));
        m.gameOver = over.Back(m._GoMainMenu).Ending().FitHeight().root;

        // One more life: Escape declines, as "No, thanks" does.
        var help = UiKit.Board(e, "rewardHelp_board", "One more life?", boardLook);
        help.Picture("picture", chara.Get("icon_them_mang"), 88, 10);
        help.Text("message", T(g?.lblWatchVideo, "Watch a short video and play on with one life."), 22, new Vector2(360, 64), 14);
        help.Button("btnWatchVideo", T(g?.txtWatchVideo, "Watch a video"), ButtonStyle.Primary, m._Reward_Help, ui.Get("icon_video"));
        help.Button("btnCancel", T(g?.txtCancel, "No, thanks"), ButtonStyle.Danger, m._Reward_Help_NO, ui.Get("icon_close"));
        m.rewardHelp_board = help.Back(m._Reward_Help_NO).Ending().FitHeight().root;

        // The fields are filled after Add returns, so the component cannot count on them at the
        // moment it is added.
        var layout = e.Create("layout").Add<bomber_layout>();
        layout.controls = controls;
        layout.hud = hud;
        layout.stats = cells;
        layout.buttons = new[] { pause, sound };
        layout.extra = extra;
        layout.backdrop = e.Create("meadow").Add<BomberBackdrop>();
    }

    /// <summary>
    /// Gives the owner a hidden child with a sprite of its own and a wrap_ghost that refers to it.
    /// Only the continuous board calls this, for the hero and for each enemy template.
    /// </summary>
    static void AddGhost(Engine e, SceneObject owner)
    {
        var ghost = e.Create("ghost", owner);
        ghost.EnsureSprite();
        ghost.SetShown(false);
        owner.Add<wrap_ghost>().ghost = ghost;
    }
}
