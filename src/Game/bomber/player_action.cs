using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The hero: walks cell by cell under the direction controls with queued presses, places bombs,
/// opens and enters the gate, dies to flames and enemies (freeze, invincibility, power-ups lost).
/// The continuous twin wraps at the board edges and restarts the countdown on every press.
/// </summary>
public abstract class player_action_base : Component
{
    public static int rows = BomberBoard.rows;
    public static int cols = BomberBoard.cols;

    public List<SceneObject> tileBank = new();
    public SpriteSet? ballsSprites;
    public Audio? audioSource;
    public SoundClip? dat_bom_sound;
    public SoundClip? boom_sound;
    public bool boom_sound_status;
    public SceneObject? player_die_ani;
    public SceneObject? bomb_ani;
    public float speed;
    public int bomb_max = 3;
    public int enemy_remain = 3;
    public bool level_pass;
    public int len_boom;
    public bool press_status;
    public bool move_up, move_down, move_left, move_right;
    public bool move_status;
    public bool move_up_wait, move_down_wait, move_left_wait, move_right_wait;
    public bool player_dying;
    public float bat_tu_time;
    public int frame_time;
    public bool status_gate;
    public int change_image;
    public SpriteRenderer? sr;
    public bool can_move;
    public bool bat_tu_status = true;
    public bool move_bat_tu;
    public float bat_tu_time_move;
    public float wait_2s_to_start;
    public Animator? animator;

    /// <summary>A release seen by a control that the frame's input does not show (a stick back at rest).</summary>
    public bool extra_release;
    /// <summary>Sprite shown on the gate once it opens, and its swirl (look only).</summary>
    public Sprite? gate_open_sprite;
    public AnimSet? gate_open_anim;

    AnimSet? _up, _down, _left, _right, _idle, _start;

    protected abstract bool conti { get; }
    protected GamePlay_manager_base? match => BomberBoard.Match(conti);

    /// <summary>Start-up closes the gate on the classic board (the continuous one starts with it closed).</summary>
    protected virtual void CloseGate() => status_gate = false;
    /// <summary>The animation set shown while the hero stands.</summary>
    protected virtual string idleAnim => "chara_item_edit";

    public override void OnStart()
    {
        can_move = true;
        CloseGate();
        ballsSprites = engine.assets.Sprites("chara_item_edit");
        sr = obj.EnsureSprite();
        animator = obj.animator ??= new Animator();
        _start = engine.assets.Anim("move_up");
        _up = engine.assets.Anim("chara_item_edit_32");
        _down = engine.assets.Anim("chara_item_edit_29");
        _left = engine.assets.Anim("chara_item_edit_35");
        _right = engine.assets.Anim("chara_item_edit_38");
        _idle = engine.assets.Anim(idleAnim);
        animator.Play(_start);
        var gen = BomberBoard.Gen(conti);
        if (gen != null) tileBank = gen.tileBank;
        speed = Math.Clamp(prefs.GetFloat(PrefKeys.speed), 3f, 8f);
        audioSource ??= engine.audio;
    }

    /// <summary>Primary touch released this frame, or a direction key or pad button let go.</summary>
    bool Released()
    {
        var i = input;
        if (i.pointerReleased || extra_release) return true;
        var c = GameSettings.Of(engine).controls;
        return c.Released(i, GameAction.MoveUp) || c.Released(i, GameAction.MoveDown)
            || c.Released(i, GameAction.MoveLeft) || c.Released(i, GameAction.MoveRight);
    }

