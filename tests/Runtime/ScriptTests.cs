/*
 * Covers the two sources that feed recorded or scripted input to the game: recordings opened
 * through Replay and text commands run by ScriptSource. Both are read by calling Next, which fills
 * the caller's input frame and time step and returns false at the end. The tests write files into
 * a folder of their own, or pass script text directly, and compare the frames or the error
 * message. The last test plays the README's script on the real game, and OddFile makes the special
 * files that must be refused.
 */
using System.Diagnostics;

namespace BombEggs.Tests.Runtime;

/// <summary>What <c>--replay</c> reads: only plain files of a sane size, every line checked before the first frame.</summary>
public sealed class ScriptTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "bombeggs-script-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is made up front because the tests write straight into it.
    /// </summary>
    public ScriptTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The first value is both the kind handed to OddFile.Make and the name of the file; "missing"
    /// matches no case there, so nothing is created at its path.
    /// </summary>
    public static TheoryData<string, string> OddFiles => new()
    {
        { "fifo", "FIFO" },
        { "zero", "character device" },  // a link to /dev/zero, opened read-only if at all
        { "huge", "larger than" },       // sparse, just over the limit
        { "folder", "folder" },
        { "missing", "no such file" },
    };

    string Make(string kind) => OddFile.Make(_dir, kind);

    [Theory]
    [MemberData(nameof(OddFiles))]
    public async Task Only_a_plain_file_of_a_sane_size_is_read(string kind, string why)
    {
        string path = Make(kind);
        // Reading a FIFO or an endless device could block for good, so the opening runs on another
        // thread and races a delay of ten seconds. Only when it has finished is it awaited for its
        // exception.
        var open = Task.Run(() => Replay.Open(path, out _));
        var done = await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(done == open, $"{kind}: still reading after 10 s");
        var e = await Assert.ThrowsAsync<FormatException>(() => open);
        Assert.Contains(path, e.Message);
        Assert.Contains(why, e.Message);
    }

    [Theory]
    [InlineData("0.016666668 1 2 0 0 1ffffffffffffffff 0 0 0 0 0", "line 2")]  // keys overflow 64 bits
    [InlineData("0.016666668 1 2 0 0 0 0 1ffff 0 0 0", "line 2")]             // pad overflows 16 bits
    [InlineData("NaN 1 2 0 0 0 0 0 0 0 0", "line 2")]
    [InlineData("0.016666668 1e39 2 0 0 0 0 0 0 0 0", "line 2")]
    [InlineData("0.016666668 1 2 0 0 0 0 0 0 0", "line 2")]                    // ten fields
    [InlineData("0.016666668 1 2 0 0 0 0 0 0 0 0\n\n0.016666668 1 2 7 0 0 0 0 0 0 0", "line 4")]
    [InlineData("0.016666668 1 2 0 0 0 0 0 0 0 0 pad1=1,10,0,0", "line 2")]      // the first pad has its own fields
    [InlineData("0.016666668 1 2 0 0 0 0 0 0 0 0 pad5=1,10,0,0", "line 2")]
    [InlineData("0.016666668 1 2 0 0 0 0 0 0 0 0 pad3=1,10,0,0 pad2=1,0,0,0", "line 2")] // out of order
    [InlineData("0.016666668 1 2 0 0 0 0 0 0 0 0 pad2=1,10,0,0 pad2=1,0,0,0", "line 2")] // twice
    [InlineData("0.016666668 1 2 0 0 0 0 0 0 0 0 pad2=2,10,0,0", "line 2")]
    [InlineData("0.016666668 1 2 0 0 0 0 0 0 0 0 pad2=1,1ffff,0,0", "line 2")]
    [InlineData("0.016666668 1 2 0 0 0 0 0 0 0 0 pad2=1,10,1.5,0", "line 2")]
    [InlineData("0.016666668 1 2 0 0 0 0 0 0 0 0 pad2=1,10,0", "line 2")]
    [InlineData("0.016666668 1 2 0 0 0 0 0 0 0 0 pad2=1,10,0,0 pad3=0,0,0,0 pad4=1,0,0,0 x", "line 2")]
    public void A_damaged_recording_is_refused_at_load_naming_the_line(string frames, string line)
    {
        string path = Path.Combine(_dir, "game.rec");
        File.WriteAllText(path, $"{InputRecorder.Header} seed=3\n{frames}\n");
        var e = Assert.Throws<FormatException>(() => Replay.Open(path, out _));
        Assert.Contains($"{path}: {line}", e.Message);
    }

    /// <summary>
    /// In the second case two spaces follow the name, so the version reads as empty text and seed=3
    /// is not taken for it.
    /// </summary>
    [Theory]
    [InlineData("bombeggs-replay 2 seed=3\n", "version \"2\"; this game plays version 1")]
    [InlineData("bombeggs-replay  seed=3\n", "version \"\"")]
    public void A_recording_of_another_version_is_refused_as_such(string text, string message)
    {
        string path = Path.Combine(_dir, "game.rec");
        File.WriteAllText(path, text);
        Assert.Contains(message, Assert.Throws<FormatException>(() => Replay.Open(path, out _)).Message);
    }

    [Fact]
    public void A_recording_of_one_pad_still_replays_every_field_as_it_was()
    {
        string path = Path.Combine(_dir, "old.rec");
        // The header is spelled out instead of taken from InputRecorder.Header, so that a change
        // to the constant cannot hide that older recordings no longer load.
        File.WriteAllText(path, "bombeggs-replay 1 seed=42\n0.016666668 10.5 20 1 0 4000000000 1 110 0.5 -1 1\n0.02 11 21 0 -2 0 0 0 0 0 0\n");
        var source = Replay.Open(path, out int? seed);
        Assert.Equal(42, seed);
        var f = default(InputFrame);
        float dt = 0;
        Assert.True(source.Next(ref f, ref dt));
        Assert.Equal((0.016666668f, new Vector2(10.5f, 20), true, 0f), (dt, f.pointer, f.pointerDown, f.wheel));
        // Key words are hexadecimal without a prefix: 4000000000 means 0x4000000000, not four
        // thousand million. In the same way the pad value 110 is 0x110, two bits, South and Start.
        Assert.Equal((0x4000000000UL, 1UL), (f.keys0, f.keys1));
        Assert.Equal((PadButton.South | PadButton.Start, new Vector2(0.5f, -1), true), (f.pad, f.stick, f.padConnected));
        for (int i = 1; i < InputFrame.MaxPads; i++) Assert.True(f.pads[i].idle);
        Assert.True(source.Next(ref f, ref dt));
        // The same frame variable is passed in again, so pad buttons and the connected flag left
        // from the first frame must be overwritten by the zeros of the second.
        Assert.Equal((0.02f, -2f, PadButton.None, false), (dt, f.wheel, f.pad, f.padConnected));
        Assert.False(source.Next(ref f, ref dt));
    }

    [Fact]
    public void A_recording_with_several_pads_replays_every_pad_frame_for_frame()
    {
        // pads plugged in, held, tilted and pulled out again; the third one never plugged in
        var written = new List<InputFrame>();
        var f = default(InputFrame);
        for (int frame = 0; frame < 40; frame++)
        {
            f.pads[0] = new PadFrame { connected = true, buttons = frame % 3 == 0 ? PadButton.South : PadButton.None, stick = new Vector2(0.25f, 0) };
            // Connected from frame 5 to 29, with one button bit that moves each frame: frame 13
            // sets bit 3. The stick's -1/3 has no exact decimal form, so it shows whether floats
            // survive being written as text.
            f.pads[1] = frame is >= 5 and < 30
                ? new PadFrame { connected = true, buttons = (PadButton)(1 << (frame % 10)), stick = new Vector2(frame / 40f, -1f / 3) }
                : default;
            // Index 3 is used while index 2 stays idle, so the recording has to cope with a gap: a
            // pad4 entry with no pad3 before it.
            f.pads[3] = frame >= 20 ? new PadFrame { connected = true, buttons = frame % 2 == 0 ? PadButton.DpadLeft : PadButton.None } : default;
            written.Add(f);
        }
        string path = Path.Combine(_dir, "pads.rec");
        // The recorder is disposed before the file is read, so that everything written has reached
        // it.
        using (var rec = new InputRecorder(path, 5))
            foreach (var w in written) rec.Write(w, 1f / 60f);
        Assert.StartsWith(InputRecorder.Header, File.ReadAllText(path));
        // a frame with the first pad alone is written as it always was
        Assert.Equal(11, File.ReadAllLines(path)[1].Split(' ').Length);

        var source = Replay.Open(path, out _);
        // The variable f still holds the pads of frame 39, with index 3 connected. Frame 0 must
        // come back with that pad idle, so Next has to clear pads that a line does not mention.
        var read = new List<InputFrame>();
        float dt = 0;
        while (source.Next(ref f, ref dt)) read.Add(f);
        Assert.Equal(written.Count, read.Count);
        // Frame and pad index are part of the compared tuples, so a failure tells where the two
        // differ.
        for (int i = 0; i < written.Count; i++)
            for (int p = 0; p < InputFrame.MaxPads; p++)
                Assert.Equal((i, p, written[i].pads[p]), (i, p, read[i].pads[p]));
    }

    [Fact]
    public void A_recording_seed_that_overflows_is_refused()
    {
        string path = Path.Combine(_dir, "game.rec");
        // The seed is an int, whose largest value is 2147483647.
        File.WriteAllText(path, $"{InputRecorder.Header} seed=99999999999\n");
        Assert.Contains("line 1", Assert.Throws<FormatException>(() => Replay.Open(path, out _)).Message);
    }

    [Fact]
    public void Garbage_is_reported_in_one_printable_line()
    {
        // The file's own name holds an escape character too, so the path quoted in the message has
        // to be made printable as well as the bad line.
        string path = Path.Combine(_dir, "junk\x1b[2J.txt");
        File.WriteAllBytes(path, [.. "# fine\n"u8, 0x1b, .. "[31mred\x07\r\x85"u8, 0xC2, 0x9B, 0xFF, .. "\u202E"u8.ToArray(), (byte)'\n']);
        var e = Assert.Throws<FormatException>(() => Replay.Open(path, out _));
        Assert.Contains("line 2", e.Message);
        Assert.Contains("\\x1B", e.Message);
        // IsControl also covers line breaks, which proves the message is one line. U+202E, which
        // reverses the text direction, is a format character and not a control, so it is tested by
        // itself.
        Assert.DoesNotContain(e.Message, c => char.IsControl(c) || c == '\u202E');
    }

    [Fact]
    public void A_script_runs_on_the_fixed_step_and_its_presses_last_one_frame()
    {
        var s = new ScriptSource("at 1 tap 10.5 20\nat 1 press F11\nat 2 pad South\nat 3 keydown Left\nat 4 quit\n");
        var seen = new List<(bool down, bool f11, PadButton pad, bool left, float dt)>();
        var f = default(InputFrame);
        // Starts at a wrong step of 0.5 to show that the script sets 1/60 itself.
        float dt = 0.5f;
        while (s.Next(ref f, ref dt)) seen.Add((f.pointerDown, f.KeyDown(Key.F11), f.pad, f.KeyDown(Key.Left), dt));
        // Frames count from 0, so nothing happens in the first one, and quit at 4 ends the run
        // after frame 3. The tap, F11 and South are gone a frame later, while keydown would hold
        // Left until released.
        Assert.Equal(
        [
            (false, false, PadButton.None, false, 1f / 60f),
            (true, true, PadButton.None, false, 1f / 60f),
            (false, false, PadButton.South, false, 1f / 60f),
            (false, false, PadButton.None, true, 1f / 60f),
        ], seen);
        // The tap lets go of the pointer but leaves it where it was.
        Assert.Equal(new Vector2(10.5f, 20), f.pointer);
    }

    [Fact]
    public void Script_pad_commands_name_a_pad_and_hold_and_unplug_it()
    {
        // Without a number a command means pad 1, and the first command for a pad plugs it in. In
        // the expected rows "-" is an unplugged pad and "None" a connected one with no button
        // down. DpadLeft on pad 3 is held through frames 2 and 3 and released at 4; East on pad 1
        // is never released and goes only with the unplugging at 6. The lower-case "start" shows
        // that button names ignore case.
        var s = new ScriptSource("""
            at 1 pad South
            at 1 pad 2 South
            at 2 paddown 3 DpadLeft
            at 2 paddown 1 East
            at 4 padup 3 DpadLeft
            at 5 pad 4 start
            at 6 unplug 2
            at 6 unplug
            at 7 quit
            """);
        var seen = new List<string>();
        var f = default(InputFrame);
        float dt = 0;
        static string Show(in PadFrame p) => p.connected ? p.buttons.ToString() : "-";
        while (s.Next(ref f, ref dt)) seen.Add($"{Show(f.pads[0])} {Show(f.pads[1])} {Show(f.pads[2])} {Show(f.pads[3])}");
        Assert.Equal(
        [
            "- - - -",
            "South South - -",
            "East None DpadLeft -",
            "East None DpadLeft -",
            "East None None -",
            "East None None Start",
            "- - None None",
        ], seen);
    }
}

