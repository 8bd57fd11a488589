using BombEggs.Runtime;
using Raylib_cs;

namespace BombEggs.Desktop;

/// <summary>Raylib's audio device. Without one (a server, Xvfb) every clip is invalid and playing is a no-op.</summary>
internal sealed class RaylibAudio : IAudioDevice
{
    readonly List<Sound> _sounds = new();
    bool _open;

    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        _open = Raylib.IsAudioDeviceReady();
    }

    public bool available => _open;

    public SoundId Load(string path)
    {
        if (!_open) return new SoundId(0);
        if (!File.Exists(path)) throw new AssetException($"missing asset: {path}");
        var s = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(s)) throw new AssetException($"broken asset: {path} is not a readable WAV");
        _sounds.Add(s);
        return new SoundId(_sounds.Count);
    }

    public void Play(SoundId id)
    {
        int i = id.value - 1;
        if (!_open || (uint)i >= (uint)_sounds.Count) return;
        Raylib.PlaySound(_sounds[i]);
    }

    internal void Unload()
    {
        if (!_open) return;
        foreach (var s in _sounds) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }
}
