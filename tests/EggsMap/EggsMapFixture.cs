using System.Text;
using BombEggs.Game;
using BombEggs.Tests.Eggs;

namespace BombEggs.Tests.EggsMap;

/// <summary>Opens the egg-level screen at a chosen level and gives short access to its parts.</summary>
sealed class EggsMapGame : EggFixture
{
    /// <summary>With <c>ads</c>, the local ad client (the screen keeps the banner's strip); else none.</summary>
    public EggsMapGame(int level = 1, int restarts = 0, int width = 540, int height = 960, string? dataDir = null, bool memoryPrefs = true, bool ads = false,
        Func<HeadlessBackend, IBackend>? around = null)
        : base(() => new TestGame(width, height, memoryPrefs: memoryPrefs, dataDir: dataDir, around: around))
    {
        if (ads) g.engine.ads = new LocalAdClient(g.engine, new AdSettings());
        ScreenRegistry.Install(g.engine);
        EggsMapProgress.Store(g.engine.prefs, level);
        g.Open(ScreenNames.BanDo_Play);
        g.Step();
        if (restarts != 0)
        {
            dd.time_play_bando = restarts;
            g.Open(ScreenNames.BanDo_Play);
            g.Step();
        }
    }

    public DontDestroy_manager dd => DontDestroy_manager.Live(engine)!;
    public EggsGen_BanDo gen => EggsGen_BanDo.instances!;
    public shooting_bando shot => shooting_bando.instances!;
    public Bando_PlayController ctl => Bando_PlayController.instances!;
    public List<SceneObject> cells => gen.tileBank;

    /// <summary>A grid row as text: a dot for an empty cell, the colour digit for an egg.</summary>
    public string Row(int row)
    {
        var sb = new StringBuilder();
        for (int c = 0; c < 15; c++)
        {
            var cell = cells[row * 15 + c];
            sb.Append(cell.shown ? cell.name : ".");
        }
        return sb.ToString();
    }

    public int Shown() => cells.Count(c => c.shown);

    /// <summary>Empties the board, then places eggs: (row, column, colour).</summary>
    public void Board(params (int row, int col, int colour)[] eggs)
    {
        foreach (var c in cells) c.SetShown(false);
        foreach (var (r, c, colour) in eggs) Put(r, c, colour);
    }

    public void Put(int row, int col, int colour) => Show(cells[row * 15 + col], colour, gen.ballsSprites);

    public void SetShotColour(int colour) => EggGrid.Paint(shot.obj, colour, gen.ballsSprites);

    /// <summary>The turn of a shot landing in (row, column): the cell shows the shot's colour, then the match search.</summary>
    public void LandAt(int row, int col)
    {
        var pos = new Vector2(col, 6 + 2 * row);
        var cell = cells[row * 15 + col];
        cell.EnsureSprite().sprite = gen.ballsSprites[EggGrid.ColourOf(shot.obj)];
        cell.SetShown(true);
        shot.floodFill(pos);
    }

    /// <summary>Presses and releases the pointer at a world point (two frames).</summary>
    public void TapWorld(float x, float y) => TapWorld(new Vector2(x, y));
}
