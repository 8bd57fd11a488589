using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BombEggs.Runtime;
using Raylib_cs;

namespace BombEggs.Desktop;

/// <summary>
/// Raylib's audio device, opened on a worker thread while the window opens (<see cref="Open"/>; it can take
/// a while to find out there is no sound card). Without a device (a server, Xvfb) clips are invalid and
/// playing is a no-op.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioDevice
{
    readonly List<Sound> _sounds = new();
    readonly List<Music> _music = new();
    readonly List<nint> _musicData = new();
    readonly List<float> _soundGain = new();
    readonly HashSet<int> _musicStarted = new();
    int _musicPlaying = -1;
    readonly TaskCompletionSource<bool> _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    bool _closed;

    /// <summary>Opens the device; called once, from any thread.</summary>
    public void Open()
    {
        try
        {
            QuietAlsa();
            Raylib.InitAudioDevice();
            _opened.TrySetResult(Raylib.IsAudioDeviceReady());
        }
        catch (Exception)
        {
            _opened.TrySetResult(false);
            throw;
        }
    }

    bool open => !_closed && _opened.Task.GetAwaiter().GetResult();

    public bool available => open;

    /// <summary>The kind of file raylib decodes from memory (a literal ends in a NUL it does not count).</summary>
    static ReadOnlySpan<byte> Wav => ".wav"u8;

    public SoundId Load(string path, byte[] wav)
    {
        if (!open) return new SoundId(0);
        Wave w;
        fixed (byte* ext = Wav, data = wav) w = Raylib.LoadWaveFromMemory((sbyte*)ext, data, wav.Length);
        var s = Raylib.IsWaveValid(w) ? Raylib.LoadSoundFromWave(w) : default;
        if (w.Data != null) Raylib.UnloadWave(w);
        if (!Raylib.IsSoundValid(s)) throw new AssetException($"broken asset: {Messages.File(path)} is not a readable WAV");
        _sounds.Add(s);
        _soundGain.Add(1);
        return new SoundId(_sounds.Count);
    }

    public void Play(SoundId id) => Play(id, 1);

    public void Play(SoundId id, float volume)
    {
        int i = id.value - 1;
        if ((uint)i >= (uint)_sounds.Count || _closed) return;
        if (_soundGain[i] != volume) { Raylib.SetSoundVolume(_sounds[i], volume); _soundGain[i] = volume; }
        Raylib.PlaySound(_sounds[i]);
    }

    public MusicId LoadMusic(string path, byte[] wav)
    {
        if (!open) return default;
        // The stream reads from these bytes for as long as it plays.
        var data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(data, wav.Length));
        Music m;
        fixed (byte* ext = Wav) m = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, data, wav.Length);
        if (!Raylib.IsMusicValid(m))
        {
            if (m.CtxData != null) Raylib.UnloadMusicStream(m);
            NativeMemory.Free(data);
            Log.Once($"cannot play the music {Messages.File(path)} (the decoder refused it); playing on without it");
            return default;
        }
        m.Looping = true;
        _music.Add(m);
        _musicData.Add((nint)data);
        return new MusicId(_music.Count);
    }

    public void UpdateMusic(MusicId id, bool playing, float volume)
    {
        int i = id.value - 1;
        if ((uint)i >= (uint)_music.Count || _closed) return;
        var m = _music[i];
        if (!playing)
        {
            if (_musicPlaying == i) { Raylib.PauseMusicStream(m); _musicPlaying = -1; }
            return;
        }
        if (_musicPlaying != i)
        {
            if (_musicPlaying >= 0) Raylib.PauseMusicStream(_music[_musicPlaying]);
            // A paused track resumes where it stood; only the first start plays from the top.
            if (_musicStarted.Add(i)) Raylib.PlayMusicStream(m);
            else Raylib.ResumeMusicStream(m);
            _musicPlaying = i;
        }
        Raylib.SetMusicVolume(m, volume);
        Raylib.UpdateMusicStream(m);
    }

    internal void Unload()
    {
        // Never opened (no window came), or still opening: nothing to close, and no reason to wait for it.
        if (!_opened.Task.IsCompleted || !open) { _closed = true; return; }
        foreach (var s in _sounds) Raylib.UnloadSound(s);
        _sounds.Clear();
        foreach (var m in _music) Raylib.UnloadMusicStream(m);
        _music.Clear();
        foreach (var d in _musicData) NativeMemory.Free((void*)d);
        _musicData.Clear();
        Raylib.CloseAudioDevice();
        _closed = true;
    }

    /// <summary>
    /// ALSA prints a page of errors on stderr when there is no sound card; the game is simply silent then,
    /// so its messages are dropped. The library stays loaded, so the sound code finds the same instance.
    /// </summary>
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&IgnoreAlsaError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void IgnoreAlsaError(nint file, int line, nint function, int err, nint fmt) { }
}
