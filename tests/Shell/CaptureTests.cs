/*
 * Checks the two ways the game turns its screen into a PNG: the picture written to SavedScreen.png
 * after a pointer release, and the capture a headless run writes as it exits. Most tests start a
 * ShellGame, let it settle for a few frames, call Release, and wait with WaitForIo before looking
 * at the file, the component's shot flag or the buffers it holds, because the write finishes after
 * the frames that asked for it. Pictures are read back through ReadPng and Decode, so pixels are
 * compared as well as headers. Tests that expect a failure change process-wide state, such as
 * Log.quiet or Console.Error, and put it back in a finally block.
 */
using System.Diagnostics;
using BombEggs.Game;

namespace BombEggs.Tests.Shell;

public class CaptureTests
{
    /// <summary>Header and the first pixel of a PNG written by the game.</summary>
    static (int w, int h, int depth, int type, Color first) ReadPng(string path)
    {
        var (w, h, depth, type, rgb) = Decode(File.ReadAllBytes(path));
        return (w, h, depth, type, new Color(rgb[0], rgb[1], rgb[2]));
    }

    /// <summary>Decodes what the game's encoder writes: 8-bit RGB rows, filter "none", "sub" or "up".</summary>
    static (int w, int h, int depth, int type, byte[] rgb) Decode(byte[] bytes)
    {
        var (w, h, depth, type, rgb, filters) = PngDecode.Rgb8(bytes);
        // Bit n of the mask stands for PNG filter n, so 0b111 admits none (0), sub (1) and up (2);
        // a row using average (3) would set 0b1000 and fail here.
        Assert.Equal(0, filters & ~0b111);
        return (w, h, depth, type, rgb);
    }

