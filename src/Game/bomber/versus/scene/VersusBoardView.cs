using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Draws the arena's match with the bomber's art: a scene object for every cell, flame, bomb, player and effect,
/// made once and only shown, hidden and given a frame each time the arena has stepped. World units are cells:
/// cell (x, y) is drawn at (x, y), as on the single-player board. Reads the match, never writes it.
/// </summary>
public sealed class VersusBoardView : Component
{
    const int OrderFloor = -20, OrderCell = 0, OrderPower = 1, OrderBomb = 5, OrderHero = 11, OrderShield = 12,
        OrderFlame = 20, OrderFx = 25, OrderFall = 30, OrderTrouble = 31;
    const int N = VersusMatch.CellCount, W = VersusMatch.W, H = VersusMatch.H;
    const float U = VersusMatch.Unit;

    public VersusArena arena = null!;

    readonly SceneObject[] _cells = new SceneObject[N], _flames = new SceneObject[N];
    readonly SceneObject[] _bombs = new SceneObject[VersusMatch.BombPool];
    readonly SceneObject[] _heroes = new SceneObject[VersusSlots.Count], _ghosts = new SceneObject[VersusSlots.Count],
        _shields = new SceneObject[VersusSlots.Count], _troubles = new SceneObject[VersusSlots.Count];
    readonly Vector2[] _last = new Vector2[VersusSlots.Count];
    readonly long[] _movedAt = new long[VersusSlots.Count];
    SceneObject _fallStone = null!, _fallShadow = null!;

    // ---- art ----
    Sprite _stone = null!, _border = null!, _brick = null!, _shield = null!;
    readonly Sprite?[] _power = new Sprite?[8];
    readonly Sprite?[] _trouble = new Sprite?[8];
    Sprite[] _bomb = [], _centre = [], _straight = [], _tip = [], _brickBreak = [], _heroDeath = [], _dust = [];
    /// <summary>Per slot and direction (as <see cref="VersusDir"/> − 1): stand, step a, passing, step b.</summary>
    readonly Sprite[][][] _walk = new Sprite[VersusSlots.Count][][];

    // ---- effects: a fixed pool played by the arena's steps ----
    const int FxCount = 48;
    readonly SceneObject[] _fx = new SceneObject[FxCount];
    readonly Sprite[]?[] _fxFrames = new Sprite[FxCount][];
    readonly long[] _fxStart = new long[FxCount];
    readonly float[] _fxFps = new float[FxCount];
    int _fxNext;

    public static VersusBoardView Build(Engine e, VersusArena arena)
    {
        var v = e.Create("versus_board").Add<VersusBoardView>();
        v.arena = arena;
        v.Make();
        return v;
    }

