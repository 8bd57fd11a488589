using BenchmarkDotNet.Attributes;
using BombEggs.Game;

namespace BombEggs.Bench;

/// <summary>A level-21 bomber board on the headless backend.</summary>
static class BomberBoardRig
{
    public static Engine Open(bool conti, int level = 21, int seed = 5)
    {
        Log.quiet = true;
        DontDestroy_manager.instances = null;
        gen_stone.instances = null; gen_stone_conti.instances = null;
        player_action.instances = null; player_action_conti.instances = null;
        GamePlay_manager.instances = null; GamePlay_manager_conti.instances = null;
        var e = new Engine(new HeadlessBackend(540, 960, 240), new EngineOptions { seed = seed, memoryPrefs = true, shuffleFrameSteps = false });
        e.prefs.SetInt(PrefKeys.max_level, level);
        GameSetup.Install(e, new GameOptions { screen = conti ? ScreenNames.Bando_Play_conti : ScreenNames.Bando_Play, noAds = true });
        e.screens.Apply();
        Frame(e);
        return e;
    }

    static readonly InputFrame s_none = default;
    public static void Frame(Engine e) => e.RunFrame(s_none, 1f / 60f);

    /// <summary>Play started, the clock far from running out, the hero invincible for good.</summary>
    public static void Play(Engine e, bool conti)
    {
        var m = BomberBoard.Match(conti)!;
        m.start_game = true;
        m.time_remain_int = 1e7f;
        var hero = BomberBoard.Hero(conti)!;
        hero.bat_tu_status = true;
        hero.move_bat_tu = false;
    }

    static readonly (int x, int y)[] s_spots = { (3, 5), (5, 5), (7, 5), (9, 5), (7, 3), (7, 7) };

    /// <summary>
    /// Six bombs in a chain along row 5 and column 7 (bricks there cleared), 15 enemies, hero out of reach.
    /// It makes no garbage of its own once warm: the enemies that top the board up come from their templates' pools.
    /// </summary>
    public static void Arm(Engine e, bool conti)
    {
        var gen = BomberBoard.Gen(conti)!;
        var hero = BomberBoard.Hero(conti)!;
        var m = BomberBoard.Match(conti)!;
        m.bom_max = 6;
        m.bom_dai = 2;
        var objects = e.objects;
        int alive = 0;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i] is { tag: "enemy", live: true, body.enabled: true }) alive++;
        for (int k = alive; k < 15; k++)
        {
            var spot = gen.tileBank[gen.tileBank.Count / 2 + 3 * k % 60];
            if (!spot.shown) { e.Spawn(gen.Enemy_spawn[k % 5], spot.position); hero.enemy_remain++; }
        }
        var cells = gen.tileBank;
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            var p = c.position;
            if (((int)p.Y == 5 || (int)p.X == 7) && c.name.StartsWith("nomoveB_brick", StringComparison.Ordinal)) { c.name = "nomove_off"; c.SetShown(false); }
        }
        for (int i = 0; i < s_spots.Length; i++)
        {
            hero.obj.position = new Vector3(s_spots[i].x, s_spots[i].y, 0);
            hero.DatBomb();
        }
        // the first goes off first; the rest follow in the chain
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].Get<bomb_explotion_base>() is { } b && objects[i].position == new Vector3(3, 5, 0)) b.time_count = 0.5f;
        hero.obj.position = new Vector3(15, 9, 0);
    }
}

[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class BomberFrameBench
{
    Engine _steady = null!, _busy = null!;
    int _frame;

    [Params(false, true)]
    public bool conti;

    [GlobalSetup]
    public void Setup()
    {
        _steady = BomberBoardRig.Open(conti);
        BomberBoardRig.Play(_steady, conti);
        for (int i = 0; i < 300; i++) BomberBoardRig.Frame(_steady);
        _busy = BomberBoardRig.Open(conti);
        BomberBoardRig.Play(_busy, conti);
        for (int i = 0; i < 300; i++) BusyFrame();
    }

    /// <summary>A board at play: 15 enemies walking, the clock counting down.</summary>
    [Benchmark]
    public void SteadyFrame() => BomberBoardRig.Frame(_steady);

    /// <summary>The same board with six bombs chaining every 4 s (enemies topped up to 15 at each round).</summary>
    [Benchmark]
    public void BusyFrame()
    {
        if (_frame++ % 240 == 0) BomberBoardRig.Arm(_busy, conti);
        BomberBoardRig.Frame(_busy);
    }
}

[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class BomberBuildBench
{
    Engine _e = null!;

    [Params(false, true)]
    public bool conti;

    [GlobalSetup]
    public void Setup() => _e = BomberBoardRig.Open(conti);

    /// <summary>Opening a level-21 board again (as a won or restarted board does): set-up, 187 cells, rewards, 15 enemies, first frame.</summary>
    [Benchmark]
    public void BuildBoard()
    {
        _e.screens.Open(conti ? ScreenNames.Bando_Play_conti : ScreenNames.Bando_Play);
        _e.screens.Apply();
        BomberBoardRig.Frame(_e);
    }
}
