namespace BombEggs.Runtime;

public readonly record struct SoundId(int value);

/// <summary>The backend's audio. Without a device it is silent and never fails.</summary>
public interface IAudioDevice
{
    bool available { get; }
    SoundId Load(string path);
    void Play(SoundId id);
}

public sealed class SoundClip(string name, SoundId id)
{
    public string name { get; } = name;
    internal SoundId id { get; } = id;
}

/// <summary>Plays clips once; one switch mutes everything.</summary>
public sealed class Audio
{
    readonly Engine _engine;
    public bool muted { get; set; }
    /// <summary>Clips played since start (tests read it).</summary>
    public int playCount { get; private set; }
    public string? lastPlayed { get; private set; }

    internal Audio(Engine engine) => _engine = engine;

    public void Play(SoundClip? clip)
    {
        if (clip == null || muted) return;
        playCount++;
        lastPlayed = clip.name;
        _engine.backend.audio.Play(clip.id);
    }
}

public sealed class SilentAudio : IAudioDevice
{
    public bool available => false;
    public SoundId Load(string path) => new(0);
    public void Play(SoundId id) { }
}
