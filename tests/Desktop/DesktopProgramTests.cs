/*
 * Starts the built game as a child process and judges it from outside, by its exit code, its
 * stderr lines, the PNG it captures and the files it writes. Exec finds the program through
 * ProgramPath, starts it under dotnet and allows it 90 seconds; RunBytes adds a script, a seed, a
 * frame count and a capture, and Run decodes the result so that Difference can compare two
 * windows. The F12 test starts the process itself, because it has to send keys while the game
 * runs. FindButtonOpening plays the menu headless to learn where a scripted tap must land. Input
 * and output files are kept under _dir, which Dispose deletes.
 */
using System.Diagnostics;
using BombEggs.Game;

namespace BombEggs.Tests.Desktop;

/// <summary>
/// The real program in a real window. These need a display: CI runs them under xvfb-run.
/// Each run is its own process, as raylib opens one window per process.
/// </summary>
public sealed partial class DesktopProgramTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so the GUID gives every case a folder of
    /// its own and fixed names such as "data" or "bad.ttf" can be used again without meeting
    /// another case's files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "bombeggs-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_scripted_click_on_the_menu_runs_to_the_end_and_captures_the_window()
    {
        RequireDisplay();
        // Where the main menu's map button is, found by pressing each button of the menu headless.
        var map = FindButtonOpening(ScreenNames.Bando_Menu);
        // With no such button the tap goes to a fixed place, so the script, the exit code and the
        // capture are still tested; the comparison further down is then skipped.
        var (x, y) = map ?? (270, 800);

        // The format rounds the centre to whole pixels. A tap at frame 30 of the 90 that RunBytes
        // asks for leaves 60 frames for the next screen to come up before the capture.
        var clicked = Run("clicked", $"at 30 tap {x:0} {y:0}\n");
        Assert.Equal((540, 960), (clicked.width, clicked.height));
        Assert.True(clicked.distinctColours > 1, "the capture is a single colour");

        if (map == null) return; // no map button on the menu yet: nothing more to compare against
        var menu = Run("menu", "# no input\n");
        var mapScreen = Run("map", "# no input\n", "--screen", ScreenNames.Bando_Menu);
        // Measured against two reference runs rather than for equality: the clicked window only
        // has to be nearer to the map than to the menu, so small differences in animation do not
        // fail the test.
        Assert.True(Difference(clicked, mapScreen) < Difference(clicked, menu),
            "after the click on the map button the window does not show the level map");
    }

    [Fact]
    public void A_wrong_option_prints_one_usage_line_and_exits_2()
    {
        var r = Exec(["--no-such-option"], display: true);
        // In these tests exit code 2 goes with something wrong in what the command line gives (an
        // option, a screen name, a replay or a recording path), and 1 with a missing display or
        // assets folder.
        Assert.Equal(2, r.code);
        var line = Assert.Single(Lines(r.stderr));
        Assert.Contains("--no-such-option", line);
        Assert.Contains("usage: bombs-and-eggs", line);
    }

    [Fact]
    public void An_unknown_screen_name_is_one_line_naming_the_accepted_names_and_exits_2()
    {
        // The name carries an escape sequence that would clear a terminal if echoed as it is; the
        // check for control characters below holds the program to printing it in a harmless form.
        var r = Exec(["--screen", "bomberman\x1b[2J", "--frames", "5", "--data-dir", _dir], display: true);
        Assert.Equal(2, r.code);
        var line = Assert.Single(Lines(r.stderr));
        Assert.True(line.Length <= 200, line);
        Assert.DoesNotContain(line, c => char.IsControl(c));
        foreach (var (name, _) in ScreenNames.Plain) Assert.Contains(name, line);
        Assert.Contains("--help", line);
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_1()
    {
        var r = Exec(["--frames", "5", "--data-dir", _dir], display: false);
        Assert.Equal(1, r.code);
        var line = Assert.Single(Lines(r.stderr));
        Assert.Contains("DISPLAY", line);
        // Stack trace lines in .NET begin with this text, so an exception printed in full fails
        // here even if the exit code is right.
        Assert.DoesNotContain("   at ", r.stderr + r.stdout);
    }

    [Fact]
    public void An_assets_folder_that_is_not_there_is_named_in_one_line_and_exits_1()
    {
        var missing = Path.Combine(_dir, "no-such-assets");
        var r = Exec(["--frames", "5", "--data-dir", _dir], display: true, env: ("BOMBEGGS_ASSETS", missing));
        Assert.Equal(1, r.code);
        var line = Assert.Single(Lines(r.stderr));
        Assert.Contains(missing, line);
    }

    /// <summary>Odd files, and scripts whose faults used to show late or not at all.</summary>
    public static TheoryData<string> BadReplays => ["fifo", "zero", "huge", "garbage", "overflow", "late", "comma", "number key", "flag list"];

    static readonly Dictionary<string, string> s_badScripts = new()
    {
        ["late"] = "at 1 press Space\nat 10 tap abc 5\n",
        ["comma"] = "at 1 press Space\nat 3 tap 1,5 2\n",
        ["number key"] = "at 1 press Space\nat 3 press 200\n",
        ["flag list"] = "at 1 press Space\nat 3 pad Start,South\n",
    };

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void A_bad_replay_file_is_named_in_one_printable_line_and_exits_2(string kind)
    {
        string path = kind is "fifo" or "zero" or "huge" ? BombEggs.Tests.Runtime.OddFile.Make(_dir, kind) : Path.Combine(_dir, kind + ".txt");
        // Terminal escapes, then 0xFF, which is never valid in UTF-8, then C2 9B, the UTF-8 form
        // of a control character above ASCII. char.IsControl covers that range too, so the message
        // may not echo any of them.
        if (kind == "garbage") File.WriteAllBytes(path, [0x1b, .. "]0;owned\x07\x1b[2J"u8, 0xFF, 0xC2, 0x9B, (byte)'\n']);
        if (kind == "overflow") File.WriteAllText(path, $"{InputRecorder.Header} seed=1\n0.016666668 1 2 0 0 1ffffffffffffffff 0 0 0 0 0\n");
        if (s_badScripts.TryGetValue(kind, out var script)) File.WriteAllText(path, script);
        var r = Exec(["--frames", "30", "--data-dir", Path.Combine(_dir, "data"), "--replay", path], display: true);
        Assert.True(r.code == 2, $"exit {r.code}: {r.stderr}");
        var line = Assert.Single(Lines(r.stderr));
        Assert.Contains(path, line);
        Assert.DoesNotContain(line, c => char.IsControl(c));
        if (kind == "garbage") Assert.Contains("line 1", line);
        else if (kind is not ("fifo" or "zero" or "huge")) Assert.Contains("line 2", line);
    }

    [Fact]
    public void A_script_with_a_seed_replays_to_the_same_frame_every_time()
    {
        RequireDisplay();
        // An endless egg game: aim while a key is held (frame time decides how far), fire, watch it fly.
        const string script = "at 5 keydown Left\nat 25 keyup Left\nat 30 press Space\nat 60 keydown Right\nat 75 keyup Right\nat 80 press Space\n";
        // This run is the reference and four more must match it. Each has a name of its own, hence
        // a fresh data folder, so nothing saved by one run can change the next. The PNG files are
        // compared byte by byte.
        var first = RunBytes("same-0", script, "--screen", ScreenNames.GamePlay);
        for (int i = 1; i < 5; i++)
            Assert.True(first.AsSpan().SequenceEqual(RunBytes($"same-{i}", script, "--screen", ScreenNames.GamePlay)), $"run {i + 1} drew another frame");
    }

    [Fact]
    public void Every_gamepad_of_a_script_is_recorded_and_its_recording_records_the_same_again()
    {
        RequireDisplay();
        string script = Path.Combine(_dir, "pads.txt"), first = Path.Combine(_dir, "pads-1.rec"), second = Path.Combine(_dir, "pads-2.rec");
        File.WriteAllText(script, "at 3 pad 2 South\nat 4 paddown 4 DpadLeft\nat 9 padup 4 DpadLeft\nat 12 unplug 4\n");
        // A chain of two runs: the script is played and recorded, then that recording is played
        // and recorded again. Equal files at the end show that the recording keeps all it needs to
        // reproduce itself.
        foreach (var (from, to) in new[] { (script, first), (first, second) })
        {
            var r = Exec(["--frames", "20", "--seed", "3", "--data-dir", Path.Combine(_dir, "pads-data"), "--replay", from, "--record", to], display: true);
            Assert.True(r.code == 0, $"exit {r.code}: {r.stderr}");
        }
        var lines = File.ReadAllLines(first);
        // One header line and 20 frames. Frames count from 0, so frame n stands at lines[n + 1]:
        // the press at frame 3 is in lines[4], pad 4 goes down in lines[5], and lines[13] is frame
        // 12, where it is unplugged and no longer listed.
        Assert.Equal(21, lines.Length);
        Assert.EndsWith(" pad2=1,10,0,0", lines[4]);
        Assert.EndsWith(" pad2=1,0,0,0 pad4=1,4,0,0", lines[5]);
        Assert.EndsWith(" pad2=1,0,0,0", lines[13]);
        Assert.Equal(lines, File.ReadAllLines(second));
    }

    [Fact]
    public void Press_F11_in_a_script_turns_the_window_fullscreen()
    {
        RequireDisplay();
        var full = Run("f11", "at 5 press F11\n");
        // The fullscreen size depends on the display, so the test only asks that it is not the
        // usual window size.
        Assert.NotEqual((540, 960), (full.width, full.height));
    }

    // The window opens while the game is made on another thread: what the last run left must still reach it.
    [Theory]
    [InlineData(new string[0], 900, 700)]
    [InlineData(new[] { "--window", "600x800" }, 600, 800)]
    public void The_window_opens_as_the_last_run_left_it_unless_the_command_line_says_otherwise(string[] extra, int w, int h)
    {
        RequireDisplay();
        string name = "placed" + extra.Length;
        // Must be the very folder RunBytes derives from the name, and the settings must be in it
        // before the run starts. The count of extra arguments tells the cases apart: "placed0" and
        // "placed2".
        var data = Path.Combine(_dir, name + "-data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"),
            """{"version":1,"ints":{"window_x":20,"window_y":20,"window_w":900,"window_h":700},"reals":{},"texts":{}}""");
        var placed = Run(name, "# no input\n", extra);
        Assert.Equal((w, h), (placed.width, placed.height));
    }

    public static TheoryData<string> DamagedFonts => ["bit-flipped", "cut in half", "random bytes", "empty"];

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_starts_the_game_with_one_warning(string damage)
    {
        RequireDisplay();
        var font = File.ReadAllBytes(Path.Combine(Assets.FindRoot(), "fonts", "DejaVuSans-Bold.ttf"));
        // The first three damages keep the file at a plausible or shortened length; "empty" falls
        // to the last arm and gives a file of zero bytes.
        byte[] bad = damage switch
        {
            "bit-flipped" => FlipAt(font, font.Length / 3),
            "cut in half" => font[..(font.Length / 2)],
            "random bytes" => RandomBytes(font.Length),
            _ => [],
        };
        string path = Path.Combine(_dir, "bad.ttf");
        File.WriteAllBytes(path, bad);
        var png = Path.Combine(_dir, "font.png");
        var r = Exec(["--frames", "10", "--data-dir", Path.Combine(_dir, "data"), "--capture", png], display: true, ("BOMBEGGS_FONT", path));
        Assert.True(r.code == 0, $"exit {r.code}: {r.stderr}");
        var line = Assert.Single(Lines(r.stderr));
        Assert.StartsWith("warning: cannot use the font " + path, line);
        Assert.True(Decode(File.ReadAllBytes(png)).distinctColours > 1);
    }

    /// <summary>
    /// A sheet the game's decoder does not read (RGB, not RGBA) still shows, through raylib's; a damaged one
    /// costs its own sprites and one warning, and the game plays on.
    /// </summary>
    [Fact]
    public void A_sheet_of_another_kind_shows_and_a_damaged_one_is_one_warning()
    {
        RequireDisplay();
        string sheet = Path.Combine("sprites", "main_menu.png");
        var good = File.ReadAllBytes(Path.Combine(Assets.FindRoot(), sheet));
        Assert.True(PngDecoder.TryReadInfo(good, out var info));
        var px = new FramePixels();
        // Decodes the real sheet to four channels, top row first, for PngEncoder to write again,
        // so the test picture comes from the game's own art and only the kind of PNG differs.
        PngDecoder.Decode(good, px.Prepare(info.width, info.height, 4, rowsBottomUp: false));
        using var rgb = new MemoryStream();
        new PngEncoder().Write(rgb, px, info.width, info.height);

        // Copies the whole assets folder and replaces one sheet, so a warning can only be blamed
        // on that sheet. The count of stderr lines must match exactly: an extra warning fails as
        // surely as a missing one.
        Capture RunWith(string name, byte[] png, int warnings)
        {
            var assets = Path.Combine(_dir, name);
            AssetsCopy.Make(assets);
            File.WriteAllBytes(Path.Combine(assets, sheet), png);
            var shot = Path.Combine(_dir, name + ".png");
            var r = Exec(["--frames", "10", "--data-dir", Path.Combine(_dir, name + "-data"), "--capture", shot], display: true,
                ("BOMBEGGS_ASSETS", assets));
            Assert.True(r.code == 0, $"exit {r.code}: {r.stderr}");
            var lines = Lines(r.stderr);
            Assert.True(lines.Length == warnings, r.stderr);
            if (warnings > 0) Assert.StartsWith("warning: broken asset: " + Path.Combine(assets, sheet), lines[0]);
            return Decode(File.ReadAllBytes(shot));
        }

        var other = RunWith("rgb", rgb.ToArray(), warnings: 0);
        var damaged = RunWith("damaged", good[..(good.Length / 2)], warnings: 1);
        // The damaged run is the picture without the sheet's sprites. If the RGB sheet were not
        // drawn either, the two windows would be nearly alike, so a mean difference above 1 shows
        // that it is.
        Assert.True(Difference(other, damaged) > 1, "the RGB menu sheet is not drawn");
    }

    /// <summary>
    /// Every path given relative, from the folder the game is started in: the progress and settings there are
    /// read, the replay is found, and what the run writes lands there.
    /// </summary>
    [Fact]
    public void Relative_paths_are_taken_from_the_folder_the_game_starts_in()
    {
        RequireDisplay();
        var here = Path.Combine(_dir, "here");
        Directory.CreateDirectory(Path.Combine(here, "saves"));
        File.WriteAllText(Path.Combine(here, "saves", "settings.json"),
            """{"version":1,"ints":{"window_x":20,"window_y":20,"window_w":700,"window_h":600},"reals":{},"texts":{}}""");
        File.WriteAllText(Path.Combine(here, "s.txt"), "at 5 press Space\n");
        // Three bytes are no font, and the sound deleted below is missing from the copied art: two
        // planned faults, each forcing a warning whose path shows where the program looked.
        File.WriteAllBytes(Path.Combine(here, "bad.ttf"), [1, 2, 3]);
        AssetsCopy.Make(Path.Combine(here, "art"));
        File.Delete(Path.Combine(here, "art", "sounds", "click.wav"));

        var r = Exec(["--data-dir", "saves", "--replay", "s.txt", "--capture", "shot.png", "--record", "rec.txt", "--frames", "30"], display: true,
            cwd: here, ("BOMBEGGS_FONT", "bad.ttf"), ("BOMBEGGS_ASSETS", "art"));
        Assert.True(r.code == 0, $"exit {r.code}: {r.stderr}");
        // Both warnings name the player's files where they are: the font given, and the sound missing from the art given.
        var lines = Lines(r.stderr);
        Assert.Contains(lines, l => l.StartsWith("warning: cannot use the font " + Path.Combine(here, "bad.ttf"), StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(Path.Combine(here, "art", "sounds", "click.wav"), StringComparison.Ordinal));
        var shot = Decode(File.ReadAllBytes(Path.Combine(here, "shot.png")));
        // This size is only in saves/settings.json, so a window of 700 by 600 shows that the
        // relative data folder was read.
        Assert.Equal((700, 600), (shot.width, shot.height));
        Assert.StartsWith(InputRecorder.Header, File.ReadAllText(Path.Combine(here, "rec.txt")));
        Assert.Contains("\"window_w\":700", File.ReadAllText(Path.Combine(here, "saves", "settings.json")));
    }

    /// <summary>Raylib's own F12 screenshot (and Ctrl+F12 GIF) would replace files in the folder the game starts in.</summary>
    [Fact]
    public void F12_in_the_window_writes_nothing_into_the_folder_the_game_starts_in()
    {
        RequireDisplay();
        // The data folder and the recording go beside this folder, not into it, so it must still
        // be empty at the end and any entry found is a stray file.
        var here = Path.Combine(_dir, "f12");
        Directory.CreateDirectory(here);
        var rec = Path.Combine(_dir, "f12.rec");
        // Exec returns only once the program has ended, so it cannot be used here: the keys have
        // to arrive while the window is open.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = here };
        foreach (var a in new[] { ProgramPath(), "--frames", "240", "--data-dir", Path.Combine(_dir, "f12-data"), "--record", rec }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var keys = new XKeys();
        // Each turn waits up to 100 ms for the exit and then spends 50 ms in Tap, so 400 turns
        // come to about 60 seconds. Tapping over and over spares the test from knowing when the
        // window is ready.
        for (int i = 0; i < 400 && !p.WaitForExit(100); i++) keys.Tap(0xFFC9); // XK_F12, until the run is over
        Assert.True(p.HasExited, "the program did not finish");
        Assert.Equal(0, p.ExitCode);
        // The key reached the game (the recording holds a frame with a key down), and nothing was written here.
        Assert.Contains(File.ReadLines(rec).Skip(1), l => l.Split(' ') is var f && (f[5] != "0" || f[6] != "0"));
        Assert.Empty(Directory.GetFileSystemEntries(here));
    }

    /// <summary>Key presses sent to the X display through its test extension, to whichever window has the pointer.</summary>
    sealed class XKeys
    {
        /// <summary>
        /// A null name makes Xlib take the display from DISPLAY, and a null result means that it
        /// could not be opened; Tap checks for that before any other call.
        /// </summary>
        readonly IntPtr _display = XOpenDisplay(IntPtr.Zero);

        public void Tap(ulong keysym)
        {
            Assert.NotEqual(IntPtr.Zero, _display);
            // Fake key events take the keycode of the server's current keyboard map, not a keysym,
            // so the key is translated first.
            uint code = XKeysymToKeycode(_display, keysym);
            // Moves the pointer to (40, 40) on the current screen before each key, since the key
            // goes to the window under the pointer.
            XTestFakeMotionEvent(_display, -1, 40, 40, 0);
            XTestFakeKeyEvent(_display, code, 1, 0);
            // Xlib buffers requests. Without this flush the press could leave together with the
            // release, and the pause between them would not hold the key down at all.
            XFlush(_display);
            Thread.Sleep(50);
            XTestFakeKeyEvent(_display, code, 0, 0);
            XFlush(_display);
        }

        /// <summary>
        /// Keysyms and delays are C unsigned longs, 64 bits wide on 64-bit Linux, hence ulong in
        /// these declarations.
        /// </summary>
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
        [System.Runtime.InteropServices.DllImport("libXtst.so.6")] static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
        [System.Runtime.InteropServices.DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    }

    /// <summary>
    /// Files of the game's own that are not what they should be, with a sound device (ALSA's null one), so the
    /// music really plays: the game neither waits on a FIFO nor spins on a track with no sound in it.
    /// </summary>
    [Theory]
    [InlineData("music/menu.wav", "fifo")]
    [InlineData("music/menu.wav", "header only")]
    [InlineData("sounds/click.wav", "fifo")]
    [InlineData("sounds/click.wav", "header only")]
    [InlineData("sprites/main_menu.json", "fifo")]
    [InlineData("sprites/main_menu.png", "fifo")]
    [InlineData("icon.png", "fifo")]
    [InlineData("fonts/DejaVuSans-Bold.ttf", "fifo")]
    public void An_asset_that_is_a_fifo_or_holds_no_sound_costs_one_line_and_never_hangs(string asset, string kind)
    {
        RequireDisplay();
        var assets = Path.Combine(_dir, "art");
        AssetsCopy.Make(assets);
        var file = Path.Combine(assets, asset);
        // Read before the file is deleted, as the "header only" case writes its first 44 bytes
        // back. The deletion frees the path, since a FIFO cannot be made where a file already
        // stands.
        var whole = File.ReadAllBytes(file);
        File.Delete(file);
        if (kind == "fifo") OddFiles.Make("fifo", file, 0);
        else File.WriteAllBytes(file, whole[..44]); // the header says how much sound follows; none does
        var r = Exec(["--frames", "60", "--data-dir", Path.Combine(_dir, "data")], display: true, cwd: null,
            ("BOMBEGGS_ASSETS", assets), ("ALSA_CONFIG_PATH", NullSoundCard()));
        var lines = Lines(r.stderr);
        if (asset == "icon.png") Assert.True(r.code == 0 && lines.Length == 0, $"exit {r.code}: {r.stderr}"); // the window keeps its default icon
        else
        {
            // Playing on and stopping with 1 are both accepted, depending on the asset. What is
            // fixed is a single printable line that names the file, and an end within Exec's time
            // limit.
            Assert.True(r.code is 0 or 1 && lines.Length == 1, $"exit {r.code}: {r.stderr}");
            Assert.Contains(file, lines[0]);
            Assert.DoesNotContain(lines[0], c => char.IsControl(c));
        }
    }

    [Fact]
    public void A_recording_to_a_fifo_is_refused_in_one_line()
    {
        // Nobody reads from this FIFO, and opening one for writing can wait until somebody does,
        // so ending within Exec's time limit is part of what is tested.
        var fifo = Path.Combine(_dir, "rec");
        OddFiles.Make("fifo", fifo, 0);
        var r = Exec(["--frames", "30", "--data-dir", Path.Combine(_dir, "data"), "--record", fifo], display: true);
        Assert.True(r.code == 2, $"exit {r.code}: {r.stderr}");
        var line = Assert.Single(Lines(r.stderr));
        Assert.Contains(fifo, line);
        Assert.Contains("FIFO", line);
    }

    /// <summary>An ALSA set-up whose default device takes the sound and throws it away, as a sound card would play it.</summary>
    string NullSoundCard()
    {
        // The caller hands this path to the child in ALSA_CONFIG_PATH, so the machine's own sound
        // set-up is left alone.
        var conf = Path.Combine(_dir, "asound.conf");
        File.WriteAllText(conf, "pcm.!default {\n  type null\n}\n");
        return conf;
    }

    static byte[] FlipAt(byte[] b, int at)
    {
        // Works on a copy so the caller's bytes stay as they were. The XOR flips exactly one bit,
        // and the index must lie inside the array.
        var c = (byte[])b.Clone();
        c[at] ^= 0x10;
        return c;
    }

    static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(11).NextBytes(b);
        return b;
    }

    // ---------------------------------------------------------------- running the program

    internal sealed record Capture(int width, int height, byte[] rgb, int distinctColours);

    Capture Run(string name, string script, params string[] extra) => Decode(RunBytes(name, script, extra));

    /// <summary>Runs a script for 90 frames with seed 7 and returns the PNG of the last frame.</summary>
    byte[] RunBytes(string name, string script, params string[] extra)
    {
        // The name is the stem of the script, the capture and the data folder. Two runs in one
        // test need different names, or the second starts from what the first saved.
        string scriptPath = Path.Combine(_dir, name + ".txt"), png = Path.Combine(_dir, name + ".png");
        File.WriteAllText(scriptPath, script);
        var data = Path.Combine(_dir, name + "-data");
        var r = Exec(["--data-dir", data, "--seed", "7", "--frames", "90", "--capture", png, "--replay", scriptPath, .. extra], display: true);
        Assert.True(r.code == 0, $"exit {r.code}: {r.stderr}");
        Assert.True(File.Exists(png), "no capture written");
        return File.ReadAllBytes(png);
    }

    internal static void RequireDisplay()
    {
        // Throws rather than returning, so a run without a display shows up as failed tests and
        // not as passed ones.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new Xunit.Sdk.XunitException("these tests open a real window and need a display: run them under xvfb-run (xvfb-run -a dotnet test)");
    }

    /// <summary>
    /// Entries are trimmed before blank ones are dropped, so "a\r\n\n" gives just "a" and the tests
    /// count only lines that say something.
    /// </summary>
    static string[] Lines(string s) => s.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    internal static (int code, string stdout, string stderr) Exec(string[] args, bool display, params (string name, string value)[] env) =>
        Exec(args, display, null, env);

    internal static (int code, string stdout, string stderr) Exec(string[] args, bool display, string? cwd, params (string name, string value)[] env)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (cwd != null) psi.WorkingDirectory = cwd;
        // The program is a dll, so its path is the first argument to dotnet. ArgumentList passes
        // each argument on whole, so spaces and control characters need no quoting.
        psi.ArgumentList.Add(ProgramPath());
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Changes the child's copy of the environment only; variables not named here are inherited
        // from the test process.
        foreach (var e in env) psi.Environment[e.name] = e.value;
        if (!display)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs. If reading waited for the exit, a child
        // that filled a pipe would block on writing and never end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            // Kills the whole process tree, so a hung game does not keep its window or its files
            // after the test.
            p.Kill(true);
            throw new Xunit.Sdk.XunitException("the program did not finish within 90 s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The Desktop program the test project builds beside itself (same configuration).</summary>
    internal static string ProgramPath()
    {
        // The test assembly runs from a folder ending in configuration and then framework, such as
        // bin/Debug/tfm, and both names are taken from there. The loop climbs one parent at a time
        // until src/Desktop/bin/Debug/tfm holds the dll, and ends at the root, whose Parent is
        // null.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent!.Name;
        for (var d = here; d != null; d = d.Parent)
        {
            var dll = Path.Combine(d.FullName, "src", "Desktop", "bin", config, tfm, "bombs-and-eggs.dll");
            if (File.Exists(dll)) return dll;
        }
        throw new Xunit.Sdk.XunitException($"bombs-and-eggs.dll ({config}/{tfm}) not found above {here.FullName}; build src/Desktop");
    }

    // ---------------------------------------------------------------- the menu, headless

    /// <summary>Pixel centre (at 540 × 960) of the main-menu button that opens <paramref name="screen"/>, if there is one.</summary>
    static (float x, float y)? FindButtonOpening(string screen)
    {
        int count;
        using (var g = Menu()) count = Buttons(g).Count;
        for (int i = 0; i < count; i++)
        {
            // A fresh game for each button, because a click may leave the menu. An index means the
            // same button in each game only while the menu is built in the same order.
            using var g = Menu();
            var b = Buttons(g);
            if (i >= b.Count) break;
            // Taken before the click, while the button is still laid out on the menu.
            var c = b[i].ui!.pixelRect.center;
            g.Click(b[i]);
            g.Step(2);
            if (g.engine.screens.current == screen) return (c.X, c.Y);
        }
        return null;
    }

    static TestGame Menu()
    {
        var g = new TestGame(shuffle: false);
        GameSetup.Install(g.engine, new GameOptions { noAds = true });
        g.Step(3);
        return g;
    }

    /// <summary>
    /// Keeps what a player could press: a button with a place on the screen, visible along with its
    /// parents and not removed. The list is a snapshot, so stepping the game does not disturb it.
    /// </summary>
    static List<SceneObject> Buttons(TestGame g) =>
        g.engine.objects.Where(o => o.button != null && o.ui != null && o.shownInHierarchy && !o.removed).ToList();

    // ---------------------------------------------------------------- PNG

    internal static double Difference(Capture a, Capture b)
    {
        // The sizes must match, as the loop pairs bytes by index. The result is the mean
        // difference per colour channel, from 0 to 255: one pixel of (10, 20, 30) against (13, 20,
        // 30) gives 3 / 3 = 1.
        Assert.Equal((a.width, a.height), (b.width, b.height));
        long sum = 0;
        for (int i = 0; i < a.rgb.Length; i++) sum += Math.Abs(a.rgb[i] - b.rgb[i]);
        return sum / (double)a.rgb.Length;
    }

    /// <summary>Decodes an 8-bit RGB PNG (what the capture writes).</summary>
    internal static Capture Decode(byte[] png)
    {
        var (w, h, depth, type, rgb, _) = PngDecode.Rgb8(png);
        Assert.Equal((8, 2), (depth, type));
        var colours = new HashSet<int>();
        // Packs each pixel into one number, (1, 2, 3) becoming 0x010203, and stops at the second
        // colour found. distinctColours is therefore never above 2 and only tells a plain picture
        // from one with something in it.
        for (int i = 0; i < rgb.Length && colours.Count < 2; i += 3) colours.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        return new Capture(w, h, rgb, colours.Count);
    }
}