/// <summary>The README's example script, run on the real game at the default window size.</summary>
public class ReadmeScriptTests
{
    [Fact]
    public void The_example_script_starts_level_1_from_the_map_and_drops_a_bomb()
    {
        // Climbs from the build output folder until a folder with README.md is found, so the test
        // must run from somewhere below it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent!;
        var readme = File.ReadAllText(Path.Combine(dir.FullName, "README.md"));
        int at = readme.IndexOf("```", readme.IndexOf("### Scripts", StringComparison.Ordinal), StringComparison.Ordinal);
        // Skips the rest of the opening fence's line, which may carry a language name, so that the
        // script starts on the next line and ends before the closing fence.
        int from = readme.IndexOf('\n', at) + 1;
        var script = new ScriptSource(readme[from..readme.IndexOf("```", from, StringComparison.Ordinal)], "README");

        using var g = new TestGame(shuffle: false);
        BombEggs.Game.GameSetup.Install(g.engine, new GameOptions { noAds = true });
        string? mapAt31 = null;
        float dt = 0;
        // Next writes the input straight into the backend's coming frame, so it has to run before
        // the Step that uses it. The cap of 250 frames ends the loop even if the script has no
        // quit.
        for (int frame = 0; frame < 250 && script.Next(ref g.backend.next, ref dt); frame++)
        {
            g.Step();
            // Sampled on the way, because by the end the play screen has replaced the map.
            if (frame == 31) mapAt31 = g.engine.screens.current;
        }
        Assert.Equal(BombEggs.Game.ScreenNames.Bando_Menu, mapAt31);
        Assert.Equal(BombEggs.Game.ScreenNames.Bando_Play, g.engine.screens.current);
        Assert.Equal(1, BombEggs.Game.GamePlay_manager.instances!.bomb_count);
    }
}

/// <summary>Odd files for --replay, made in a test's own folder (never a system path).</summary>
public static class OddFile
{
    public static string Make(string dir, string kind)
    {
        string path = Path.Combine(dir, kind);
        switch (kind)
        {
            case "fifo":
                // .NET has no call of its own for making a FIFO, so the system's mkfifo tool is
                // run, and its exit code is checked so that a failure is not mistaken for a
                // refused file.
                using (var p = Process.Start("mkfifo", [path]))
                {
                    p.WaitForExit();
                    Assert.Equal(0, p.ExitCode);
                }
                break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "huge":
                using (var fs = File.Create(path))
                {
                    fs.Write("at 1 quit\n"u8);
                    // The file begins with a valid command and is then stretched to one byte over
                    // the limit, so its size is the first thing there is to object to.
                    fs.SetLength(Replay.MaxBytes + 1);
                }
                break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        return path;
    }
}
