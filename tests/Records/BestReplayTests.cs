using BombEggs.Game;

namespace BombEggs.Tests.Records;

/// <summary>
/// A run played with scripted input on the real board, kept as a best with its replay, then watched: the replay's
/// last frame leaves the board on the same result as the run.
/// </summary>
public sealed class BestReplayTests : IDisposable
{
    readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "bombeggs-bests-" + Guid.NewGuid().ToString("N"))).FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    public enum Mode { Classic, Conti, EggLevel, Endless, Custom }

    static string ScreenOf(Mode m) => m switch
    {
        Mode.Classic => ScreenNames.Bando_Play,
        Mode.Conti => ScreenNames.Bando_Play_conti,
        Mode.EggLevel or Mode.Custom => ScreenNames.BanDo_Play,
        _ => ScreenNames.GamePlay,
    };

    /// <summary>A player's level: four rows of eggs in five colours.</summary>
    static readonly EggLevel Mine = MakeMine();

    static EggLevel MakeMine()
    {
        var l = new EggLevel { name = "Mine", author = "Bo", par = 20, colours = EggLevel.AllColours };
        for (int row = 0; row < 4; row++)
            for (int x = 0; x < EggLevel.Places(row); x++) l[row, x] = (x + row) % 5;
        return l;
    }

    static void OpenBoard(Engine e, Mode m)
    {
        if (m == Mode.Custom) e.screens.Open(ScreenNames.BanDo_Play, new EggsMapArgs(new EggLevelPlay(Mine, x => x.screens.Open(ScreenNames.Bando_Menu), "Back")));
        else e.screens.Open(ScreenOf(m));
    }

    /// <summary>How the board stands: what a best is made of, and where the hero or the eggs are.</summary>
    static (RunResult run, string where) Result(Engine e, Mode m)
    {
        switch (m)
        {
            case Mode.Classic or Mode.Conti:
                var match = BomberBoard.Match(m == Mode.Conti)!;
                var hero = BomberBoard.Hero(m == Mode.Conti)!;
                return (match.Result(), $"{hero.obj.position} {DontDestroy_manager.Live(e)!.life_left}");
            case Mode.EggLevel or Mode.Custom:
                var c = Bando_PlayController.instances!;
                var gen = EggsGen_BanDo.instances!;
                return (new RunResult((int)MathF.Round(c.level_seconds * 1000), c.shots, 0, 0), Grid(gen.tileBank) + " descends every " + gen.time_fall);
            default:
                var gc = GamePlayController.instances!;
                return (new RunResult((int)MathF.Round(gc.play_seconds * 1000), gc.shots, gc.score, 0), Grid(EggsGen.instances!.tileBank));
        }
    }

    static string Grid(List<SceneObject> cells) => string.Concat(cells.Select(c => c.shown ? c.name[^1] : '.'));

    /// <summary>Input a player might give: arrows and bombs on a bomber board, taps over the firing band on an egg board.</summary>
    static void Play(TestGame g, Mode m, int seed, int frames)
    {
        var rng = new Random(seed);
        bool bomber = m is Mode.Classic or Mode.Conti;
        Key[] keys = [Key.Left, Key.Right, Key.Up, Key.Down, Key.Space];
        for (int i = 0; i < frames && !Over(g.engine, m); i++)
        {
            if (bomber)
            {
                if (rng.Next(12) == 0) g.Key(keys[rng.Next(keys.Length)], true);
                if (rng.Next(6) == 0) foreach (var k in keys) g.Key(k, false);
            }
            else
            {
                g.backend.next.pointerDown = false;
                if (rng.Next(40) == 0)
                {
                    g.PointerTo(60 + rng.Next(420), 300 + rng.Next(400));
                    g.backend.next.pointerDown = true;
                }
            }
            g.Step();
        }
        foreach (var k in keys) g.Key(k, false);
        g.backend.next.pointerDown = false;
    }

    /// <summary>The run is over (a game-over or help board is up): the next input would be for the board, not the game.</summary>
    static bool Over(Engine e, Mode m) => m switch
    {
        Mode.Classic or Mode.Conti => BomberBoard.Match(m == Mode.Conti)!.panelUp,
        Mode.EggLevel or Mode.Custom => Bando_PlayController.instances!.isLive != 1 || Bando_PlayController.instances.completing,
        _ => GamePlayController.instances!.isLive != 1,
    };

    public static readonly TheoryData<Mode, int, int, int> Runs = new()
    {
        // mode, level, seed, restarts of the egg level before the run (they set its wall's descent)
        { Mode.Classic, 1, 11, 0 }, { Mode.Classic, 3, 12, 0 }, { Mode.Conti, 2, 13, 0 },
        { Mode.EggLevel, 1, 21, 0 }, { Mode.EggLevel, 4, 22, 25 }, { Mode.Endless, 1, 31, 0 }, { Mode.Custom, 1, 61, 0 },
    };

    /// <summary>A run of the board at a level, with power-ups and a score carried in, kept as a best; back on the level map after.</summary>
    (TestGame g, RecordKey key, RunResult run, string where) RecordBest(Mode mode, int level, int seed, int restarts)
    {
        var g = new TestGame(seed: seed);
        var e = g.engine;
        GameSetup.Install(e, new GameOptions { screen = ScreenNames.Bando_Menu, noAds = true });
        e.screens.Apply();
        g.Step();
        var bests = PersonalBests.Of(e);
        bests.replays = new ReplayWriter(_dir);
        var dd = DontDestroy_manager.Live(e)!;
        e.prefs.SetInt(PrefKeys.max_level, 5);
        EggsMapProgress.Store(e.prefs, 5);
        dd.level = dd.level_text = level;
        dd.score_int = 700;
        dd.time_play_bando = restarts;
        e.prefs.SetInt(PrefKeys.bom_max, 3);
        e.prefs.SetFloat(PrefKeys.speed, 4.5f);
        OpenBoard(e, mode);
        e.screens.Apply();
        g.Step();
        Play(g, mode, seed, 2400);
        var (run, where) = Result(e, mode);
        var key = BestRuns.Of(e).key;
        Assert.Equal(mode switch { Mode.Classic => RecordKey.Bomber(false, level), Mode.Conti => RecordKey.Bomber(true, level), Mode.EggLevel => RecordKey.EggLevel(level), Mode.Custom => RecordKey.Custom(Mine.hash), _ => RecordKey.Endless }, key);
        Assert.True(run.timeMs > 0 && run.used > 0, $"the run did something: {run}");
        // the win as the board raises it, at this frame
        LevelWins.Raise(e, new LevelWin(key, run));
        Assert.True(BestRuns.Of(e).lastOutcome is { newBest: true });
        Assert.True(bests.replays.Flush(TimeSpan.FromSeconds(10)));
        Assert.InRange(new FileInfo(BestReplays.PathOf(_dir, key)).Length, 100, 16_000);
        // the player goes on: back to the map, other power-ups, another level, no restarts
        g.Open(ScreenNames.Bando_Menu);
        g.Step();
        e.prefs.SetInt(PrefKeys.bom_max, 2);
        e.prefs.SetFloat(PrefKeys.speed, 3f);
        (dd.level, dd.level_text, dd.score_int, dd.time_play_bando) = (2, 2, 9999, 0);
        return (g, key, run, where);
    }

    [Theory, MemberData(nameof(Runs))]
    public void A_saved_best_replayed_ends_on_the_same_result(Mode mode, int level, int seed, int restarts)
    {
        var (g, key, run, where) = RecordBest(mode, level, seed, restarts);
        using var game = g;
        var e = g.engine;
        var prefsBefore = e.prefs;
        var dd = DontDestroy_manager.Live(e)!;
        // watching puts the run's own start back, on a copy of the progress
        Assert.True(BestRuns.Of(e).Watch(key, ScreenNames.Bando_Menu, out var error, x => OpenBoard(x, mode)), error);
        g.Step();
        Assert.Contains(e.objects, o => o.name == ReplayTag.Name && !o.removed);
        Assert.NotSame(prefsBefore, e.prefs);
        g.StepUntil(() => BestRuns.Of(e).replayDone, 10_000);
        var (again, whereAgain) = Result(e, mode);
        Assert.Equal(run, again);
        Assert.Equal(where, whereAgain);
        // and gives everything back where the player was
        g.StepUntil(() => e.screens.current == ScreenNames.Bando_Menu, 600);
        Assert.False(BestRuns.Of(e).watching);
        Assert.Same(prefsBefore, e.prefs);
        Assert.Equal((2, 2, 9999, 0), (dd.level, dd.level_text, dd.score_int, dd.time_play_bando));
        Assert.Equal((2, 3f), (e.prefs.GetInt(PrefKeys.bom_max), e.prefs.GetFloat(PrefKeys.speed)));
    }

    [Theory]
    [InlineData("keys", "other keys or buttons")]
    [InlineData("damaged", "damaged")]
    [InlineData("earlier", "earlier best")]
    [InlineData("missing", "no replay")]
    public void A_replay_that_no_longer_matches_is_refused_in_words_and_nothing_moves(string change, string says)
    {
        var (g, key, _, _) = RecordBest(Mode.Classic, 2, 41, 0);
        using var game = g;
        var e = g.engine;
        string file = BestReplays.PathOf(_dir, key);
        switch (change)
        {
            case "keys":
                var set = GameSettings.Of(e);
                Assert.True(set.controls.TryBindKey(GameAction.Bomb, 0, Key.B, out _));
                break;
            case "damaged": File.WriteAllBytes(file, File.ReadAllBytes(file)[..^9]); break;
            case "earlier": PersonalBests.Of(e).Finish(key, new RunResult(1_000, 1, 0, 0)); break;
            default: File.Delete(file); break;
        }
        var prefs = e.prefs;
        int opened = e.screens.openCount;
        Assert.False(BestRuns.Of(e).Watch(key, ScreenNames.Bando_Menu, out var error));
        Assert.Contains(says, error);
        g.Step(3);
        Assert.Equal((opened, ScreenNames.Bando_Menu), (e.screens.openCount, e.screens.current));
        Assert.Same(prefs, e.prefs);
        Assert.False(BestRuns.Of(e).watching);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("keyboard")]
    [InlineData("pad")]
    public void A_best_is_watched_from_its_level_button_by_mouse_keyboard_or_pad(string how)
    {
        var (g, key, _, _) = RecordBest(Mode.Classic, 2, 51, 0);
        using var game = g;
        var e = g.engine;
        g.Open(ScreenNames.Bando_Menu); // the map built again, with the new best beside level 2
        g.Step(2);
        var marks = e.objects.Where(o => o.name == "Best" && o.shown && !o.removed).ToList();
        Assert.Single(marks);
        switch (how)
        {
            case "mouse": g.Click(marks[0].Find("Watch")!); break;
            case "keyboard": g.Press(Key.Up); g.Press(Key.R); break; // the first arrow picks the current level, 2
            default: g.Pad(PadButton.DpadUp); g.Pad(PadButton.North); break;
        }
        g.Step();
        Assert.True(BestRuns.Of(e).watching);
        Assert.Equal(ScreenNames.Bando_Play, e.screens.current);
        Assert.Equal(key, BestRuns.Of(e).key);
        // the player's Escape stops it and the map comes back
        g.Step(30);
        g.Press(Key.Escape);
        g.Step();
        Assert.False(BestRuns.Of(e).watching);
        Assert.Equal(ScreenNames.Bando_Menu, e.screens.current);
    }
}
