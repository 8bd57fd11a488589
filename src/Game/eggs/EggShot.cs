using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The shot egg, shared by both egg modes: firing by release inside the band, flight at constant speed
/// with mirror bounces off the walls tagged "left", landing on the first grid egg ("ball") or the top bar
/// ("top_bar"), the choice of the landing cell, the match search, the hanging-egg search, the falling
/// eggs and the hand-over of the next egg's colour. The two twins (<see cref="shooting_egg"/> and the map
/// mode's) fill in the few rules that differ by overriding the hooks at the bottom.
/// </summary>
public abstract class EggShot : Component
{
    // ---- firing, flight and landing
    public float y_space = 0.9f;
    public Vector2 shooting_position = EggGrid.shooter_cell;
    public bool _move;
    public Vector2 root;
    public Vector2 root_temp;
    public Vector2 _target;
    public Vector2 pre_transform;
    public bool colide_left;
    public bool colider_status = true;
    public int top_wall_y = 30;
    public Vector2 tempos_new;
    public bool start_play;
    public bool ball_down_status;
    public Body? myBody;
    public List<SceneObject> tileBank = new();
    public SpriteSet ballsSprites = null!;
    public SceneObject? pre_shooting_ball;
    public SceneObject? shooting_ball;
    public int randomm;
    /// <summary>The firing sound.</summary>
    public SoundClip? buttonClick;

    // ---- matching and falling
    public int score_ball_line;
    public int score_ball_fall;
    public List<SceneObject> ballFall = new();
    /// <summary>Break-effect template, cloned at each removed egg.</summary>
    public SceneObject? ball_boom_anim;
    /// <summary>Falling-egg template, cloned at each dropped egg.</summary>
    public SceneObject? ball_fall_spawner;
    /// <summary>How long a break effect lives.</summary>
    public float boom_life = 0.36f;

    /// <summary>Turns completed since the screen opened (tests and the monkey run read it).</summary>
    public int turns;

    /// <summary>The group being matched (the endless twin floats its points over it).</summary>
    protected List<SceneObject> _group = new();

    /// <summary>Flight speed, world units per second of game clock.</summary>
    protected abstract float speed { get; }

    public override void OnCreate()
    {
        myBody = obj.body;
        ballsSprites = engine.assets.Sprites("eggs_resource");
        // Clones share the template's lists; every shot keeps its own scratch lists.
        ballFall = new List<SceneObject>();
        _group = new List<SceneObject>();
        MakeInstance();
    }

    public override void OnStart()
    {
        root = obj.position2;
        if (myBody != null)
        {
            myBody.kind = BodyKind.Dynamic;
            myBody.gravityScale = 0;
            myBody.velocity = Vector2.Zero;
            myBody.continuous = true;
        }
        TakeGrid();
        randomm = EggGrid.ColourOf(obj);
    }

    public override void OnFrame()
    {
        if (input.pointerReleased && !input.pointerOverUi)
            Release(engine.camera.ScreenToWorld(input.pointer));
        if (_move) _moveToPoint();
    }

    /// <summary>A release fires only below this height (and above the shooter): higher up is the grid, not an aim.</summary>
    public const float fire_band_top = 28f;

    /// <summary>
    /// A release at world point <paramref name="p"/> (a lifted touch, or the keyboard's fire along the aim
    /// line): fires when the game is live, the point lies in the firing band and the egg rests at the shooter.
    /// </summary>
    public virtual void Release(Vector2 p)
    {
        if (ResumeCountdown.Holds(engine)) return; // the help or the 3-2-1 is up: not the game's input
        start_play = true;
        if (!CanFire()) return;
        if (p.Y < fire_band_top && p.Y > shooting_position.Y)
        {
            ball_down_status = false;
            if (atShooter) Fire(p);
        }
    }

    /// <summary>The egg rests at the shooter (while it flies its y is above the shooter's).</summary>
    public bool atShooter => obj.position.Y == shooting_position.Y;