    [Theory]
    [InlineData(3, false, false, 3, 2)] // RGB top first
    [InlineData(4, true, true, 3, 2)]   // BGRA bottom up, as the desktop reads it
    [InlineData(4, true, false, 2, 3)]  // RGBA bottom up into a picture narrower and taller than the frame: cut, then black below
    public void The_encoder_turns_any_read_layout_into_rgb_rows_top_first(int bpp, bool bottomUp, bool bgr, int outW, int outH)
    {
        const int w = 3, h = 2;
        var px = new FramePixels();
        var buf = px.Prepare(w, h, bpp, bottomUp, bgr);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Finds where the pixel that belongs at row y from the top sits in the buffer.
                // Bottom up, the top row is stored last: with h = 2, w = 3 and 4 bytes a pixel, y
                // = 0, x = 1 lands at ((2 - 1 - 0) * 3 + 1) * 4 = 16.
                int at = ((bottomUp ? h - 1 - y : y) * w + x) * bpp;
                // Red differs for each pixel (y = 1, x = 2 gives 12), so a flipped, shifted or
                // mirrored row shows up; blue starts at 200, so swapped channels do too.
                buf[at + (bgr ? 2 : 0)] = (byte)(10 * y + x); buf[at + 1] = 100; buf[at + (bgr ? 0 : 2)] = (byte)(200 + x);
                // An alpha that is neither 0 nor 255: blending with it, or letting it slip into
                // the RGB rows, would change the colours compared below.
                if (bpp == 4) buf[at + 3] = 7;
            }
        using var ms = new MemoryStream();
        new PngEncoder().Write(ms, px, outW, outH);
        var (dw, dh, depth, type, rgb) = Decode(ms.ToArray());
        // Colour type 2 is RGB without alpha, at 8 bits a channel.
        Assert.Equal((outW, outH, 8, 2), (dw, dh, depth, type));
        for (int y = 0; y < outH; y++)
            for (int x = 0; x < outW; x++)
            {
                // No case asks for a picture wider than the frame, so only rows can run out: in
                // the 2 × 3 case, row 2 lies past h = 2 and must be black.
                var want = y < h ? new Color((byte)(10 * y + x), 100, (byte)(200 + x)) : new Color(0, 0, 0);
                int at = (y * outW + x) * 3;
                Assert.Equal(want, new Color(rgb[at], rgb[at + 1], rgb[at + 2]));
            }
    }

    /// <summary>
    /// Presses and lets go in separate frames, since a press set and cleared before a single Step
    /// would never be seen. It returns without waiting for the write.
    /// </summary>
    static void Release(ShellGame s)
    {
        s.g.backend.next.pointerDown = true;
        s.g.Step();
        s.g.backend.next.pointerDown = false;
        s.g.Step();
    }

    [Fact]
    public void A_release_writes_a_24_bit_png_of_the_screen_size_into_the_data_folder()
    {
        using var s = new ShellGame(width: 360, height: 640, screen: ScreenNames.AdTest);
        s.g.Step(2);
        var cap = s.engine.FindComponent<capture_screenshot>()!;
        Assert.False(cap.shot);
        s.g.PointerTo(5, 5);
        Release(s);
        s.engine.WaitForIo(TimeSpan.FromSeconds(10));
        string path = Path.Combine(s.dir, "SavedScreen.png");
        var (w, h, depth, type, _) = ReadPng(path);
        Assert.Equal((360, 640, 8, 2), (w, h, depth, type));
        Assert.True(cap.shot);
    }

    [Fact]
    public void Captures_in_quick_succession_each_write_and_the_last_one_wins()
    {
        using var s = new ShellGame(width: 320, height: 240, screen: ScreenNames.AdTest);
        s.g.Step(2);
        var cap = s.engine.FindComponent<capture_screenshot>()!;
        s.g.PointerTo(2, 2);
        // The background colour marks which frame a picture came from; all releases share one
        // path, so the file left at the end must show the last colour.
        var colours = new[] { new Color(200, 10, 10), new Color(10, 200, 10), new Color(10, 10, 200) };
        foreach (var c in colours)
        {
            s.engine.camera.background = c;
            Release(s);
        }
        s.engine.WaitForIo(TimeSpan.FromSeconds(10));
        Assert.True(cap.shot);
        Assert.Equal(colours[^1], ReadPng(Path.Combine(s.dir, "SavedScreen.png")).first);
    }

    [Fact]
    public void A_screen_that_places_its_own_capture_does_not_write_twice()
    {
        using var s = new ShellGame(width: 120, height: 80, screen: ScreenNames.AdTest);
        s.engine.screens.Register("WithCapture", e => e.Create("cap").Add<capture_screenshot>());
        s.g.Open("WithCapture");
        s.g.Step(2);
        var caps = s.engine.objects.Select(o => o.Get<capture_screenshot>()).Where(c => c != null).ToList();
        // The screen's own component comes on top of the one already there; both exist, but only
        // one may stay enabled.
        Assert.Equal(2, caps.Count);
        Assert.Single(caps, c => c!.enabled);
        Release(s);
        s.engine.WaitForIo(TimeSpan.FromSeconds(10));
        Assert.True(File.Exists(Path.Combine(s.dir, "SavedScreen.png")));
    }

    [Fact]
    public void A_failed_write_leaves_shot_alone_and_the_next_release_tries_again()
    {
        using var s = new ShellGame(width: 200, height: 100, screen: ScreenNames.AdTest);
        s.g.Step(2);
        var cap = s.engine.FindComponent<capture_screenshot>()!;
        string path = Path.Combine(s.dir, "SavedScreen.png");
        Directory.CreateDirectory(path); // a folder where the picture should go: the write fails
        Log.quiet = true;
        try
        {
            Release(s);
            s.engine.WaitForIo(TimeSpan.FromSeconds(10));
        }
        finally { Log.quiet = false; }
        Assert.False(cap.shot);

        // This delete is not recursive and throws on a folder with something in it, so it also
        // shows the failed write left nothing inside.
        Directory.Delete(path);
        Release(s);
        s.engine.WaitForIo(TimeSpan.FromSeconds(10));
        Assert.True(cap.shot);
        Assert.Equal(200, ReadPng(path).w);
    }

    [Fact]
    public void Releases_allocate_nothing_on_the_frame_loop_once_the_buffers_exist()
    {
        using var s = new ShellGame(width: 1080, height: 1920, screen: ScreenNames.MainMenu);
        s.g.PointerTo(3, 3);
        s.g.Step(180); // past the ads' first loads
        Release(s); // the first release starts the writer
        s.engine.WaitForIo(TimeSpan.FromSeconds(10));
        var cap = s.engine.FindComponent<capture_screenshot>()!;
        int most = 0;
        // The count covers this thread alone. Until it is read again, results are only gathered in
        // most; the asserts wait so that they don't add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 12; i++)
        {
            Release(s); // back to back: some replace a waiting one, some wait behind a write
            most = Math.Max(most, cap.screenCap.pending);
            // Leaves 0, 1 or 2 idle frames between releases, so they meet the writer at different
            // stages.
            s.g.Step(i % 3);
        }
        s.engine.WaitForIo(TimeSpan.FromSeconds(10)); // the outcomes are delivered on the frame loop too
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.InRange(most, 1, 2); // one being written, one being read or waiting
        Assert.InRange(cap.screenCap.heldBytes, 1, 2L * 1080 * 1920 * 4);
        Assert.True(cap.shot);
        s.g.Step(CaptureTexture.SpareIdleFrames + 1); // no two in flight together for a while: the second goes
        // One full frame at four bytes a pixel: 1080 × 1920 × 4 = 8,294,400 bytes.
        Assert.Equal(1080L * 1920 * 4, cap.screenCap.heldBytes);
    }

    [Fact]
    public void Buffers_are_made_at_the_first_release_and_let_go_when_idle_or_of_the_old_size()
    {
        using var s = new ShellGame(width: 320, height: 240, screen: ScreenNames.AdTest);
        s.g.Step(2);
        var cap = s.engine.FindComponent<capture_screenshot>()!;
        Assert.Equal((false, 0L), (cap.screenCap.holding, cap.screenCap.heldBytes));
        s.g.PointerTo(2, 2);
        // Takes one picture in the given colour and checks that exactly one buffer of the window's
        // size is held, 307,200 bytes for 320 × 240.
        void Shot(Color c, int w, int h)
        {
            s.engine.camera.background = c;
            Release(s);
            s.engine.WaitForIo(TimeSpan.FromSeconds(10));
            Assert.Equal((long)w * h * 4, cap.screenCap.heldBytes);
            // The "is var p" pattern always matches; it only names the result so the file is read
            // once.
            Assert.Equal((w, h, c), ReadPng(Path.Combine(s.dir, "SavedScreen.png")) is var p ? (p.w, p.h, p.first) : default);
        }
        Shot(new Color(200, 10, 10), 320, 240);
        s.g.Step(CaptureTexture.IdleFrames + 2);
        Assert.Equal((false, 0L), (cap.screenCap.holding, cap.screenCap.heldBytes));

        Shot(new Color(10, 10, 200), 320, 240); // made again
        (s.g.backend.width, s.g.backend.height) = (200, 160);
        // One frame at the new size is enough to drop the old buffer, without another release.
        s.g.Step();
        Assert.Equal(0L, cap.screenCap.heldBytes);
        Shot(new Color(10, 200, 10), 200, 160);
    }

    /// <summary>Makes a FIFO in the test's own folder (there is no .NET call for it).</summary>
    static string MakeFifo(string dir, string name)
    {
        string path = Path.Combine(dir, name);
        using var p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    static string FileKind(string path)
    {
        // Asks for the file's type without opening it, as opening a FIFO to read would block until
        // a writer came.
        var psi = new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        string kind = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return kind;
    }

    [Fact]
    public void A_saved_screen_path_that_is_not_a_regular_file_is_left_alone()
    {
        using var s = new ShellGame(width: 120, height: 80, screen: ScreenNames.AdTest);
        s.g.Step(2);
        string fifo = MakeFifo(s.dir, "SavedScreen.png");
        Log.quiet = true;
        try
        {
            Release(s);
            s.engine.WaitForIo(TimeSpan.FromSeconds(10));
        }
        finally { Log.quiet = false; }
        Assert.Equal("fifo", FileKind(fifo));
        Assert.False(s.engine.FindComponent<capture_screenshot>()!.shot);
        // The FIFO is the sole entry, so no temporary file was left beside it.
        Assert.Equal(["SavedScreen.png"], Directory.GetFileSystemEntries(s.dir).Select(Path.GetFileName));
    }

    /// <summary>The host's exit capture over a headless game; what it prints on the error stream.</summary>
    static (int code, string[] errors) RunWithCapture(string capture, string dataDir)
    {
        Statics.Reset();
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        try
        {
            code = GameHost.Run(new HeadlessBackend(64, 64), new GameOptions { frames = 3, capture = capture, dataDir = dataDir, noAds = true },
                (e, o) => GameSetup.Install(e, o));
        }
        finally { Console.SetError(old); }
        // Dropping empty entries makes a silent run give zero lines rather than one blank one.
        return (code, err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_exit_capture_says_once_why_it_could_not_write_and_never_replaces_what_is_not_a_regular_file()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bombeggs-exitcap-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "plain"), "not a folder");
            string fifo = MakeFifo(dir, "fifo.png");
            // Three targets that can't be written: a path below a plain file, a FIFO, and an
            // existing folder.
            foreach (var target in new[] { Path.Combine(dir, "plain", "sub", "shot.png"), fifo, dir })
            {
                var (code, errors) = RunWithCapture(target, data);
                Assert.Equal(1, code);
                Assert.Contains(target, Assert.Single(errors));
            }
            Assert.Equal("fifo", FileKind(fifo));
            Assert.Equal("not a folder", File.ReadAllText(Path.Combine(dir, "plain")));

            // The folder "new" doesn't exist yet, so the first run has to make it.
            string png = Path.Combine(dir, "new", "shot.png");
            for (int run = 0; run < 2; run++) // made, then replaced
                Assert.Equal((0, 0), (RunWithCapture(png, data) is var r ? (r.code, r.errors.Length) : default));
            Assert.Equal((64, 64, 8, 2), Png.ReadHeader(File.ReadAllBytes(png)));
            Assert.Equal(["shot.png"], Directory.GetFileSystemEntries(Path.GetDirectoryName(png)!).Select(Path.GetFileName));
        }
        finally { Directory.Delete(dir, true); }
    }
}
