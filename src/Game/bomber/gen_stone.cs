using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Builds the bomber board before the first frame: stones, bricks and floor, rewards and the gate
/// under bricks, the level's enemies, the free start corner, then hands the cells to the hero.
/// The two boards differ only in their border.
/// </summary>
public abstract class gen_stone_base : Component
{
    public static int rows = BomberBoard.rows;
    public static int cols = BomberBoard.cols;

    public List<SceneObject> tileBank = new();
    public List<SceneObject> EnemyBank = new();
    public List<SceneObject> Enemy_spawn = new();
    public SceneObject? stone, brick, brick_off;
    public SceneObject? enemy0, enemy1, enemy2, enemy3, enemy4;
    public float enemy_speed;
    public int so_luong_enemy;

    protected abstract bool conti { get; }

    /// <summary>Enemies of kind 0..4 for levels 1..21 (21 and up share the last row).</summary>
    public static readonly int[,] EnemyTable =
    {
        { 6, 0, 0, 0, 0 }, { 5, 1, 0, 0, 0 }, { 4, 2, 0, 0, 0 }, { 4, 1, 1, 0, 0 }, { 3, 1, 1, 1, 0 },
        { 3, 1, 1, 0, 1 }, { 3, 0, 1, 1, 1 }, { 3, 1, 1, 1, 1 }, { 4, 1, 1, 1, 1 }, { 3, 2, 1, 1, 1 },
        { 3, 1, 1, 2, 1 }, { 2, 2, 1, 2, 1 }, { 2, 1, 2, 1, 2 }, { 1, 1, 2, 2, 2 }, { 2, 1, 2, 2, 2 },
        { 2, 2, 2, 2, 2 }, { 2, 3, 2, 2, 2 }, { 4, 2, 2, 2, 2 }, { 2, 2, 4, 2, 2 }, { 2, 2, 2, 4, 2 },
        { 3, 3, 3, 3, 3 },
    };

    static readonly string[] RewardSlots = { "them_bom", "bom_dai", "di_nhanh", "them_mang", "" };

    /// <summary>Enemy speed factor of a level: 1.0 up to 9, 1.2 for 10–19, then +0.1 per ten up to 2.0.</summary>
    public static float SpeedFactor(int level) => SpeedByTens[Math.Clamp(level / 10, 0, 9)];

    static readonly float[] SpeedByTens = { 1.0f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.7f, 1.8f, 1.9f, 2.0f };

    public static int TableRow(int level) => Math.Clamp(level, 1, 21) - 1;

    int Level() => Math.Max(1, DontDestroy_manager.Live(engine)?.level ?? 1);

    public override void OnStart()
    {
        // 1. the enemy templates in kind order
        Enemy_spawn.Clear();
        Enemy_spawn.Add(enemy0!); Enemy_spawn.Add(enemy1!); Enemy_spawn.Add(enemy2!); Enemy_spawn.Add(enemy3!); Enemy_spawn.Add(enemy4!);
        // 2. the level's enemy speed
        enemy_speed = SpeedFactor(Level());
        // 3. stones, bricks and floor
        LayOut();
        // 4. rewards and the gate under bricks
        gen_reward();
        // 5. the level's enemies, while the start corner is still reserved
        gen_enemy();
        // 6. clear the start corner
        for (int y = 1; y <= 3; y++)
            for (int x = 1; x <= 3; x++)
            {
                var c = tileBank[x + y * (cols + 1)];
                if (c.name == "nomoveBBB_brick") { c.name = "nomove_off"; c.SetShown(false); }
            }
        // 7. hand the board to the hero
        var hero = BomberBoard.Hero(conti);
        if (hero != null) hero.tileBank = tileBank;
    }