    protected void Fire(Vector2 p)
    {
        if (controller is { } c) c.shots++;
        engine.audio.Play(buttonClick);
        colide_left = false;
        colider_status = true;
        root = shooting_position;
        root_temp = shooting_position;
        _target = p;
        _move = true;
    }

    /// <summary>One flight step: bounce if a wall was touched, then move towards a target pushed ever further along the line.</summary>
    public void _moveToPoint()
    {
        float step = speed * FlightFrameTime(time.deltaTime, time.targetFrameRate);
        if (step <= 0) return; // a stopped clock moves nothing
        pre_transform = obj.position2;
        var next = FlightStep(pre_transform, step, ref root, ref root_temp, ref _target, ref colide_left);
        obj.position = new Vector3(next, 0);
    }

    /// <summary>
    /// The flight's arithmetic, for the egg in flight and for the aim guide's prediction alike: from
    /// <paramref name="position"/>, bounce when <paramref name="bounce"/> is set, then one step of
    /// <paramref name="step"/> units. Returns the new position.
    /// </summary>
    public static Vector2 FlightStep(Vector2 position, float step, ref Vector2 root, ref Vector2 root_temp, ref Vector2 target, ref bool bounce)
    {
        if (bounce)
        {
            bounce = false;
            var q = position;
            target = new Vector2(root_temp.X, 2 * q.Y - root_temp.Y);
            root = q;
            root_temp = q;
        }
        var next = MoveTowards(root, target, step);
        target = 2 * target - root;
        // Keep the target a sane distance ahead: doubling every frame would overflow on a long flight.
        var ahead = target - next;
        if (ahead.LengthSquared() > 1e6f) target = next + Vector2.Normalize(ahead) * 100f;
        root = next;
        return next;
    }

    /// <summary>Flight speed, world units per second of game clock.</summary>
    public float flightSpeed => speed;

    /// <summary>
    /// The time one flight step covers. A frame within a quarter of the target frame's length counts as exactly
    /// one target frame: the speed is the same on average, and the flight no longer depends on the frames' small
    /// jitter, so the aim guide can tell where it lands. A longer or shorter frame (a hitch, no frame cap) counts
    /// as it is.
    /// </summary>
    public static float FlightFrameTime(float frameTime, int targetFrameRate)
    {
        if (frameTime <= 0 || targetFrameRate <= 0) return frameTime;
        float nominal = 1f / targetFrameRate;
        return MathF.Abs(frameTime - nominal) <= 0.25f * nominal ? nominal : frameTime;
    }

    /// <summary>Whether a release at world point <paramref name="p"/> would fire now.</summary>
    public virtual bool WouldFire(Vector2 p) => CanFire() && !ResumeCountdown.Holds(engine) && p.Y < 28 && p.Y > shooting_position.Y && atShooter;

