using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// An enemy: walks cell to cell choosing a random free direction, dies to a flame for 100 points.
/// The continuous twin wraps from one edge to the other.
/// </summary>
public abstract class enemy_move_base : Component
{
    public static int rows = BomberBoard.rows;
    public static int cols = BomberBoard.cols;

    public List<SceneObject> tileBank = new();
    public SceneObject? die_ani;
    public float speed = 2.0f;
    public Vector3 root;
    public Vector3 target;
    public bool die_status;
    public int xx, yy;

    bool _gone;

    protected abstract bool conti { get; }

    /// <summary>Base speed from the kind digit at position 5 of the name ("enemy3" walks at 2.2).</summary>
    public static float BaseSpeed(string name)
    {
        if (name.Length < 6) return 2.0f;
        return name[5] switch { '1' => 2.0f, '2' => 2.1f, '3' => 2.2f, '4' => 2.3f, _ => 2.0f };
    }

    public override void OnStart()
    {
        var gen = BomberBoard.Gen(conti);
        if (gen != null) tileBank = gen.tileBank;
        gen_huong();
        speed = BaseSpeed(obj.name) * (gen?.enemy_speed ?? 1f);
    }

    public void getxy(int rand)
    {
        switch (rand)
        {
            case 0: xx = 0; yy = 1; break;
            case 1: xx = 0; yy = -1; break;
            case 2: xx = 1; yy = 0; break;
            default: xx = -1; yy = 0; break;
        }
    }

    public void gen_huong()
    {
        root = obj.position;
        int c = random.Range(0, 4);
        int cx = (int)((double)root.X + 0.5), cy = (int)((double)root.Y + 0.5);
        for (int k = 0; k < 4; k++)
        {
            getxy((c + k) % 4);
            int nx = cx + xx, ny = cy + yy;
            WrapAhead(ref nx, ref ny);
            if (BomberBoard.FreeForEnemy(BomberBoard.Cell(tileBank, nx, ny))) return;
        }
        xx = yy = 0;
    }

    /// <summary>The cell looked at ahead, brought back onto the board where it lies past an open edge.</summary>
    protected virtual void WrapAhead(ref int nx, ref int ny) { }

    /// <summary>Longest walking step, in cells: arriving on a cell and the crossing check both need steps this short.</summary>
    const float MaxStep = 0.25f;

    public override void OnFrame()
    {
        if (die_status || _gone) { engine.Remove(obj); return; }
        float dt = time.deltaTime;
        // A long frame (a hitch) is walked as several short steps, so it goes where normal frames would.
        int n = Math.Max(1, (int)MathF.Ceiling(speed * dt / MaxStep));
        for (int i = 0; i < n && !_gone; i++) Walk(dt / n);
    }

    void Walk(float dt)
    {
        // 1. start of the step; 2. the board's edge
        root = obj.position;
        if (AtEdge()) return;
        // 3. one cell on in the walking direction
        target = root + new Vector3(xx, yy, 0);
        // 4. move toward it, no overshoot
        float s = speed * dt;
        var d = target - root;
        float len = d.Length();
        var p = len <= s || len == 0 ? target : root + d / len * s;
        target = p;
        obj.position = p;
        // 5. no whole number crossed: snap when the next step would cross one
        if ((int)p.X + (int)p.Y == (int)root.X + (int)root.Y)
        {
            if ((int)(p.X + s) + (int)(p.Y + s) == (int)p.X + (int)p.Y)
            {
                if (xx == 0 && yy == 0) gen_huong();
                return;
            }
            obj.position = new Vector3((int)(p.X + 0.3f), (int)(p.Y + 0.3f), 0);
            gen_huong();
            return;
        }
        // 6. just crossed into a cell: back to the last centre if it is shown
        int nx = (int)((double)p.X + 0.5 + xx), ny = (int)((double)p.Y + 0.5 + yy);
        if (BomberBoard.FreeForEnemy(BomberBoard.Cell(tileBank, nx, ny))) return;
        root = new Vector3((int)((double)p.X + 0.5), (int)((double)p.Y + 0.5), 0);
        obj.position = root;
        gen_huong();
    }

    /// <summary>
    /// The board's edge at the start of a step (from <see cref="root"/>); true when that ends the step. Off the
    /// classic board the enemy counts as gone and is removed on its next frame.
    /// </summary>
    protected virtual bool AtEdge()
    {
        if (root.X < 0.5f || root.X > cols + 0.5f || root.Y < 0.5f || root.Y > rows + 0.5f)
        {
            _gone = true;
            if (BomberBoard.Hero(conti) is { } h) h.enemy_remain--;
        }
        return false;
    }

    public override void OnContact(SceneObject other)
    {
        if (other.tag != "explo") return;
        if (!die_status)
        {
            if (BomberBoard.Hero(conti) is { } h) h.enemy_remain--;
            die_status = true;
        }
        var g = DontDestroy_manager.Live(engine);
        if (g != null)
        {
            g.score_int += 100;
            BomberBoard.Match(conti)?.score?.SetNumber("", g.score_int);
            bomber_feedback.instances?.Points(obj.position, 100);
        }
        if (die_ani != null) engine.Remove(engine.Spawn(die_ani, obj.position, 0f), 0.75f);
        // Gone from sight and touch now; the object goes on its next frame step, so a second flame
        // piece of the same explosion still scores.
        if (obj.body != null) obj.body.enabled = false;
        if (obj.sprite != null) obj.sprite.enabled = false;
        if (obj.animator != null) obj.animator.enabled = false;
        for (int i = 0; i < obj.children.Count; i++) obj.children[i].SetShown(false);
    }
}

public sealed class enemy_move : enemy_move_base
{
    public static enemy_move? instances;
    protected override bool conti => false;
    public override void OnCreate() => _MakeInstance();
    public void _MakeInstance() => Instances.Make(ref instances, this);
}

public sealed class enemy_move_conti : enemy_move_base
{
    public static enemy_move_conti? instances;
    protected override bool conti => true;
    public override void OnCreate() => _MakeInstance();
    public void _MakeInstance() => Instances.Make(ref instances, this);

    protected override void WrapAhead(ref int nx, ref int ny)
    {
        if (nx > cols) nx -= cols;
        else if (nx < 0) nx += cols;
        else if (ny > rows) ny -= rows;
        else if (ny < 0) ny += rows;
    }

    // A cell ahead of the step past an open edge: jump to the other edge.
    protected override bool AtEdge()
    {
        float a = root.X + xx, b = root.Y + yy;
        if (a >= cols + 0.8f) { Jump(new Vector3(0, b, 0), look: true); return true; }
        if (a <= -0.8f) { Jump(new Vector3(cols, b, 0), look: false); return true; }
        if (b <= -0.8f) { Jump(new Vector3(root.X, rows, 0), look: false); return true; }
        if (b >= rows + 0.8f) { Jump(new Vector3(root.X, 0, 0), look: true); return true; }
        return false;
    }

    void Jump(Vector3 to, bool look)
    {
        target = to;
        obj.position = to;
        obj.body?.Teleport();
        // Walking right or up nothing checks the cell entered but the choice made on reaching a cell; the wrap lands
        // on one, so the cell ahead is looked at here (left and down look as they cross into it).
        if (!look) return;
        int cx = (int)((double)to.X + 0.5) + xx, cy = (int)((double)to.Y + 0.5) + yy;
        if (!BomberBoard.FreeForEnemy(BomberBoard.Cell(tileBank, cx, cy))) gen_huong();
    }
}
