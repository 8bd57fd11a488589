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

    public static void Setup(Engine e, bool continuous)
    {
        e.canvas.mode = CanvasScaleMode.FitReference;
        e.canvas.reference = new Vector2(540, 960);
        e.camera.background = Palette.SkyTop;
        e.canvas.clickSound = TrySound(e, "click");

        // The game-wide object (a copy made here removes itself when one already lives).
        var placed = GameWide.Place(e);

        var main = e.assets.Sprites("Main_resource");
        var chara = e.assets.Sprites("chara_item_edit");
        var ui = e.assets.Sprites("ui");

        // ---------------------------------------------------------------- floor under the board
        // Tiles are roots: no parent transform to compose for each of them every frame.
        for (int y = 0; y <= BomberBoard.rows; y++)
            for (int x = 0; x <= BomberBoard.cols; x++)
            {
                var f = e.Create("floor_tile");
                f.position = new Vector3(x, y, 0);
                f.sprite = new SpriteRenderer { sprite = main[(x + y) % 2 == 0 ? 2 : 4], order = OrderFloor };
            }

        // ---------------------------------------------------------------- effect templates
        SceneObject Fx(string name, string anim, int order, string tag = "", bool body = false)
        {
            var t = e.CreateTemplate(name);
            t.tag = tag;
            var set = e.assets.Anim(anim);
            t.sprite = new SpriteRenderer { sprite = set.frames[0], order = order };
            t.animator = new Animator();
            t.animator.Play(set);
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
        var stone = CellTemplate("stone", "stone", main[5], true, body: false);
        var brick = CellTemplate("brick", "brick", main[6], true);
        var brickOff = CellTemplate("brick_off", "", main[46], false);

        // ---------------------------------------------------------------- bomb
        var bombT = e.CreateTemplate("bomb");
        var bombSet = e.assets.Anim("bomb");
        bombT.sprite = new SpriteRenderer { sprite = bombSet.frames[0], order = OrderBomb };
        bombT.animator = new Animator();
        bombT.animator.Play(bombSet);
        bombT.body = Body.Box(0.8f, 0.8f);
        bomb_explotion_base bc = continuous ? bombT.Add<bomb_explotion_conti>() : bombT.Add<bomb_explotion>();
        bc.giua_anim = giua; bc.ngang_anim = ngang; bc.ngon_anim = ngon; bc.add_anim = add;

        // ---------------------------------------------------------------- enemies
        var enemies = new SceneObject[5];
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
        hero.tag = "player";
        hero.position = new Vector3(1, 1, 0);
        hero.sprite = new SpriteRenderer { sprite = chara[29], order = OrderHero };
        hero.animator = new Animator();
        hero.body = Body.Box(0.7f, 0.7f);
        player_action_base pa = continuous ? hero.Add<player_action_conti>() : hero.Add<player_action>();
        pa.bomb_ani = bombT;
        pa.player_die_ani = heroDie;
        pa.audioSource = e.audio;
        pa.dat_bom_sound = TrySound(e, "bomb_place");
        pa.boom_sound = TrySound(e, "explosion");
        pa.gate_open_sprite = main[72];
        pa.gate_open_anim = e.assets.Anim("gate_open");
        if (continuous) AddGhost(e, hero);

        // ---------------------------------------------------------------- board builder
        var genObj = e.Create("gen_stone");
        gen_stone_base gen = continuous ? genObj.Add<gen_stone_conti>() : genObj.Add<gen_stone>();
        gen.stone = stone; gen.brick = brick; gen.brick_off = brickOff;
        gen.enemy0 = enemies[0]; gen.enemy1 = enemies[1]; gen.enemy2 = enemies[2]; gen.enemy3 = enemies[3]; gen.enemy4 = enemies[4];

        // ---------------------------------------------------------------- heads-up bar
        var g = DontDestroy_manager.instances is { removed: false } live && live.obj.engine == e ? live : placed;
        var hud = UiKit.Element(e, "hud", null, new Vector2(-16, 64), new Vector2(0, -8));
        hud.ui!.anchorMin = new Vector2(0, 1);
        hud.ui.anchorMax = new Vector2(1, 1);
        hud.ui.pivot = new Vector2(0.5f, 1);
        hud.image = new UIImage { color = new Color(255, 255, 255, 225), cornerRadius = 20, shadow = true };
        var cells = new SceneObject[4];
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
            var l = UiKit.Label(e, "label", cell, text, 24, new Vector2(-left - 2, 40), new Vector2(left / 2, 0), Palette.TextDark, Align.Left);
            l.ui!.anchorMin = new Vector2(0, 0.5f);
            l.ui.anchorMax = new Vector2(1, 0.5f);
            return l.text!;
        }
        var levelTxt = Stat(0, null, "level " + (g?.level ?? 1));
        var timeTxt = Stat(1, main[60], "Time 300");
        var lifeTxt = Stat(2, main[59], "left 3");
        var scoreTxt = Stat(3, main[61], (g?.score_int ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));

        // ---------------------------------------------------------------- match controller
        var matchObj = e.Create("GamePlay_manager");
        GamePlay_manager_base m = continuous ? matchObj.Add<GamePlay_manager_conti>() : matchObj.Add<GamePlay_manager>();
        m.level_txt = levelTxt; m.time_txt = timeTxt; m.life_remain_txt = lifeTxt; m.score = scoreTxt;

        var pause = IconOnly(e, "pause", hud, ui[0], 52, new Vector2(-72, 0), m._Pause);
        var sound = UiKit.IconButton(e, "sound", hud, e.assets.Sprites("sound_icon")[0], 52, new Vector2(-14, 0), ButtonStyle.Secondary, m._Mute_isON);
        m.sound_Btn = sound;

        // ---------------------------------------------------------------- controls
        var controls = e.Create("controls").Add<bomber_controls>();
        controls.conti = continuous;
        controls.up = IconOnly(e, "btn_up", null, ui[8], 100, Vector2.Zero, null);
        controls.down = IconOnly(e, "btn_down", null, ui[9], 100, Vector2.Zero, null);
        controls.left = IconOnly(e, "btn_left", null, ui[10], 100, Vector2.Zero, null);
        controls.right = IconOnly(e, "btn_right", null, ui[11], 100, Vector2.Zero, null);
        controls.bomb = IconOnly(e, "btn_bomb", null, ui[12], 140, Vector2.Zero, null);

        // ---------------------------------------------------------------- panels
        string T(string? s, string fallback) => string.IsNullOrEmpty(s) ? fallback : s;
        m.setting = PanelWith(e, "setting", "Paused", null, new (string, ButtonStyle, Action)[]
        {
            (T(g?.txtResume, "Resume"), ButtonStyle.Primary, m._Resume),
            (T(g?.txtNewGame, "New game"), ButtonStyle.Secondary, m._Restart),
            (T(g?.txtSelectLevel, "Level map"), ButtonStyle.Secondary, m._GoBando),
            (T(g?.txtMainMenu, "Main menu"), ButtonStyle.Secondary, m._GoMainMenu),
            ("How to play", ButtonStyle.Secondary, () => HowToPlay.Show(e, HowToPlay.Bomber)),
        });
        m.gameOver = PanelWith(e, "gameOver", "Game over", main[70], new (string, ButtonStyle, Action)[]
        {
            (T(g?.txtNewGame, "New game"), ButtonStyle.Primary, m._newGame),
            (T(g?.txtSelectLevel, "Level map"), ButtonStyle.Secondary, m._GoBando),
            (T(g?.txtMainMenu, "Main menu"), ButtonStyle.Secondary, m._GoMainMenu),
        });
        m.rewardHelp_board = PanelWith(e, "rewardHelp_board", "One more life?", chara[21], new (string, ButtonStyle, Action)[]
        {
            (T(g?.txtWatchVideo, "Watch a video"), ButtonStyle.Primary, m._Reward_Help),
            (T(g?.txtCancel, "No, thanks"), ButtonStyle.Danger, m._Reward_Help_NO),
        }, T(g?.lblWatchVideo, "Watch a short video and play on with one life."));

        var layout = e.Create("layout").Add<bomber_layout>();
        layout.controls = controls;
        layout.hud = hud;
        layout.stats = cells;
        layout.buttons = new[] { pause, sound };
    }

    static SoundClip? TrySound(Engine e, string name)
    {
        try { return e.assets.Sound(name); }
        catch (AssetException ex) { Log.Once(ex.Message); return null; }
    }

    static void AddGhost(Engine e, SceneObject owner)
    {
        var ghost = e.Create("ghost", owner);
        ghost.EnsureSprite();
        ghost.SetShown(false);
        owner.Add<wrap_ghost>().ghost = ghost;
    }

    /// <summary>A button drawn by its own round art (the controls, pause).</summary>
    static SceneObject IconOnly(Engine e, string name, SceneObject? parent, Sprite icon, float size, Vector2 pos, Action? onClick)
    {
        var o = UiKit.Element(e, name, parent, new Vector2(size, size), pos);
        o.image = new UIImage { sprite = icon, preserveAspect = true };
        o.button = new UIButton();
        if (onClick != null) o.button.AddListener(onClick);
        return o;
    }

    /// <summary>A modal panel over a dimmer: title, optional picture and message, a column of buttons.</summary>
    static SceneObject PanelWith(Engine e, string name, string title, Sprite? picture, (string text, ButtonStyle style, Action onClick)[] buttons, string? message = null)
    {
        var root = UiKit.Dimmer(e, null, 60);
        root.name = name;
        float bh = 64, gap = 14;
        float top = 78 + (picture != null ? 104 : 0) + (message != null ? 74 : 0);
        float h = top + buttons.Length * (bh + gap) + 22;
        var panel = UiKit.Panel(e, "panel", root, new Vector2(400, h), Vector2.Zero);
        var t = UiKit.Label(e, "title", panel, title, 38, new Vector2(360, 56), new Vector2(0, h / 2 - 44), Palette.TextDark);
        float y = h / 2 - 84;
        if (picture != null)
        {
            var pic = UiKit.Element(e, "picture", panel, new Vector2(96, 96), new Vector2(0, y - 48));
            pic.image = new UIImage { sprite = picture, preserveAspect = true };
            y -= 104;
        }
        if (message != null)
        {
            UiKit.Label(e, "message", panel, message, 21, new Vector2(350, 64), new Vector2(0, y - 32), Palette.TextDark);
            y -= 74;
        }
        y -= 6;
        foreach (var (text, style, onClick) in buttons)
        {
            UiKit.Button(e, text, panel, text, new Vector2(300, bh), new Vector2(0, y - bh / 2), style, onClick);
            y -= bh + gap;
        }
        _ = t;
        return root;
    }
}

