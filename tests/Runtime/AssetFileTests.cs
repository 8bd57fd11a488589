/*
 * Checks how WAV files, JSON tables and other assets are accepted or refused when they are
 * damaged, of another encoding or not plain files. The WAV tests pass bytes built or sliced in
 * memory straight to WavCheck. The others copy the whole asset tree into a temporary folder,
 * replace one file there, start an engine over the copy and load the asset by its kind.
 */
using System.Buffers.Binary;

namespace BombEggs.Tests.Runtime;

/// <summary>What the game's own files may turn out to be, and what reading them gives.</summary>
public sealed class AssetFileTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "bombeggs-assetfiles-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The WAV tests never create the folder, and deleting a missing one throws
        // DirectoryNotFoundException, which is an IOException and so is swallowed here too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Shared by the tests, so a case that changes a byte clones it first; a range such as
    /// s_wav[..44] already makes a new array.
    /// </summary>
    static readonly byte[] s_wav = File.ReadAllBytes(Path.Combine(Assets.FindRoot(), "sounds", "click.wav"));

    /// <summary>A WAV of <paramref name="frames"/> frames; <paramref name="format"/> and <paramref name="bits"/> as given, <paramref name="before"/> chunks first.</summary>
    static byte[] Wav(int frames, int format = 1, int bits = 16, int channels = 1, byte[]? before = null)
    {
        // Bytes per frame in whole numbers: 16-bit mono gives 2, but 4-bit mono gives 4 / 8 = 0.
        // The ADPCM case therefore has no data bytes at all and must still be refused for its
        // encoding, not for being silent.
        int align = channels * bits / 8;
        using var m = new MemoryStream();
        var w = new BinaryWriter(m);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        if (before != null) w.Write(before);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(22050); w.Write(22050 * align);
        w.Write((short)align); w.Write((short)bits);
        w.Write("data"u8); w.Write(frames * align); w.Write(new byte[frames * align]);
        var b = m.ToArray();
        // The RIFF size was written as 0 because the length is known only now; it leaves out the
        // tag and the size field itself, hence the 8.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        return b;
    }

    /// <summary>
    /// The offsets follow a plain 44-byte header: 12 bytes of RIFF and WAVE, 24 of format chunk, 8
    /// of data chunk header. Dropping bytes 12 to 35 thus removes the format, byte 32 is the low
    /// byte of the frame size, and 45 bytes leave half of a two-byte frame. The LIST chunk states 3
    /// bytes but takes 4, as chunks are padded to an even length; a reader that forgets the pad
    /// misses the format chunk after it.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string?> Wavs => new()
    {
        // name, bytes, what is wrong (null: it plays)
        { "the game's own", () => s_wav, null },
        { "an odd-sized chunk before the format", () => Wav(10, before: [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0]), null },
        { "32-bit float", () => Wav(10, format: 3, bits: 32), null },
        { "empty", () => [], "empty" },
        { "cut to its header", () => s_wav[..44], "cut short before any sound" },
        { "cut inside its first frame", () => s_wav[..45], "cut short before any sound" },
        { "no sound at all", () => Wav(0), "holds no sound" },
        { "8-bit", () => Wav(10, bits: 8), "encoding" },
        { "ADPCM", () => Wav(10, format: 2, bits: 4), "encoding" },
        { "not RIFF", () => [.. "RIFX"u8, .. s_wav[4..]], "not a WAV" },
        { "no format", () => [.. s_wav[..12], .. s_wav[36..]], "format" },
        { "a frame size that lies", () => { var b = (byte[])s_wav.Clone(); b[32] = 7; return b; }, "frame size" },
        { "a format block that runs off the end", () => s_wav[..30], "cut short" },
    };

    [Theory]
    [MemberData(nameof(Wavs))]
    public void A_wav_plays_only_with_a_format_the_decoder_streams_and_sound_really_there(string name, Func<byte[]> make, string? problem)
    {
        var wav = WavCheck.Playable(make(), out var info, out var why);
        if (problem == null)
        {
            Assert.True(wav != null, $"{name}: {why}");
            Assert.False(info.cut);
            Assert.True(info.frames > 0);
        }
        else
        {
            Assert.Null(wav);
            Assert.Contains(problem, why);
        }
    }

    /// <summary>Cut inside its sound: the decoder gets the whole frames there are, and sizes that say so.</summary>
    [Fact]
    public void A_wav_cut_inside_its_sound_plays_the_frames_that_are_there()
    {
        // 1001 - 44 leaves 957 bytes, which is 478 whole frames and one odd byte. That byte is
        // dropped, so the result is 1000 bytes long, with 992 as its RIFF size and 956 as its data
        // size.
        var cut = s_wav[..1001];
        var wav = WavCheck.Playable(cut, out var info, out _)!;
        Assert.True(info.cut);
        Assert.Equal((1001 - 44) / 2, info.frames);
        Assert.Equal(44 + info.frames * 2, wav.Length);
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(info.frames * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // An undamaged file comes back as the very same array, without a copy.
        Assert.Same(s_wav, WavCheck.Playable(s_wav, out _, out _));
    }

    /// <summary>A damaged table is named with where it breaks, in plain words, not in the JSON parser's.</summary>
    [Theory]
    [InlineData("sprites/ui.json")]
    [InlineData("anims/bomb.json")]
    public void A_damaged_table_is_one_plain_message_naming_the_file_and_the_place(string asset)
    {
        var (engine, file) = WithAsset(asset, f => File.WriteAllText(f, "{\n  \"frames\": [\n"));
        var e = Assert.Throws<AssetException>(() => Load(engine, asset));
        Assert.StartsWith(file + ": broken", e.Message);
        Assert.Contains("not valid JSON (line 3, column 1)", e.Message);
    }

    /// <summary>Every kind of asset the game loads, as a FIFO: refused (or left silent) at once, never waited on.</summary>
    [Theory]
    [InlineData("anims/bomb.json")]
    [InlineData("sprites/ui.json")]
    [InlineData("sprites/ui.png")]
    [InlineData("sounds/click.wav")]
    [InlineData("music/menu.wav")]
    public void An_asset_that_is_a_fifo_is_refused_without_waiting(string asset)
    {
        var (engine, file) = WithAsset(asset, f => OddFiles.Make("fifo", f, 0));
        var err = new StringWriter();
        // Console.Error belongs to the whole process, so it is put back in the finally block even
        // when an assertion fails.
        var was = Console.Error;
        Console.SetError(err);
        try
        {
            // Opening a FIFO to read can block until a writer comes, so the load runs under a
            // guard. The exception is returned as a value, which lets the refused and the silent
            // outcome be judged together; a silent one must have put its message on the error
            // stream.
            var outcome = OddFiles.WithoutHanging<object?>(() =>
            {
                try { return Load(engine, asset); }
                catch (AssetException e) { return e; }
            }, () => file);
            var message = outcome is AssetException e ? e.Message : err.ToString().Trim();
            Assert.True(outcome is AssetException || outcome == null, $"{asset} was loaded");
            Assert.Contains(file, message);
            Assert.Contains("FIFO", message);
        }
        finally { Console.SetError(was); }
    }

    /// <summary>An engine over a copy of the assets whose <paramref name="asset"/> <paramref name="replace"/> puts in place.</summary>
    (Engine engine, string file) WithAsset(string asset, Action<string> replace)
    {
        var assets = Path.Combine(_dir, "assets");
        AssetsCopy.Make(assets);
        var file = Path.Combine(assets, asset);
        // The file has to go first, as a FIFO cannot be made at a path that exists.
        File.Delete(file);
        replace(file);
        Statics.Reset();
        return (new Engine(new HeadlessBackend(540, 960), new EngineOptions { memoryPrefs = true, assetsRoot = assets, dataDir = _dir }), file);
    }

    static object? Load(Engine engine, string asset)
    {
        // The folder picks the loader and the extension is dropped, so sprites/ui.json and
        // sprites/ui.png both end in Sprites("ui") and either half can be the broken one.
        string name = Path.GetFileNameWithoutExtension(asset);
        return asset.Split('/')[0] switch
        {
            "anims" => engine.assets.Anim(name),
            "sprites" => engine.assets.Sprites(name),
            "sounds" => engine.assets.Sound(name),
            _ => engine.assets.Music(name),
        };
    }
}