    void LayOut()
    {
        tileBank.Clear();
        for (int y = 0; y <= rows; y++)
            for (int x = 0; x <= cols; x++)
            {
                bool border = x == 0 || y == 0 || x == cols || y == rows;
                bool pillar = x % 2 == 0 && y % 2 == 0;
                SceneObject cell;
                if (pillar) cell = Make(stone!, x, y, "nomoveB_stone", true);
                else if (border) cell = BorderCell(x, y);
                else cell = Inner(x, y);
                tileBank.Add(cell);
            }
    }

    /// <summary>A border cell that is not a pillar: a stone on the classic board.</summary>
    protected virtual SceneObject BorderCell(int x, int y) => Make(stone!, x, y, "nomoveB_stone", true);

    SceneObject Inner(int x, int y)
    {
        if ((x == 1 && y == 4) || (x == 4 && y == 1) || (x == 3 && y == 3)) return Make(brick!, x, y, "nomoveB_brick", true);
        if (x + y <= 5) return Make(brick_off!, x, y, "nomoveBBB_brick", true);
        if (random.Range(0, 4) == 1) return Make(brick!, x, y, "nomoveB_brick", null);
        return Make(brick_off!, x, y, "nomove_off", false);
    }

    protected SceneObject Make(SceneObject template, int x, int y, string name, bool? shown)
    {
        var c = engine.Clone(template, new Vector3(x, y, 0));
        c.name = name;
        if (shown is { } s) c.SetShown(s);
        return c;
    }

    /// <summary>First shown cell with exactly this name scanning up from s to 169, else down to 17; -1 if none.</summary>
    int Scan(int s, string name, bool wantShown)
    {
        int top = rows * (cols + 1) - 1, bottom = cols + 1;
        for (int i = s; i <= top; i++)
            if (tileBank[i].shown == wantShown && tileBank[i].name == name) return i;
        for (int i = s; i >= bottom; i--)
            if (tileBank[i].shown == wantShown && tileBank[i].name == name) return i;
        return -1;
    }

    public void gen_reward()
    {
        int lo = cols + 2, hi = rows * (cols + 1);
        for (int k = 0; k < 8; k++)
        {
            int slot = random.Range(0, 5);
            int s = random.Range(lo, hi);
            int i = Scan(s, "nomoveB_brick", true);
            if (i >= 0) tileBank[i].name = RewardSlots[slot].Length == 0 ? "nomoveB_brick-" : "nomoveB_brick-" + RewardSlots[slot];
        }
        int g = Scan(random.Range(lo, hi), "nomoveB_brick", true);
        if (g >= 0) tileBank[g].name = "nomoveB_brick-GATE";
    }

    public void gen_enemy()
    {
        int row = TableRow(Level());
        int lo = cols + 2, hi = rows * (cols + 1);
        int total = 0;
        for (int k = 0; k < 5; k++)
        {
            so_luong_enemy = EnemyTable[row, k];
            total += so_luong_enemy;
            for (int n = 0; n < so_luong_enemy; n++)
            {
                int i = Scan(random.Range(lo, hi), "nomove_off", false);
                if (i < 0) continue;
                var t = Enemy_spawn[k];
                var e = engine.Clone(t, getPos(i));
                EnemyBank.Add(e);
            }
        }
        var hero = BomberBoard.Hero(conti);
        if (hero != null) hero.enemy_remain = total;
    }

    public Vector3 getPos(int i) => new(i % (cols + 1), i / (cols + 1), 0);
}

public sealed class gen_stone : gen_stone_base
{
    public static gen_stone? instances;
    protected override bool conti => false;
    public override void OnCreate() => _MakeInstance();
    public void _MakeInstance() => Instances.Make(ref instances, this);
}

public sealed class gen_stone_conti : gen_stone_base
{
    public static gen_stone_conti? instances;
    protected override bool conti => true;
    public override void OnCreate() => _MakeInstance();
    public void _MakeInstance() => Instances.Make(ref instances, this);

    // The open edges: free floor between the border pillars, for the hero, the flames and the enemies to wrap through.
    protected override SceneObject BorderCell(int x, int y) => Make(brick_off!, x, y, "nomove_off", false);
}