/// <summary>
/// Fits the board between the heads-up bar and the controls: below the board in a portrait window,
/// the pad left and the bomb right of it in a landscape one. Frames the camera on the board.
/// </summary>
public sealed class bomber_layout : Component
{
    public bomber_controls? controls;
    public SceneObject? hud;
    public SceneObject[] stats = Array.Empty<SceneObject>();
    public SceneObject[] buttons = Array.Empty<SceneObject>();

    public override void OnStart() => Fit();
    public override void OnResize() => Fit();

    void Fit()
    {
        var size = engine.canvas.size;
        float W = size.X, H = size.Y;
        bool landscape = W > H * 1.05f;
        float hudHeight = FitHud(landscape) + 16;
        float cell, bx, by;
        Vector2 pad, bombAt;
        float s; // direction button size
        if (landscape)
        {
            float side = Math.Clamp(W * 0.19f, 260, 380);
            float aw = W - 2 * side, ah = H - hudHeight - 24;
            cell = MathF.Min(aw / 17f, ah / 11f);
            bx = (W - 17 * cell) / 2;
            by = (H - hudHeight - 11 * cell) / 2;
            s = MathF.Min(side / 3.15f, 120);
            pad = new Vector2(side / 2, by + 11 * cell * 0.42f);
            bombAt = new Vector2(W - side / 2, pad.Y);
        }
        else
        {
            float aw = W - 20;
            float ah = H - hudHeight - 16 - 330;
            cell = MathF.Min(aw / 17f, ah / 11f);
            bx = (W - 17 * cell) / 2;
            float top = H - hudHeight - 8;
            by = top - 11 * cell;
            float below = by;
            s = MathF.Min(MathF.Min(below / 3.4f, W / 5.4f), 130);
            pad = new Vector2(W * 0.3f, below * 0.5f);
            bombAt = new Vector2(W * 0.77f, below * 0.5f);
        }
        if (controls != null)
        {
            Place(controls.up, pad + new Vector2(0, s), s);
            Place(controls.down, pad - new Vector2(0, s), s);
            Place(controls.left, pad - new Vector2(s, 0), s);
            Place(controls.right, pad + new Vector2(s, 0), s);
            Place(controls.bomb, bombAt, s * 1.45f);
        }
        // Camera: the board's 17 × 11 cells fill the rectangle (bx, by, 17 cell, 11 cell) of the canvas.
        float k = engine.canvas.scale;
        float ppu = cell * k;
        var cam = engine.camera;
        cam.orthographicSize = engine.height / (2f * ppu);
        float cx = (bx + 17 * cell / 2) * k, cy = (H - (by + 11 * cell / 2)) * k;
        cam.position = new Vector2(BomberBoard.cols / 2f - (cx - engine.width / 2f) / ppu, BomberBoard.rows / 2f - (engine.height / 2f - cy) / ppu);
    }

