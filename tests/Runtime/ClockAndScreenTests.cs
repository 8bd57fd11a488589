/*
 * Drives the engine's clock, its screen changes and its random numbers through a headless game.
 * Screens are registered with setup callbacks that create objects, and the tests hold on to those
 * objects to see what later frames do to them. A screen asked for by Open is swapped in only when
 * a frame ends, so a step has to follow before the result is checked.
 */
namespace BombEggs.Tests.Runtime;

public class ClockAndScreenTests
{
    /// <summary>
    /// Counts three things side by side: frames, a timer of half a second, and a sequence that
    /// waits frame by frame. Only the timer depends on scaled time.
    /// </summary>
    sealed class Counter : Component
    {
        public int frames, fired, seqFrames;
        public override void OnStart()
        {
            Invoke(() => fired++, 0.5f);
            StartSequence(CountFrames());
        }
        public override void OnFrame() => frames++;
        System.Collections.IEnumerator CountFrames()
        {
            while (true) { seqFrames++; yield return null; }
        }
    }

    [Fact]
    public void Time_scale_zero_stops_timers_and_delayed_removals_but_not_frame_steps_or_frame_waits()
    {
        using var g = new TestGame();
        Counter? c = null;
        SceneObject? doomed = null;
        g.engine.screens.Register("s", e =>
        {
            c = e.Create("c").Add<Counter>();
            doomed = e.Create("doomed");
        });
        g.Open("s");
        g.engine.Remove(doomed!, 0.5f);
        g.engine.time.timeScale = 0;
        g.Step(120);
        Assert.Equal(120, c!.frames);
        // The sequence counts before its first wait, so it may run ahead of the frame count; only
        // the lower bound is checked.
        Assert.True(c.seqFrames >= 120);
        Assert.Equal(0, c.fired);
        Assert.False(doomed!.removed);
        Assert.Equal(0, g.engine.time.deltaTime);

        g.engine.time.timeScale = 1;
        // Both delays are 0.5 s, so 0.55 s passes them with a little to spare; the 120 frames at
        // scale zero counted for nothing.
        g.Seconds(0.55f);
        Assert.Equal(1, c.fired);
        Assert.True(doomed.removed);
    }

    [Fact]
    public void A_stall_is_capped_to_one_short_frame()
    {
        using var g = new TestGame();
        g.engine.RunFrame(default, 5f);
        Assert.Equal(g.engine.time.maxDeltaTime, g.engine.time.deltaTime);
        // NaN compares false with any cap, so it needs its own handling; it must give a step of 0,
        // not spread into the game's time.
        g.engine.RunFrame(default, float.NaN);
        Assert.Equal(0, g.engine.time.deltaTime);
    }

    [Fact]
    public void Opening_a_screen_at_the_end_of_the_frame_keeps_only_kept_objects()
    {
        using var g = new TestGame();
        SceneObject? kept = null, child = null, plain = null;
        g.engine.screens.Register("a", e =>
        {
            kept = e.Create("kept");
            child = e.Create("child", kept);
            // Only the parent is marked as kept; the child has to survive through it.
            e.Keep(kept);
            plain = e.Create("plain");
        });
        int setups = 0;
        g.engine.screens.Register("b", e => { setups++; e.Create("fresh"); });
        g.Open("a");
        g.Step();
        g.engine.screens.Open("b");
        Assert.False(plain!.removed); // not before the frame ends
        g.Step();
        Assert.Equal(1, setups);
        Assert.True(plain.removed);
        Assert.False(kept!.removed);
        Assert.False(child!.removed);
        Assert.NotNull(g.engine.FindObject("fresh"));
        Assert.Equal("b", g.engine.screens.current);

        g.engine.screens.Open("no such screen"); // ignored, with a warning
        g.Step();
        Assert.Equal("b", g.engine.screens.current);
    }

    sealed record Setup(string name);

    [Fact]
    public void A_screen_takes_its_typed_argument_once_and_falls_back_when_opened_by_name()
    {
        using var g = new TestGame();
        var seen = new List<string>();
        g.engine.screens.Register<Setup>("match", (e, s) => seen.Add(s.name), e => new Setup("fallback"));
        g.engine.screens.Register("plain", e => seen.Add("plain"));
        g.engine.screens.Open("match", new Setup("asked"));
        g.Step();
        g.engine.screens.Open("match"); // by name alone: the argument is not kept from the last opening
        g.Step();
        g.engine.screens.Open("plain", new Setup("stray")); // a screen that takes none opens without it
        g.Step();
        g.engine.screens.Open("match", "a string"); // the wrong type is dropped, with a warning
        g.Step();
        Assert.Equal(new[] { "asked", "fallback", "plain", "fallback" }, seen);
    }

    [Fact]
    public void Same_seed_gives_the_same_numbers_and_ranges_exclude_the_top()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int x = a.Range(3, 8);
            Assert.Equal(x, b.Range(3, 8));
            Assert.InRange(x, 3, 7);
            seen.Add(x);
        }
        // With each draw inside 3 to 7, five distinct values mean that both ends of the range do
        // occur.
        Assert.Equal(5, seen.Count);
        // An empty range gives its lower bound and does not throw.
        Assert.Equal(4, a.Range(4, 4));
    }
}
