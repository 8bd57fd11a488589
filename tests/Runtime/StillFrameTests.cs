/*
 * Runs a small game on a backend that reports it keeps still frames, and counts how many frames
 * are drawn and how many are kept. The constructor opens a screen with one box, which moves by
 * itself when the game clock reaches 2 seconds. Each test steps past the quiet stretch that must
 * come before any frame is kept, then causes a change or lets one happen and checks the counts
 * through Frames. A step is a sixtieth of a second, so step counts and clock times convert
 * directly.
 */
namespace BombEggs.Tests.Runtime;

/// <summary>A backend that keeps a still frame up is spared drawing it, and nothing else about the frame changes.</summary>
public sealed class StillFrameTests : IDisposable
{
    readonly TestGame g = new(shuffle: false);
    SceneObject _box = null!;

    /// <summary>Moves the box once, at a moment of the game clock, with no input.</summary>
    sealed class MoveAt : Component
    {
        public float at;
        public override void OnFrame()
        {
            // The X == 0 test makes this happen once, since X is 40 afterwards.
            if (time.time >= at && obj.position.X == 0) obj.position = new Vector3(40, 0, 0);
        }
    }

    public StillFrameTests()
    {
        g.backend.keepsStillFrames = true;
        // The builder has run by the time g.Open returns, which is what lets tests use _box at
        // once.
        g.engine.screens.Register("still", e =>
        {
            _box = e.Create("box");
            _box.ui = new UIRect { size = new Vector2(100, 100) };
            _box.image = new UIImage();
            _box.Add<MoveAt>().at = 2f;
        });
        g.Open("still");
    }

    public void Dispose() => g.Dispose();

    (long drawn, long kept) Frames(int n)
    {
        // The backend's counters are running totals, so the difference covers just these n steps.
        long d = g.backend.drawnFrames, k = g.backend.keptFrames;
        g.Step(n);
        return (g.backend.drawnFrames - d, g.backend.keptFrames - k);
    }

    [Fact]
    public void After_a_quiet_moment_frames_are_kept_while_the_clock_runs_on_exactly()
    {
        var first = Frames(40);
        // Frames are still drawn for a while after the last change, here at least 30 of the first
        // 40.
        Assert.True(first.kept > 0 && first.drawn >= 30, $"drawn {first.drawn}, kept {first.kept}");
        double t0 = g.engine.time.time;
        Assert.Equal((0, 30), Frames(30));
        Assert.Equal(t0 + 30 / 60f, g.engine.time.time, 4);
        Assert.Equal(0f, _box.position.X);
    }

    [Fact]
    public void A_change_with_no_input_is_drawn_in_its_own_frame()
    {
        // 100 steps are about 1.67 seconds, so the box has yet to move. The loop then goes frame
        // by frame, and the frame in which the position changes must itself be the drawn one, not
        // the one after.
        g.Step(100);
        Assert.True(g.engine.time.time < 2f);
        while (_box.position.X == 0)
        {
            var f = Frames(1);
            Assert.Equal(_box.position.X == 0 ? (0, 1) : (1, 0), f);
        }
    }

    [Fact]
    public void A_slow_float_is_kept_between_its_pixel_steps_and_a_screen_always_in_motion_is_never_kept()
    {
        // the box steps one pixel every sixth frame: after the quiet moment only the stepping frames are drawn
        var step = _box.Add<Stepper>();
        step.every = 6;
        g.Step(60);
        // Frames 61 to 120 hold the steps at 66, 72 and so on to 120, which makes 10 drawn and 50
        // kept.
        Assert.Equal((10, 50), Frames(60));
        // a change every frame: nothing is kept
        step.every = 1;
        g.Step(30);
        var before = g.backend.keptFrames;
        Assert.Equal((80, 0), Frames(80));
        Assert.Equal(before, g.backend.keptFrames);
    }

    sealed class Stepper : Component
    {
        public int every;
        int _n;
        public override void OnFrame()
        {
            if (++_n % every == 0) obj.position += new Vector3(0, 1, 0);
        }
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pointer moved")]
    [InlineData("wheel")]
    public void The_first_input_after_a_still_stretch_is_drawn_at_once(string kind)
    {
        g.Step(60);
        // Shows that frames are being kept just before the input; without this the last check
        // would also pass if every frame were drawn.
        Assert.Equal((0, 1), Frames(1));
        switch (kind)
        {
            case "key": g.backend.next.SetKey(Key.Down, true); break;
            case "pointer moved": g.backend.next.pointer = new Vector2(5, 5); break;
            default: g.backend.next.wheel = 1; break;
        }
        Assert.Equal((1, 0), Frames(1));
    }

    [Fact]
    public void A_screenshot_in_a_kept_frame_draws_it_after_all()
    {
        g.Step(60);
        Assert.Equal((0, 1), Frames(1));
        var shot = g.engine.capture.CreateTexture(g.engine.width, g.engine.height, Path.Combine(g.dataDir, "still.png"));
        // Read after the kept frame, so the rise of one below can only come from the frame of the
        // capture.
        long drawn = g.backend.drawnFrames;
        g.engine.StartSequence(Shoot(shot));
        g.Step(1);
        Assert.Equal(drawn + 1, g.backend.drawnFrames);
    }

    static System.Collections.IEnumerator Shoot(CaptureTexture shot)
    {
        yield return Wait.EndOfFrame;
        shot.Capture();
    }
}