    /// <summary>One row of four stats in a wide window; in a tall one the level shares the top row with the buttons.</summary>
    float FitHud(bool landscape)
    {
        if (hud?.ui == null) return 64;
        float h = landscape ? 64 : 108;
        hud.ui.size = new Vector2(-16, h);
        float buttonsW = 136;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i].ui!;
            b.anchorMin = b.anchorMax = new Vector2(1, landscape ? 0.5f : 0.75f);
            b.pivot = new Vector2(1, 0.5f);
            buttons[i].position = new Vector3(i == 0 ? -72 : -14, landscape ? 0 : -2, 0);
        }
        for (int i = 0; i < stats.Length; i++)
        {
            var u = stats[i].ui!;
            if (landscape)
            {
                u.anchorMin = new Vector2(i / 4f, 0);
                u.anchorMax = new Vector2((i + 1) / 4f, 1);
                u.size = new Vector2(-buttonsW / 4f, 0);
                stats[i].position = new Vector3(12 - buttonsW * (i + 0.5f) / 4f, 0, 0);
            }
            else if (i == 0)
            {
                u.anchorMin = new Vector2(0, 0.5f);
                u.anchorMax = new Vector2(1, 1);
                u.size = new Vector2(-buttonsW - 16, 0);
                stats[i].position = new Vector3(-(buttonsW + 16) / 2 + 10, -2, 0);
            }
            else
            {
                u.anchorMin = new Vector2((i - 1) / 3f, 0);
                u.anchorMax = new Vector2(i / 3f, 0.5f);
                u.size = new Vector2(-8, 0);
                stats[i].position = new Vector3(8, 4, 0);
            }
        }
        return h;
    }

    static void Place(SceneObject? b, Vector2 centre, float size)
    {
        if (b?.ui == null) return;
        b.ui.anchorMin = b.ui.anchorMax = Vector2.Zero;
        b.ui.pivot = new Vector2(0.5f, 0.5f);
        b.ui.size = new Vector2(size, size);
        b.position = new Vector3(centre, 0);
    }
}
