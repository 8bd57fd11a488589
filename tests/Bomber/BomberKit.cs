using BombEggs.Game;

namespace BombEggs.Tests.Bomber;

/// <summary>A bomber board on the headless engine, with the twin picked by mode.</summary>
public sealed class Board : IDisposable
{
    public readonly TestGame game;
    public readonly bool conti;

    public Board(bool conti, int level = 1, int seed = 1, Action<PreferenceStore>? prefs = null, bool shuffle = true)
    {
        this.conti = conti;
        game = new TestGame(seed: seed, shuffle: shuffle);
        GameSetup.Install(game.engine, new GameOptions { screen = conti ? ScreenNames.Bando_Play_conti : ScreenNames.Bando_Play, noAds = true });
        // the game-wide object takes the level from "max_level" on its first frame
        game.engine.prefs.SetInt(PrefKeys.max_level, level);
        prefs?.Invoke(game.engine.prefs);
        game.engine.screens.Apply();
        game.Step(); // first frame: the board is built
    }

    public Engine engine => game.engine;
    public gen_stone_base gen => BomberBoard.Gen(conti)!;
    public player_action_base hero => BomberBoard.Hero(conti)!;
    public GamePlay_manager_base match => BomberBoard.Match(conti)!;
    public DontDestroy_manager g => DontDestroy_manager.Live(engine)!;
    public List<SceneObject> tiles => gen.tileBank;
    public SceneObject Cell(int x, int y) => tiles[x + 17 * y];

    public IEnumerable<SceneObject> Enemies => engine.objects.Where(o => o.tag == "enemy" && !o.removed && o.live && o.body is { enabled: true });
    public IEnumerable<SceneObject> Bombs => engine.objects.Where(o => !o.removed && o.live && o.Get<bomb_explotion_base>() != null);
    public int Flames => engine.objects.Count(o => o.tag == "explo" && !o.removed && o.live);

    /// <summary>Every live flame piece as (x, y, template name).</summary>
    public List<(float X, float Y, string name)> FlamePieces() =>
        engine.objects.Where(o => o.tag == "explo" && o.live).Select(o => (o.position.X, o.position.Y, o.name)).ToList();

    /// <summary>Clears every inner brick and enemy: a fixture to place things on by hand.</summary>
    public void Clear()
    {
        foreach (var e in Enemies.ToList()) engine.Remove(e);
        foreach (var c in tiles)
            if (c.name != "nomoveB_stone") { c.name = "nomove_off"; c.SetShown(false); }
        hero.enemy_remain = 0;
    }

    /// <summary>Drops a flame tip at a point for half a second and runs a frame.</summary>
    public void Burn(Vector3 at)
    {
        var tip = hero.bomb_ani!.Get<bomb_explotion_base>()!.ngon_anim!;
        engine.Remove(engine.Clone(tip, at), 0.5f);
        game.Step();
    }

    public void Put(int x, int y, string name)
    {
        var c = Cell(x, y);
        c.name = name;
        c.SetShown(true);
    }

    public SceneObject Enemy(int x, int y, int kind = 0)
    {
        var e = engine.Clone(gen.Enemy_spawn[kind], new Vector3(x, y, 0));
        hero.enemy_remain++;
        return e;
    }

    /// <summary>Starts the match: waits out the warm-up and releases after a press, as a player does.</summary>
    public void Start()
    {
        game.Seconds(2.1f);
        var p = hero.obj.position;
        hero.move_bat_tu = true;
        game.PointerTo(5, 5);
        game.backend.next.pointerDown = true;
        game.Step();
        game.backend.next.pointerDown = false;
        game.Step();
        hero.obj.position = p;
    }

    /// <summary>Wins the board: an emptied board with the open gate right of the hero, walked into; returns once the next board opened.</summary>
    public void WinThroughGate()
    {
        Clear();
        Put(2, 1, "nomoveB_brick-GATE-FINISH");
        Start();
        int opens = engine.screens.openCount;
        game.Press(BombEggs.Runtime.Key.Right);
        game.StepUntil(() => engine.screens.openCount > opens, 200);
    }

    public void Key(Key k) => game.Press(k);

    /// <summary>Taps a direction key and waits until the hero rests on a cell centre.</summary>
    public void Walk(Key k, int cells = 1)
    {
        for (int n = 0; n < cells; n++)
        {
            game.Press(k);
            game.StepUntil(() => !hero.move_status, 600);
            game.Step();
        }
    }

    public (int x, int y) HeroCell => ((int)MathF.Round(hero.obj.position.X), (int)MathF.Round(hero.obj.position.Y));

    public void Dispose() => game.Dispose();
}
