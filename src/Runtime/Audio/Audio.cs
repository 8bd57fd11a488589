namespace BombEggs.Runtime;

public readonly record struct SoundId(int value);
public readonly record struct MusicId(int value);

/// <summary>The backend's audio. Without a device it is silent and never fails.</summary>
public interface IAudioDevice
{
    bool available { get; }
    /// <summary>A clip from a WAV file's bytes, checked by <see cref="WavCheck"/>; <paramref name="path"/> names it in messages.</summary>
    SoundId Load(string path, byte[] wav);
    void Play(SoundId id);
    /// <summary>Clips play at this gain (0 to 1).</summary>
    void Play(SoundId id, float volume) => Play(id);
    /// <summary>A looping track streamed from a WAV file's bytes, checked by <see cref="WavCheck"/>; 0 when it cannot be played.</summary>
    MusicId LoadMusic(string path, byte[] wav) => default;
    /// <summary>Called every frame: plays, pauses and streams the one current track.</summary>
    void UpdateMusic(MusicId id, bool playing, float volume) { }
}

public sealed class SoundClip(string name, SoundId id)
{
    public string name { get; } = name;
    internal SoundId id { get; } = id;
}

public sealed class MusicTrack(string name, MusicId id)
{
    public string name { get; } = name;
    internal MusicId id { get; } = id;
}

/// <summary>Plays clips once and one looping music track; one switch mutes everything.</summary>
public sealed class Audio
{
    readonly Engine _engine;
    public bool muted { get; set; }
    /// <summary>Gain of clips and of the music, 0 to 1 (the player's settings).</summary>
    public float soundVolume { get => _soundVolume; set => _soundVolume = Volume(value); }
    public float musicVolume { get => _musicVolume; set => _musicVolume = Volume(value); }
    float _soundVolume = 1, _musicVolume = 1;
    /// <summary>The track chosen for the current screen (null: silence).</summary>
    public MusicTrack? music { get; private set; }
    /// <summary>Whether the track is audible this frame (not muted, not paused with the game).</summary>
    public bool musicPlaying { get; private set; }
    /// <summary>Clips played since start (tests read it).</summary>
    public int playCount { get; private set; }
    public string? lastPlayed { get; private set; }

    internal Audio(Engine engine) => _engine = engine;

    public void Play(SoundClip? clip)
    {
        if (clip == null || muted) return;
        playCount++;
        lastPlayed = clip.name;
        _engine.backend.audio.Play(clip.id, _soundVolume);
    }

    /// <summary>Chooses the looping track; the same track keeps playing where it is.</summary>
    public void PlayMusic(MusicTrack? track)
    {
        if (ReferenceEquals(track, music)) return;
        if (music != null) _engine.backend.audio.UpdateMusic(music.id, false, 0);
        music = track;
        musicPlaying = false;
    }

    /// <summary>Once a frame: the music stands still with the game (clock stopped, window away, a full-screen ad).</summary>
    internal void Update(bool gameStopped)
    {
        if (music == null) return;
        musicPlaying = !muted && !gameStopped && _musicVolume > 0;
        _engine.backend.audio.UpdateMusic(music.id, musicPlaying, _musicVolume);
    }

    static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}

public sealed class SilentAudio : IAudioDevice
{
    public bool available => false;
    public SoundId Load(string path, byte[] wav) => new(0);
    public void Play(SoundId id) { }
}