    public override void OnFrame()
    {
        float dt = time.deltaTime;
        // 1. warm-up
        if (wait_2s_to_start <= 2) wait_2s_to_start += dt;
        // 2. one boom however many bombs went off
        if (boom_sound_status)
        {
            boom_sound_status = false;
            audioSource?.Play(boom_sound);
        }
        // 3. death freeze
        if (bat_tu_status)
        {
            bat_tu_time += dt;
            if (bat_tu_time > 0.7f) { can_move = true; change_image = 3; }
        }
        // 4. invincibility runs out 2 s after the first press
        if (move_bat_tu)
        {
            if (bat_tu_status) bat_tu_time_move += dt;
            if (bat_tu_time_move > 2f) { bat_tu_status = false; bat_tu_time_move = 0; player_dying = false; }
        }
        // 5. look
        if (change_image == 3)
        {
            if (ballsSprites != null && sr != null) sr.sprite = ballsSprites[29];
            if (animator != null) animator.enabled = true;
            change_image = 0;
        }
        else if (change_image == 1)
        {
            if (ballsSprites != null && sr != null) sr.sprite = ballsSprites[45];
            if (animator != null) animator.enabled = false; // the death look stays until the freeze ends
            change_image = 2;
        }
        if (sr != null)
        {
            // blink while invincible after a death
            bool blink = player_dying && ((int)(bat_tu_time * 8) & 1) == 1;
            sr.color = blink ? new Color(255, 255, 255, 110) : Color.White;
        }
        // 6. gate
        if (enemy_remain == 0)
        {
            status_gate = true;
            int end = Math.Min(rows * (cols + 1), tileBank.Count);
            for (int i = 0; i < end; i++)
            {
                var c = tileBank[i];
                if (c.name != "nomoveB_brick-GATE-FINISH") continue;
                c.name = "GATE-FINISH";
                if (gate_open_sprite != null && c.sprite != null) c.sprite.sprite = gate_open_sprite;
                if (gate_open_anim != null) (c.animator ??= new Animator()).Play(gate_open_anim);
                break;
            }
        }
        // 7. release
        if (Released() && wait_2s_to_start >= 2 && move_bat_tu)
        {
            press_status = false;
            var m = match;
            if (m != null && !m.start_game) m.start_game = true;
        }
        extra_release = false;
        // 8. step
        bool stepped = false;
        if (can_move)
        {
            int dir = move_up ? 0 : move_down ? 1 : move_left ? 2 : move_right ? 3 : -1;
            if (dir >= 0) { Step(dir, speed * dt); stepped = true; }
        }
        if (!stepped && animator != null && _idle != null) animator.Play(_idle);
        // 9. rest
        if (!move_status)
        {
            frame_time = 0;
            var p = obj.position;
            obj.position = new Vector3(BomberBoard.Snap(p.X), BomberBoard.Snap(p.Y), 0);
            if (move_up_wait) { move_status = true; move_up = true; move_up_wait = false; }
            else if (move_down_wait) { move_status = true; move_down = true; move_down_wait = false; }
            else if (move_left_wait) { move_status = true; move_left = true; move_left_wait = false; }
            else if (move_right_wait) { move_status = true; move_right = true; move_right_wait = false; }
        }
    }

    SceneObject? CellAt(int c, int r) => BomberBoard.Cell(tileBank, c, r);

    static bool HasFraction(float v) => v != (int)v;

