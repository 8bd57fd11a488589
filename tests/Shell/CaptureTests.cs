using System.Buffers.Binary;
using System.IO.Compression;
using BombEggs.Game;

namespace BombEggs.Tests.Shell;

public class CaptureTests
{
    /// <summary>Header and the first pixel of a PNG written by the game (row filter "up" or none on row 0).</summary>
    static (int w, int h, int depth, int type, Color first) ReadPng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var (w, h, depth, type) = Png.ReadHeader(bytes);
        using var idat = new MemoryStream();
        for (int p = 8; p < bytes.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(p));
            string kind = System.Text.Encoding.ASCII.GetString(bytes, p + 4, 4);
            if (kind == "IDAT") idat.Write(bytes, p + 8, len);
            p += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var row = new byte[4];
        z.ReadExactly(row);
        return (w, h, depth, type, new Color(row[1], row[2], row[3]));
    }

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

        Directory.Delete(path);
        Release(s);
        s.engine.WaitForIo(TimeSpan.FromSeconds(10));
        Assert.True(cap.shot);
        Assert.Equal(200, ReadPng(path).w);
    }
}
