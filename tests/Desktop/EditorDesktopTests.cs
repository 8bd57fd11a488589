using System.Globalization;
using System.Text;
using BombEggs.Game;
using BombEggs.Tests.EggsMap;
using static BombEggs.Tests.Desktop.DesktopProgramTests;

namespace BombEggs.Tests.Desktop;

/// <summary>
/// The level editor in the real program and window, driven by a script: a level drawn, checked, saved, opened again
/// from the list and played. The places to press are found in the same screens headless, at the same window size.
/// </summary>
public sealed class EditorDesktopTests : IDisposable
{
    const int W = 1280, H = 720;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "bombeggs-editor-desktop-" + Guid.NewGuid().ToString("N"));

    public EditorDesktopTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Window pixels of the editor's places and buttons, and of the list's first Edit.</summary>
    sealed class Spots
    {
        public readonly Dictionary<string, Vector2> at = new();

        public Spots()
        {
            using (var m = new EditorGame(width: W, height: H))
            {
                foreach (var (y, x) in new[] { (0, 0), (0, 1), (0, 2), (1, 1), (6, 3) }) at[$"{y},{x}"] = m.ed.PixelOf(y, x);
                foreach (var b in new[] { "brush3", "btnBack", "btnSave" }) at[b] = m.Find(b).ui!.pixelRect.center;
            }
            using var g = new TestGame(W, H);
            var dir = EggLevelFolder.PathOf(g.dataDir);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "a.eggpack"), EggLevelPack.Write([EggLevel.BuiltIn(1)]));
            ScreenRegistry.Install(g.engine);
            g.Open(ScreenNames.CustomLevels);
            g.Step(2);
            at["btnEdit"] = g.engine.FindObject("btnEdit")!.ui!.pixelRect.center;
        }

        public string P(string name) => string.Create(CultureInfo.InvariantCulture, $"{at[name].X:0} {at[name].Y:0}");
    }

    (Capture shot, string stderr) Run(string name, string data, string script, int frames)
    {
        string scriptPath = Path.Combine(_dir, name + ".txt"), png = Path.Combine(_dir, name + ".png");
        File.WriteAllText(scriptPath, script);
        var r = Exec(["--data-dir", data, "--seed", "7", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--window", $"{W}x{H}",
            "--no-ads", "--screen", "editor", "--capture", png, "--replay", scriptPath], display: true);
        Assert.True(r.code == 0, $"exit {r.code}: {r.stderr}");
        return (Decode(File.ReadAllBytes(png)), r.stderr);
    }

    static string Drawing(Spots s) => new StringBuilder()
        .Append($"at 20 tap {s.P("brush3")}\n")
        .Append($"at 26 down {s.P("0,0")}\nat 28 move {s.P("0,1")}\nat 30 move {s.P("0,2")}\nat 32 move {s.P("1,1")}\nat 34 up\n")
        // an egg hanging from nothing, then a save that the check refuses
        .Append($"at 40 tap {s.P("6,3")}\n")
        .Append("at 46 keydown LeftControl\nat 47 press S\nat 49 keyup LeftControl\n")
        .ToString();

    [Fact]
    public void A_level_drawn_checked_saved_opened_again_and_played_in_the_real_window()
    {
        RequireDisplay();
        var s = new Spots();

        // drawn and checked: the floating egg is marked in red and the save is refused
        string refused = Path.Combine(_dir, "refused-data");
        var (marked, err) = Run("refused", refused, Drawing(s), 70);
        Assert.Equal("", err.Trim());
        Assert.False(Directory.Exists(EggLevelFolder.PathOf(refused)) && Directory.EnumerateFiles(EggLevelFolder.PathOf(refused)).Any());
        Assert.True(Reddish(marked, s.at["6,3"]), "the floating egg is not marked");

        // erased with the right button, saved, back to the list, edited again, played
        string data = Path.Combine(_dir, "data");
        string script = Drawing(s) + new StringBuilder()
            .Append($"at 56 altdown {s.P("6,3")}\nat 58 altup\n")
            .Append($"at 64 tap {s.P("btnSave")}\n")
            .Append($"at 74 tap {s.P("btnBack")}\n")
            .Append($"at 100 tap {s.P("btnEdit")}\n")
            .Append("at 130 press P\n")
            .ToString();
        var (played, stderr) = Run("played", data, script, 200);
        Assert.Equal("", stderr.Trim());
        var file = Assert.Single(Directory.GetFiles(EggLevelFolder.PathOf(data)));
        Assert.Equal("my-level.eggpack", Path.GetFileName(file));
        Assert.True(EggLevelPack.TryLoad(file, out var levels, out var error), error);
        var l = Assert.Single(levels);
        Assert.Equal("333.....", string.Concat(Enumerable.Range(0, 8).Select(x => EggLevel.CellChar(l[0, x]))));
        Assert.Equal(3, l[1, 1]);
        Assert.Equal(4, l.eggs);

        // the last frame is the egg level board, not the editor
        var (editor, _) = Run("editor", Path.Combine(_dir, "editor-data"), "# no input\n", 60);
        Assert.True(Difference(played, editor) > 20, "the playtest does not show the board");
    }

    /// <summary>Whether the ring round a place is the marker's red.</summary>
    static bool Reddish(Capture c, Vector2 centre)
    {
        int red = 0;
        for (int dx = -40; dx <= 40; dx++)
        {
            int x = (int)centre.X + dx, y = (int)centre.Y;
            if (x < 0 || x >= c.width) continue;
            int i = (y * c.width + x) * 3;
            if (c.rgb[i] > 200 && c.rgb[i + 1] < 110 && c.rgb[i + 2] < 110) red++;
        }
        return red >= 4;
    }
}