    Vector3 MoveToward(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0) return to;
        return from + d / len * maxStep;
    }

    void Play(AnimSet? set) { if (animator != null && set != null) animator.Play(set); }

    // Directions as WrapAt numbers them: 0 up, 1 down, 2 left, 3 right.
    static readonly (int dx, int dy)[] Directions = { (0, 1), (0, -1), (-1, 0), (1, 0) };

    ref bool Moving(int dir)
    {
        switch (dir)
        {
            case 0: return ref move_up;
            case 1: return ref move_down;
            case 2: return ref move_left;
            default: return ref move_right;
        }
    }

    AnimSet? WalkAnim(int dir) => dir switch { 0 => _up, 1 => _down, 2 => _left, _ => _right };

    /// <summary>
    /// One frame's walk of dist in direction dir. The two halves differ: up and right check the cell ahead of the
    /// whole coordinate and stop as they cross into it (a long step is split at the checked cell); down and left
    /// truncate onto the cell they leave, so the first frame off a centre already crosses a whole coordinate and
    /// they stop only at a crossing from the second frame of a cell on (frame_time), snapping to the cell entered.
    /// </summary>
    void Step(int dir, float dist)
    {
        var (dx, dy) = Directions[dir];
        bool ahead = dx + dy > 0;
        bool horizontal = dx != 0;
        // the down walk shows its look only when the edge did not take the step
        if (dir != 1) Play(WalkAnim(dir));
        var p = obj.position;
        if (WrapAt(dir, p)) return;
        if (dir == 1) Play(_down);
        float along = horizontal ? p.X : p.Y;
        int cell = ahead ? (int)along + 1 : HasFraction(along) ? (int)along : (int)along - 1;
        ref bool moving = ref Moving(dir);
        if (BomberBoard.BlocksHero(horizontal ? CellAt(cell, (int)p.Y) : CellAt((int)p.X, cell)))
        {
            move_status = false;
            moving = false;
            return;
        }
        if (!ahead) frame_time++;
        var n = MoveToward(p, new Vector3(p.X + dx, p.Y + dy, 0), dist);
        ref float m = ref horizontal ? ref n.X : ref n.Y;
        float rest = 0;
        bool crossed;
        if (ahead)
        {
            rest = Split(ref m, along, cell, dist);
            crossed = (int)m > (int)along;
        }
        else
        {
            crossed = (int)m != (int)along && frame_time >= 2;
            if (crossed)
            {
                m = (int)m + 1;
                frame_time = 0;
            }
        }
        if (crossed && !press_status)
        {
            move_status = false;
            moving = false;
        }
        obj.position = n;
        if (rest > 0 && moving) Step(dir, rest);
    }

    /// <summary>
    /// Up and right, a long step (a hitch) could end nearer the cell after the one checked free, where the snap or
    /// the next check would find the hero inside it. Such a step stops at the checked cell's centre, and the rest
    /// of it (returned) walks on from there after its own check. Normal frames never come near.
    /// </summary>
    static float Split(ref float v, float from, int checkedCell, float dist)
    {
        if (BomberBoard.Snap(v) <= checkedCell) return 0;
        v = checkedCell;
        return dist - (checkedCell - from);
    }

    /// <summary>
    /// A step in direction dir (0 up, 1 down, 2 left, 3 right) from p at the board's edge; true when it was taken
    /// there. The classic board's border stones stop the hero before it gets there.
    /// </summary>
    protected virtual bool WrapAt(int dir, Vector3 p) => false;

    // ---------------------------------------------------------------- controls

    void Press(ref bool dir, ref bool wait)
    {
        Pressed();
        move_bat_tu = true;
        if (move_status) wait = true;
        else { move_status = true; press_status = true; dir = true; }
    }

    /// <summary>Every direction press, before it moves the hero.</summary>
    protected virtual void Pressed() { }

    public void press_UP() => Press(ref move_up, ref move_up_wait);
    public void press_Down() => Press(ref move_down, ref move_down_wait);
    public void press_Left() => Press(ref move_left, ref move_left_wait);
    public void press_Right() => Press(ref move_right, ref move_right_wait);

    public void DatBomb()
    {
        var m = match;
        if (m == null || bomb_ani == null) return;
        bomb_max = m.bom_max;
        if (m.bomb_count >= bomb_max) return;
        var p = obj.position;
        engine.Spawn(bomb_ani, new Vector3(BomberBoard.Snap(p.X), BomberBoard.Snap(p.Y), 0));
        m.bomb_count++;
        m.bombs_used++;
        audioSource?.Play(dat_bom_sound);
    }

    // ---------------------------------------------------------------- contacts

    public override void OnContact(SceneObject other)
    {
        var m = match;
        if (m == null || !m.start_game) return;
        var g = DontDestroy_manager.Live(engine);
        if (other.name == "GATE-FINISH" && status_gate)
        {
            bool first = !m.pass_level;
            level_pass = true;
            m.pass_level = true;
            // the one place a bomber level is won: the progress, the records and the next board's card follow it
            if (first) LevelWins.Raise(engine, new LevelWin(RecordKey.Bomber(conti, g?.level ?? 1), m.Result()));
        }
        if ((other.tag == "explo" || other.tag == "enemy") && !bat_tu_status)
        {
            _player_SetDefault();
            can_move = false;
            player_dying = true;
            if (g != null)
            {
                g.life_left--;
                m.lives_lost++;
                m.life_remain_txt?.SetNumber("Left ", g.life_left);
            }
            if (player_die_ani != null) engine.Remove(engine.Spawn(player_die_ani, obj.position, 0f), 0.75f);
            bat_tu_time = 0;
            change_image = 1;
            bat_tu_time_move = 0;
            bat_tu_status = true;
            move_bat_tu = false;
        }
    }

    public void _player_SetDefault()
    {
        BomberBoard.StorePowerUpDefaults(prefs);
        speed = 3;
        if (match is { } m) { m.bom_max = 2; m.bom_dai = 1; }
    }
}

public sealed class player_action : player_action_base
{
    public static player_action? instances;
    protected override bool conti => false;
    public override void OnCreate() => _MakeInstance();
    public void _MakeInstance() => Instances.Make(ref instances, this);
}

public sealed class player_action_conti : player_action_base
{
    public static player_action_conti? instances;
    protected override bool conti => true;
    public override void OnCreate() => _MakeInstance();
    public void _MakeInstance() => Instances.Make(ref instances, this);

    protected override void CloseGate() { }
    protected override string idleAnim => "MainGame";

    // The countdown runs again from every press (a rewarded continue stops it until then).
    protected override void Pressed()
    {
        if (match is { } m) m.time_countdown = true;
    }

    // Row 0 and row rows are one row shown at both edges, and so are column 0 and column cols.
    protected override bool WrapAt(int dir, Vector3 p)
    {
        switch (dir)
        {
            case 0 when p.Y + 0.3f >= rows: Wrap(new Vector3((int)(p.X + 0.3f), 0, 0), ref move_up, 0); return true;
            case 1 when p.Y <= 0.3f: Wrap(new Vector3((int)(p.X + 0.3f), rows, 0), ref move_down, 1); return true;
            case 2 when p.X <= 0.3f: Wrap(new Vector3(cols, (int)(p.Y + 0.3f), 0), ref move_left, 2); return true;
            case 3 when p.X + 0.3f >= cols: Wrap(new Vector3(0, (int)(p.Y + 0.3f), 0), ref move_right, 3); return true;
            default: return false;
        }
    }

    void Wrap(Vector3 to, ref bool flag, int dir)
    {
        obj.position = to;
        obj.body?.Teleport();
        move_status = false;
        if (!press_status) { flag = false; return; }
        switch (dir)
        {
            case 0: press_UP(); break;
            case 1: press_Down(); break;
            case 2: press_Left(); break;
            default: press_Right(); break;
        }
    }
}
