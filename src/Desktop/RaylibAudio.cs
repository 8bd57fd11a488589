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

    public SoundId Load(string path)
    {
        if (!open) return new SoundId(0);
        if (!File.Exists(path)) throw new AssetException($"missing asset: {path}");
        var s = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(s)) throw new AssetException($"broken asset: {path} is not a readable WAV");
        _sounds.Add(s);
        return new SoundId(_sounds.Count);
    }

    public void Play(SoundId id)
    {
        int i = id.value - 1;
        if ((uint)i >= (uint)_sounds.Count || _closed) return;
        Raylib.PlaySound(_sounds[i]);
    }

    internal void Unload()
    {
        if (!open) { _closed = true; return; }
        foreach (var s in _sounds) Raylib.UnloadSound(s);
        _sounds.Clear();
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
