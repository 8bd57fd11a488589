using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// A placed bomb: marks its cell, explodes after 3 s into a centre piece and four arms up to the
/// flame length, and goes off 0.2 s after a flame touches it. The continuous twin's arms wrap.
/// </summary>
public abstract class bomb_explotion_base : Component
{
    public SceneObject? giua_anim;
    public SceneObject? ngang_anim;
    public SceneObject? ngon_anim;
    public SceneObject? add_anim;
    public List<SceneObject> tileBank = new();
    public static int rows = BomberBoard.rows;
    public static int cols = BomberBoard.cols;
    public int index;
    public float time_count;
    public int len_exp;
    public bool set_active_brick;

    protected abstract bool conti { get; }

    public override void OnStart()
    {
        var gen = BomberBoard.Gen(conti);
        if (gen != null) tileBank = gen.tileBank;
        var p = obj.position;
        index = (int)(p.X + 0.3f) + (int)(p.Y + 0.3f) * (cols + 1);
    }

    public override void OnFrame()
    {
        time_count += time.deltaTime;
        var cell = BomberBoard.Cell(tileBank, index);
        if (!set_active_brick && cell != null && cell.name != "GATE-FINISH")
        {
            set_active_brick = true;
            obj.name = "nomove_bom";
            cell.name = "nomove_bom";
            cell.SetShown(true);
        }
        if (time_count > 3f) Explode();
    }

    void Explode()
    {
        var hero = BomberBoard.Hero(conti);
        if (hero != null) hero.boom_sound_status = true;
        var m = BomberBoard.Match(conti);
        len_exp = m?.bom_dai ?? 0;
        var cell = BomberBoard.Cell(tileBank, index);
        if (cell != null && cell.name != "GATE-FINISH") cell.SetShown(false);
        Piece(giua_anim, obj.position, 0f);
        genExp_up();
        genExp_down();
        genExp_right();
        genExp_left();
        if (m != null) m.bomb_count--;
        engine.Remove(obj);
    }

    void Piece(SceneObject? template, Vector3 at, float rotation)
    {
        if (template == null) return;
        engine.Remove(engine.Spawn(template, at, rotation), 0.5f);
    }

    public void genExp_up() => Arm(0, 1, 90f, 0f);
    public void genExp_down() => Arm(0, -1, 90f, 180f);
    public void genExp_right() => Arm(1, 0, 0f, -90f);
    public void genExp_left() => Arm(-1, 0, 0f, 90f);

    void Arm(int dx, int dy, float straightTurn, float tipTurn)
    {
        if (len_exp <= 0) return;
        var p = obj.position;
        bool wrapped = false;
        for (int i = 1; i <= len_exp; i++)
        {
            var (cc, rr, at) = ArmCell(p, dx, dy, i, out var edge);
            if (edge is { } e && !wrapped)
            {
                wrapped = true;
                Piece(ngang_anim, e, straightTurn);
            }
            var cell = BomberBoard.Cell(tileBank, cc, rr);
            if (BomberBoard.LetsFlame(cell))
            {
                if (i == len_exp) Piece(ngon_anim, at, tipTurn);
                else Piece(ngang_anim, at, straightTurn);
                continue;
            }
            if (cell != null) Piece(add_anim, cell.position, 0f);
            break;
        }
    }

    /// <summary>
    /// Column and row of the arm's i-th piece from the bomb at p, and where it is drawn. A piece past the board's
    /// edge names the edge cell to light once more (the classic arm never gets there: its border stones stop it).
    /// </summary>
    protected virtual (int c, int r, Vector3 at) ArmCell(Vector3 p, int dx, int dy, int i, out Vector3? edge)
    {
        edge = null;
        return ((int)p.X + dx * i, (int)p.Y + dy * i, new Vector3(p.X + dx * i, p.Y + dy * i, 0));
    }

    public override void OnContact(SceneObject other)
    {
        if (other.tag == "explo") time_count = 2.8f;
    }
}

public sealed class bomb_explotion : bomb_explotion_base
{
    public static bomb_explotion? instances;
    protected override bool conti => false;
    public override void OnCreate() => _MakeInstance();
    public void _MakeInstance() => Instances.Make(ref instances, this);
}

public sealed class bomb_explotion_conti : bomb_explotion_base
{
    public static bomb_explotion_conti? instances;
    protected override bool conti => true;
    public override void OnCreate() => _MakeInstance();
    public void _MakeInstance() => Instances.Make(ref instances, this);

    protected override (int c, int r, Vector3 at) ArmCell(Vector3 p, int dx, int dy, int i, out Vector3? edge)
    {
        float x = p.X, y = p.Y;
        // a hair below a whole number still counts as its cell
        int c = (int)(x + 0.3f), r = (int)(y + 0.3f);
        int cc = c, rr = r;
        bool wrapNow;
        if (dy > 0) { wrapNow = y + i > rows; rr = wrapNow ? (int)(y + 0.3f + i - rows) : (int)(y + 0.3f + i); }
        else if (dy < 0) { wrapNow = y - i < -0.5f; rr = wrapNow ? (int)(y + 0.3f - i + rows) : (int)(y + 0.3f - i); }
        else if (dx > 0) { wrapNow = x + i > cols; cc = wrapNow ? (int)(x + 0.3f + i - cols) : (int)(x + 0.3f + i); }
        else { wrapNow = x - i < -0.5f; cc = wrapNow ? (int)(x + 0.3f - i + cols) : (int)(x + 0.3f - i); }
        // the edge row (or column) is shown at both edges: its twin is lit too
        edge = !wrapNow ? null : dy > 0 ? new Vector3(c, 0, 0) : dy < 0 ? new Vector3(c, rows, 0)
            : dx > 0 ? new Vector3(0, r, 0) : new Vector3(cols, r, 0);
        return (cc, rr, new Vector3(cc, rr, 0));
    }
}