    static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len < 1e-6f) return to;
        return from + d / len * maxStep;
    }

    public override void OnContact(SceneObject other)
    {
        if (!colider_status) return;
        if (other.tag == "left") colide_left = true;
        if (other.tag != "top_bar" && other.tag != "ball") return;
        Land(other);
    }

    // Only the walls, the top bar and the grid eggs stop the flight; anything else (a falling egg) is flown through.
    public override bool StopsAt(SceneObject other) =>
        colider_status && other.tag is "left" or "top_bar" or "ball";

    /// <summary>The landing, the whole turn, within the one contact call.</summary>
    void Land(SceneObject other)
    {
        colider_status = false;
        ball_down_status = true;
        // The swept body stops at its first touch, which may be short of where the last step put it.
        root = obj.position2;
        var t = root;
        obj.position = new Vector3(shooting_position, 0);
        myBody?.Teleport();
        _move = false;

        // Eggs met in the same step as another egg or the top bar: the nearest egg decides, whatever order
        // the touches come in, so the aim guide can tell the landing beforehand.
        var ball = ShotProbe.NearestNewEgg(tileBank, obj, t, pre_transform) ?? (other.tag == "ball" ? other : null);
        tempos_new = LandingCell(t, pre_transform, ball, out float line);
        KeepTopLine(line);
        pre_transform.Y = EggGrid.WorldYToGrid(pre_transform.Y);

        var cell = tileBank[EggGrid.getPosInt(tempos_new)];
        cell.EnsureSprite().sprite = EggGrid.SpriteOf(ballsSprites, EggGrid.ColourOf(obj));
        cell.SetShown(true);
        floodFill(tempos_new);
        turns++;
    }

    /// <summary>
    /// The landing cell, in grid coordinates, of a flight stopped at world point <paramref name="t"/> after a step
    /// from <paramref name="pre"/>, touching the grid egg <paramref name="ball"/> (or, with none, the top bar).
    /// Changes nothing: the aim guide asks it too. <paramref name="line"/>: the top line the landing was held under.
    /// </summary>
    public Vector2 LandingCell(Vector2 t, Vector2 pre, SceneObject? ball, out float line)
    {
        var c = ball != null ? new Vector2(ball.position.X, EggGrid.WorldYToGrid(ball.position.Y)) : TopBarContact(t);
        line = TopLine(ref t, pre, c);
        t.Y = EggGrid.WorldYToGrid(t.Y);
        pre.Y = EggGrid.WorldYToGrid(pre.Y);
        return EggGrid.find_new_pos(tileBank, t, pre, c, usableParity);
    }

    /// <summary>Stores the landing cell in <see cref="tempos_new"/>.</summary>
    public void find_new_pos(Vector2 tempos, Vector2 pre_pos, Vector2 col_pos) =>
        tempos_new = EggGrid.find_new_pos(tileBank, tempos, pre_pos, col_pos, usableParity);

    /// <summary>The match search from the landing cell; removes a group of 3 or more, then the hanging search if still live.</summary>
    public void floodFill(Vector2 pos)
    {
        char colour = obj.name.Length > 0 ? obj.name[0] : '0';
        string colourName = EggGrid.names[EggGrid.ColourOf(obj)];
        EggGrid.CollectGroup(tileBank, EggGrid.getPosInt(pos), colour, _group);
        if (_group.Count > 2)
        {
            score_ball_line = _group.Count;
            AddScore(_group.Count);
            for (int i = 0; i < _group.Count; i++)
            {
                var g = _group[i];
                g.name = colourName;
                g.SetShown(false);
                Break(g);
            }
        }
        else
            for (int i = 0; i < _group.Count; i++) _group[i].name = colourName;
        _group.Clear();

        if (EggGrid.AnyInBottomRow(tileBank)) isLive = -1;
        if (isLive == 1) ball_fall();
    }

    void Break(SceneObject cell)
    {
        if (ball_boom_anim == null) return;
        var fx = engine.Clone(ball_boom_anim, cell.worldPosition, 0);
        if (fx.sprite != null) fx.sprite.color = EggColours.Of(EggGrid.ColourOf(cell));
        engine.Remove(fx, boom_life);
    }

    /// <summary>The hanging-egg search: every egg with no chain of eggs up to the seeds drops.</summary>
    public void ball_fall()
    {
        EggGrid.FindHanging(tileBank, hangingSeedFrom, ballFall);
        score_ball_fall = ballFall.Count;
        AddScore(score_ball_fall);
        ball_fall_and_destroy();
    }

    /// <summary>Drops the hanging eggs and hands the next egg's colour to the shot egg.</summary>
    public void ball_fall_and_destroy()
    {
        for (int i = 0; i < ballFall.Count; i++)
        {
            var cell = ballFall[i];
            if (ball_fall_spawner == null) continue;
            var f = engine.Clone(ball_fall_spawner, cell.worldPosition, 0);
            f.EnsureSprite().sprite = EggGrid.SpriteOf(ballsSprites, EggGrid.ColourOf(cell));
            f.name = cell.name;
        }
        ballFall.Clear();

        if (pre_shooting_ball != null)
        {
            int c = EggGrid.ColourOf(pre_shooting_ball);
            EggGrid.Paint(obj, c, ballsSprites);
        }
        NextEggColour();
    }

    // ---- grid queries on this shot's cells

    public int getPosInt(Vector2 pos) => EggGrid.getPosInt(pos);
    public SceneObject getGO(Vector2 pos) => EggGrid.getGO(tileBank, pos);
    public Vector2 getVectorFromInt(int i) => EggGrid.getVectorFromInt(i);
    public string findNameFromPos(Vector2 pos) => EggGrid.findNameFromPos(tileBank, pos);

    /// <summary>Puts the egg back at the shooter, resting (continuations).</summary>
    public void ResetToShooter()
    {
        obj.position = new Vector3(shooting_position, 0);
        myBody?.Teleport();
        _move = false;
    }

    // ---- the rules that differ between the modes

    /// <summary>Registers this object as its class's current instance.</summary>
    protected abstract void MakeInstance();

    /// <summary>The mode's grid builder.</summary>
    protected abstract EggGridBuilder? grid { get; }

    /// <summary>Takes the shared cell list and the next egg from the grid builder.</summary>
    void TakeGrid()
    {
        var gen = grid;
        if (gen == null) return;
        pre_shooting_ball = gen.pre_shooting_ball;
        tileBank = gen.tileBank;
        shooting_ball ??= gen.shooting_ball;
    }

    /// <summary>The mode's controller, which holds the game state.</summary>
    protected abstract EggController? controller { get; }

    /// <summary>The controller's game state (1 playing, −1 end reached, 0 over, 2 continue).</summary>
    protected int isLive
    {
        get => controller?.isLive ?? 0;
        set { if (controller is { } c) c.isLive = value; }
    }

    /// <summary>Whether a release in the band may fire now (besides resting at the shooter).</summary>
    protected virtual bool CanFire() => isLive == 1;

    /// <summary>Cells with row + column + this parity even may hold eggs.</summary>
    protected abstract int usableParity { get; }

    /// <summary>
    /// Contact position, in grid coordinates, when the top bar was hit: the first shown top-row cell, or else
    /// <paramref name="root"/>, the flight position (left in world units).
    /// </summary>
    protected virtual Vector2 TopBarContact(Vector2 root)
    {
        for (int i = EggGrid.topRow; i < EggGrid.count; i++)
            if (tileBank[i].shown) return EggGrid.getVectorFromInt(i);
        return root;
    }

    /// <summary>Pulls a flight position above the top line back along the last step from <paramref name="pre"/> (world units); returns the line.</summary>
    protected virtual float TopLine(ref Vector2 t, Vector2 pre, Vector2 contact)
    {
        if (t.Y > top_wall_y) PullBack(ref t, pre, top_wall_y);
        return top_wall_y;
    }

    /// <summary>Keeps the top line of the landing just made (the map mode shows it in a field).</summary>
    protected virtual void KeepTopLine(float line) { }

    protected static void PullBack(ref Vector2 t, Vector2 pre, float lineY)
    {
        float den = t.Y - pre.Y;
        if (MathF.Abs(den) < 1e-6f) { t.Y = lineY; return; }
        float k = (t.Y - lineY) / den;
        t.X = pre.X * k + t.X * (1 - k);
        t.Y = lineY;
    }

    /// <summary>First cell index whose shown cells seed the hanging-egg search.</summary>
    protected virtual int hangingSeedFrom => EggGrid.topRow;

    protected abstract void AddScore(int points);

    /// <summary>Gives the next egg a new colour once the shot egg has taken its old one.</summary>
    protected virtual void NextEggColour()
    {
        randomm = random.Range(0, EggGrid.colours);
        if (pre_shooting_ball != null) EggGrid.Paint(pre_shooting_ball, randomm, ballsSprites);
    }
}

/// <summary>The egg colours as drawn, for tinting effects.</summary>
public static class EggColours
{
    static readonly Color[] s_colours =
    {
        Color.Hex("#E74C3C"), Color.Hex("#F39C12"), Color.Hex("#F1C40F"), Color.Hex("#2ECC71"),
        Color.Hex("#1ABC9C"), Color.Hex("#3498DB"), Color.Hex("#9B59B6"), Color.Hex("#FF7EB6"),
    };

    public static Color Of(int colour) => s_colours[colour is >= 0 and < 8 ? colour : 0];
}