    void Make()
    {
        var e = engine;
        var main = e.assets.Sprites("Main_resource");
        var vs = e.assets.Sprites(VersusLook.Sheet);
        _stone = main.Get("stone");
        _border = main.Get("stone_border");
        _brick = main.Get("brick");
        _shield = main.Get("shield");
        _power[(int)VersusPower.Bomb] = main.Get("them_bom");
        _power[(int)VersusPower.Flame] = main.Get("bom_dai");
        _power[(int)VersusPower.Speed] = main.Get("di_nhanh");
        _power[(int)VersusPower.Kick] = vs.Get("power_kick");
        _power[(int)VersusPower.Shield] = vs.Get("power_shield");
        _power[(int)VersusPower.Skull] = vs.Get("power_skull");
        for (var t = VersusTrouble.Slow; t <= VersusTrouble.AutoBombs; t++) _trouble[(int)t] = vs.Get(VersusLook.TroubleFrame(t)!);
        _bomb = e.assets.Anim("bomb").frames;
        _centre = e.assets.Anim("flame_center").frames;
        _straight = e.assets.Anim("flame_straight").frames;
        _tip = e.assets.Anim("flame_tip").frames;
        _brickBreak = e.assets.Anim("brick_break").frames;
        _heroDeath = e.assets.Anim("hero_death").frames;
        _dust = e.assets.Anim("dust").frames;
        string[] dirs = ["up", "down", "left", "right"];
        for (int s = 0; s < VersusSlots.Count; s++)
        {
            string p = VersusLook.FramePrefix[s];
            _walk[s] = new Sprite[4][];
            for (int d = 0; d < 4; d++)
                _walk[s][d] = [vs.Get($"{p}_stand_{dirs[d]}"), vs.Get($"{p}_{dirs[d]}_a"), vs.Get($"{p}_{dirs[d]}_pass"), vs.Get($"{p}_{dirs[d]}_b")];
        }

        Sprite light = main.Get("floor_light"), dark = main.Get("floor_dark");
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var f = e.Create("versus_floor");
                f.position = new Vector3(x, y, 0);
                f.sprite = new SpriteRenderer { sprite = (x + y) % 2 == 0 ? light : dark, order = OrderFloor };
                int i = VersusMatch.Index(x, y);
                _cells[i] = Piece("versus_cell", x, y, OrderCell);
                _flames[i] = Piece("versus_flame", x, y, OrderFlame);
            }
        for (int b = 0; b < _bombs.Length; b++) _bombs[b] = Piece("versus_bomb", 0, 0, OrderBomb);
        for (int s = 0; s < VersusSlots.Count; s++)
        {
            _heroes[s] = Piece("versus_player", 0, 0, OrderHero);
            _ghosts[s] = Piece("versus_ghost", 0, 0, OrderHero);
            _shields[s] = e.Create("versus_shield", _heroes[s]);
            _shields[s].sprite = new SpriteRenderer { sprite = _shield, order = OrderShield };
            _shields[s].scale = new Vector3(1.12f, 1.12f, 1);
            _troubles[s] = e.Create("versus_trouble", _heroes[s]);
            _troubles[s].sprite = new SpriteRenderer { order = OrderTrouble };
            _troubles[s].scale = new Vector3(0.5f, 0.5f, 1);
            _troubles[s].position = new Vector3(0.32f, 0.62f, 0);
        }
        for (int i = 0; i < FxCount; i++) _fx[i] = Piece("versus_fx", 0, 0, OrderFx);
        _fallShadow = Piece("versus_fall_shadow", 0, 0, OrderPower);
        _fallShadow.sprite!.sprite = vs.Get("fall_shadow");
        _fallStone = Piece("versus_fall", 0, 0, OrderFall);
        _fallStone.sprite!.sprite = _stone;
        if (arena.match.wrap) edge_markers.Build(e, OrderFloor + 1);
        Sync();
    }

    SceneObject Piece(string name, float x, float y, int order)
    {
        var o = engine.Create(name);
        o.position = new Vector3(x, y, 0);
        o.sprite = new SpriteRenderer { order = order };
        o.SetShown(false);
        return o;
    }

    /// <summary>Starts the effect of something that happened in the match (a brick breaking, a player dying, a stone landing).</summary>
    public void Happened(in VersusEvent e)
    {
        switch (e.kind)
        {
            case VersusEventKind.BrickBroken: Play(_brickBreak, 14, e.cell); break;
            case VersusEventKind.Died:
                ref var p = ref arena.match.players[e.slot];
                Play(_heroDeath, 8, new Vector2(p.x / U, p.y / U));
                break;
            case VersusEventKind.StoneFell:
            case VersusEventKind.Kicked: Play(_dust, 12, e.cell); break;
        }
    }

    void Play(Sprite[] frames, float fps, int cell) => Play(frames, fps, new Vector2(cell % W, cell / W));

    void Play(Sprite[] frames, float fps, Vector2 at)
    {
        int i = _fxNext;
        _fxNext = (_fxNext + 1) % FxCount;
        _fxFrames[i] = frames;
        _fxFps[i] = fps;
        _fxStart[i] = arena.steps;
        _fx[i].position = new Vector3(at, 0);
    }

    /// <summary>Shows the match as it is now.</summary>
    public void Sync()
    {
        var m = arena.match;
        long t = arena.steps;
        for (int i = 0; i < N; i++)
        {
            var o = _cells[i];
            Sprite? look = m.cells[i] switch
            {
                VersusCell.Stone => !m.wrap && IsFrame(i) ? _border : _stone,
                VersusCell.Brick => _brick,
                VersusCell.PowerUp => _power[(int)m.powers[i]],
                _ => null,
            };
            Show(o, look);
            if (look != null) o.sprite!.order = m.cells[i] == VersusCell.PowerUp ? OrderPower : OrderCell;
            Flame(m, i);
        }
        for (int b = 0; b < _bombs.Length; b++)
        {
            ref var bomb = ref m.bombs[b];
            var o = _bombs[b];
            if (!bomb.active) { Show(o, null); continue; }
            // a fuse near its end flickers faster
            int frame = bomb.fuse < VersusMatch.TicksPerSecond ? bomb.fuse / 4 : bomb.fuse / 8;
            Show(o, _bomb[frame % _bomb.Length]);
            var at = new Vector2(bomb.cell % W, bomb.cell / W);
            if (bomb.slide != VersusDir.None) at += Along(bomb.slide) * (bomb.slideTimer / (float)VersusMatch.SlideTicks);
            o.position = new Vector3(at, 0);
        }
        for (int s = 0; s < VersusSlots.Count; s++) Player(m, s, t);
        Falling(m);
        for (int i = 0; i < FxCount; i++)
        {
            var frames = _fxFrames[i];
            if (frames == null) continue;
            int f = (int)((t - _fxStart[i]) * _fxFps[i] / VersusMatch.TicksPerSecond);
            if (f >= frames.Length) { _fxFrames[i] = null; Show(_fx[i], null); }
            else Show(_fx[i], frames[f]);
        }
    }

    static bool IsFrame(int i)
    {
        int x = i % W, y = i / W;
        return x == 0 || y == 0 || x == W - 1 || y == H - 1;
    }

    static Vector2 Along(VersusDir d) => d switch
    {
        VersusDir.Up => Vector2.UnitY,
        VersusDir.Down => -Vector2.UnitY,
        VersusDir.Left => -Vector2.UnitX,
        VersusDir.Right => Vector2.UnitX,
        _ => Vector2.Zero,
    };

    static void Show(SceneObject o, Sprite? look)
    {
        if (look == null)
        {
            if (o.shown) o.SetShown(false);
            return;
        }
        o.sprite!.sprite = look;
        if (!o.shown) o.SetShown(true);
    }

    /// <summary>
    /// A burning cell's piece from its burning neighbours: the centre where arms cross or a blast began, an arm
    /// between two, a tip at an arm's end; flaring in and fading over the flame's half second.
    /// </summary>
    void Flame(VersusMatch m, int i)
    {
        var o = _flames[i];
        int left = m.flame[i];
        if (left == 0) { Show(o, null); return; }
        int f = Math.Clamp((VersusMatch.FlameTicks - left) * _centre.Length / VersusMatch.FlameTicks, 0, _centre.Length - 1);
        bool up = Burning(m, i, VersusDir.Up), down = Burning(m, i, VersusDir.Down),
            l = Burning(m, i, VersusDir.Left), r = Burning(m, i, VersusDir.Right);
        bool vertical = up || down, horizontal = l || r;
        Sprite look;
        float turn = 0;
        if (m.bombAt[i] >= 0 || (vertical && horizontal) || !(vertical || horizontal)) look = _centre[f];
        else if (horizontal && l && r) look = _straight[f];
        else if (vertical && up && down) { look = _straight[f]; turn = 90; }
        // a tip points away from the arm it ends
        else if (down) look = _tip[f];
        else if (up) { look = _tip[f]; turn = 180; }
        else if (l) { look = _tip[f]; turn = -90; }
        else { look = _tip[f]; turn = 90; }
        o.rotation = turn;
        Show(o, look);
    }

    static bool Burning(VersusMatch m, int i, VersusDir d)
    {
        int n = m.Step(i, d);
        return n >= 0 && m.flame[n] > 0;
    }

    void Player(VersusMatch m, int s, long t)
    {
        ref var p = ref m.players[s];
        var hero = _heroes[s];
        var ghost = _ghosts[s];
        if (!p.alive)
        {
            Show(hero, null);
            Show(ghost, null);
            return;
        }
        var at = new Vector2(p.x / U, p.y / U);
        if (at != _last[s]) _movedAt[s] = t;
        _last[s] = at;
        int dir = p.facing == VersusDir.None ? 1 : (int)p.facing - 1;
        // walking shows the cycle at 8 frames a second, standing still the first frame
        bool walking = t - _movedAt[s] <= 1;
        var look = _walk[s][dir][walking ? (int)(t * 8 / VersusMatch.TicksPerSecond % 4) : 0];
        Show(hero, look);
        // lower on the board is nearer: drawn over what stands above it
        hero.position = new Vector3(at, at.Y * 0.01f);
        var tint = Color.White;
        if (p.grace > 0 && (t / 4) % 2 == 0) tint = new Color(255, 255, 255, 110);
        else if (p.trouble != VersusTrouble.None)
        {
            // a slow purple pulse, the skull's colour, strong enough to catch the eye in a small window
            float k = 0.5f + 0.5f * MathF.Sin(t * 0.25f);
            tint = new Color((byte)(255 - 95 * k), (byte)(255 - 140 * k), 255, 255);
        }
        hero.sprite!.color = tint;
        Show(_shields[s], p.shield ? _shield : null);
        var trouble = _trouble[(int)p.trouble];
        Show(_troubles[s], trouble);
        if (trouble != null)
        {
            // the icon bobs and swells with the pulse
            float k = 0.5f + 0.5f * MathF.Sin(t * 0.25f), size = 0.56f + 0.1f * k;
            _troubles[s].position = new Vector3(0.34f, 0.64f + 0.05f * MathF.Sin(t * 0.2f), -0.01f);
            _troubles[s].scale = new Vector3(size, size, 1);
        }
        // on the wrap board a player crossing an edge shows on both sides
        float dx = 0, dy = 0;
        if (m.wrap)
        {
            if (at.X > W - 1) dx = -W;
            if (at.Y > H - 1) dy = -H;
        }
        if (dx != 0 || dy != 0)
        {
            Show(ghost, look);
            ghost.position = new Vector3(at.X + dx, at.Y + dy, (at.Y + dy) * 0.01f);
            ghost.sprite!.color = tint;
        }
        else Show(ghost, null);
    }

    /// <summary>While the arena closes: the next stone comes down over its cell, its shadow growing under it.</summary>
    void Falling(VersusMatch m)
    {
        int next = -1, until = 0;
        if (m.phase is VersusPhase.Playing or VersusPhase.Ending)
        {
            int d = m.roundTick - m.roundTicks - 1;
            until = d < 0 ? -d : VersusMatch.FallTicks - d % VersusMatch.FallTicks;
            if (until <= VersusMatch.FallTicks)
                for (int k = m.fallIndex; k < N; k++)
                    if (m.cells[m.spiral[k]] != VersusCell.Stone) { next = m.spiral[k]; break; }
        }
        if (next < 0)
        {
            Show(_fallStone, null);
            Show(_fallShadow, null);
            return;
        }
        float fall = until / (float)VersusMatch.FallTicks;
        var at = new Vector2(next % W, next / W);
        _fallStone.position = new Vector3(at.X, at.Y + 3.2f * fall * fall, -0.5f);
        float k2 = 0.45f + 0.55f * (1 - fall);
        _fallShadow.position = new Vector3(at, 0);
        _fallShadow.scale = new Vector3(k2, k2, 1);
        Show(_fallStone, _stone);
        Show(_fallShadow, _fallShadow.sprite!.sprite);
    }
}
