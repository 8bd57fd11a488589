/*
 * Checks three things that must hold from one run to the next: PreferenceStore values read back
 * from disk, a recorded game that replays to the same result, and scripts whose faults are found
 * at load. The replay test plays a script through RecordingSource, which writes each frame to an
 * InputRecorder, then plays the file again through Replay.Open. Both runs go through Play, which
 * builds an engine with the given seed and returns where the Walker ended.
 */
namespace BombEggs.Tests.Runtime;

public class StoreAndReplayTests
{
    static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "bombeggs-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void Values_survive_a_restart_and_each_key_keeps_one_kind()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "prefs.json");
        var a = new PreferenceStore(path);
        a.SetInt("max_level", 7);
        a.SetFloat("speed", 3.5f);
        a.SetString("image", "balls");
        Assert.False(File.Exists(path + ".tmp"));

        // A second store on the same path plays the part of a restart. Nothing is flushed first,
        // so each Set must have reached the disk by the time it returned.
        var b = new PreferenceStore(path);
        Assert.Equal(7, b.GetInt("max_level"));
        Assert.Equal(3.5f, b.GetFloat("speed"));
        Assert.Equal("balls", b.GetString("image"));
        // Missing keys and keys of another kind read as missing.
        Assert.Equal(0, b.GetInt("nothing"));
        Assert.Equal(9, b.GetInt("nothing", 9));
        // The stored 3.5 is not turned into 3: a value is found only under the kind it was set
        // with.
        Assert.Equal(0, b.GetInt("speed"));
        Assert.Equal("", b.GetString("max_level"));
        Assert.Equal(0f, b.GetFloat("image"));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The last two rows are readable JSON that repeats a name, first a key and then the whole ints
    /// object. They count as corrupt, so max_level reads 0 and neither 3 nor 9 is picked.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    [InlineData("{\"version\":1,\"ints\":{\"max_level\":3,\"max_level\":9}}")]
    [InlineData("{\"version\":1,\"ints\":{\"max_level\":3},\"ints\":{\"highscore\":9}}")]
    public void A_corrupt_file_is_moved_aside_and_play_goes_on_with_defaults(string content)
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, content);
        var s = new PreferenceStore(path);
        Assert.Equal(0, s.GetInt("max_level"));
        Assert.NotNull(s.quarantined);
        Assert.Equal(content, File.ReadAllText(s.quarantined!)); // kept for the player, not deleted
        Assert.Contains(Path.GetFileName(s.quarantined!), s.notice);
        // With the bad file moved away the path is free again, so saving must work as usual.
        s.SetInt("max_level", 2);
        Assert.Null(s.lastError);
        Assert.Equal(2, new PreferenceStore(path).GetInt("max_level"));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Makes the position depend on the input and on the random sequence, so a replay matches only
    /// if both are the same.
    /// </summary>
    sealed class Walker : Component
    {
        public override void OnFrame()
        {
            if (input.pointerReleased) obj.position += new Vector3(random.Range(1, 5), 0, 0);
            if (input.KeyPressed(Key.Space)) obj.position += new Vector3(0, 1, 0);
        }
    }

    /// <summary>
    /// Runs one engine frame per polled frame until the source ends. Poll itself can raise
    /// quitRequested, so it is tested again before RunFrame; otherwise one more frame would run on
    /// input that never came.
    /// </summary>
    static Vector3 Play(IInputSource source, int seed)
    {
        var backend = new HeadlessBackend(source: source);
        var e = new Engine(backend, new EngineOptions { seed = seed, memoryPrefs = true });
        SceneObject? w = null;
        e.screens.Register("s", en => { w = en.Create("w"); w.Add<Walker>(); });
        e.screens.Open("s");
        while (!backend.quitRequested)
        {
            var f = default(InputFrame);
            float dt = 0;
            backend.Poll(ref f, ref dt);
            if (backend.quitRequested) break;
            e.RunFrame(f, dt);
        }
        return w!.position;
    }

    [Fact]
    public void A_recording_replays_to_the_same_final_state()
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "game.rec");
        var script = new ScriptSource("at 2 tap 10 10\nat 5 press Space\nat 9 tap 20 20\nat 14 tap 5 5\nat 20 quit\n");
        Vector3 first;
        // The using block closes the recording before Replay.Open reads it.
        using (var rec = new InputRecorder(file, 77))
        {
            var recording = new RecordingSource(script, rec);
            first = Play(recording, 77);
        }
        var replay = Replay.Open(file, out int? seed);
        Assert.Equal(77, seed);
        // The second run takes its seed from the file, so a seed lost in the recording would show
        // here.
        Assert.Equal(first, Play(replay, seed!.Value));
        // Guards against two equal runs in which nothing happened: three taps move X by at least 1
        // each, and the one Space moves Y by 1.
        Assert.True(first.X >= 3 && first.Y == 1, first.ToString());
        Directory.Delete(dir, true);
    }

    sealed class RecordingSource(IInputSource inner, InputRecorder rec) : IInputSource
    {
        public bool Next(ref InputFrame f, ref float dt)
        {
            // When the inner source ends, nothing is written, so the recording holds just the
            // frames that were played.
            if (!inner.Next(ref f, ref dt)) return false;
            rec.Write(f, dt);
            return true;
        }
    }

    [Theory]
    [InlineData("tap 1 2", "at FRAME")]
    [InlineData("at x tap 1 2", "at FRAME")]
    [InlineData("at 3 jump", "unknown verb")]
    [InlineData("at 3 press Nope", "unknown key")]
    [InlineData("at 3 tap 1", "takes 2")]
    [InlineData("at 10 tap abc 5", "two numbers")]     // found at load, not when frame 10 comes
    [InlineData("at 3 tap 1,5 2", "two numbers")]      // not read as 15
    [InlineData("at 3 tap 1e9 2", "two numbers")]
    [InlineData("at 3 wheel NaN", "takes a number")]
    [InlineData("at 3 tap Infinity 2", "two numbers")]
    [InlineData("at -1 quit", "at FRAME")]
    [InlineData("at 99999999999999999999 quit", "at FRAME")]
    [InlineData("at 3 press 200", "unknown key")]      // a number is not a key name
    [InlineData("at 3 keydown None", "unknown key")]
    [InlineData("at 3 press Space,Enter", "unknown key")] // not the two ORed, which is Escape
    [InlineData("at 3 keyup Count", "unknown key")]
    [InlineData("at 3 pad Start,South", "unknown pad button")]
    [InlineData("at 3 pad 16", "unknown pad button")]
    [InlineData("at 3 pad 5 South", "from 1 to 4")]
    [InlineData("at 3 pad 0 South", "from 1 to 4")]
    [InlineData("at 3 paddown South 2", "from 1 to 4")]
    [InlineData("at 3 padup 2 Kick", "unknown pad button")]
    [InlineData("at 3 pad 2 South East", "a gamepad number and a button")]
    [InlineData("at 3 paddown", "a gamepad number and a button")]
    [InlineData("at 3 unplug 12", "from 1 to 4")]
    [InlineData("at 3 unplug 1 2", "nothing or a gamepad number")]
    public void Script_faults_name_the_line(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => new ScriptSource("# ok\n" + line, "my.txt"));
        Assert.Contains("my.txt: line 2", e.Message);
        Assert.Contains(message, e.Message);
    }
}
