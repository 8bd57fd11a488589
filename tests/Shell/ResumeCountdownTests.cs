using BombEggs.Game;
using BombEggs.Tests.Bomber;
using BombEggs.Tests.Eggs;
using BombEggs.Tests.EggsMap;

namespace BombEggs.Tests.Shell;

public class ResumeCountdownTests
{
    /// <summary>One game opened and running, with its way to pause and resume.</summary>
    sealed class Running : IDisposable
    {
        public TestGame g = null!;
        public Action pause = null!, resume = null!;
        /// <summary>The game goes on: the clock runs and, for the eggs, a shot may be fired.</summary>
        public Func<bool> going = null!;
        IDisposable _owner = null!;

        public static Running Of(string game)
        {
            var r = new Running();
            switch (game)
            {
                case "bomber":
                {
                    var b = new Board(false);
                    b.Start();
                    r._owner = b; r.g = b.game;
                    r.pause = b.match._Pause; r.resume = b.match._Resume;
                    r.going = () => b.engine.time.timeScale == 1;
                    break;
                }
                case "eggs":
                {
                    var t = new EggTable();
                    r._owner = t; r.g = t.g;
                    r.pause = t.ctl._Pause; r.resume = t.ctl._Resume;
                    r.going = () => t.engine.time.timeScale == 1 && t.shot.WouldFire(new Vector2(7, 20));
                    break;
                }
                default:
                {
                    var m = new EggsMapGame(level: 1);
                    r._owner = m; r.g = m.g;
                    r.pause = m.ctl._Pause; r.resume = m.ctl._Resume;
                    r.going = () => m.engine.time.timeScale == 1 && m.shot.WouldFire(new Vector2(7, 20));
                    break;
                }
            }
            r.g.Step(3);
            return r;
        }

        public ResumeCountdown countdown => ResumeCountdown.instances!;

        /// <summary>Frames until the game goes on again (a limit past the count when it never does).</summary>
        public int FramesUntilGoing()
        {
            for (int i = 0; i < 400; i++)
            {
                if (going()) return i;
                g.Step();
            }
            return -1;
        }

        public void Dispose() => _owner.Dispose();
    }

    public static TheoryData<string> Games() => new() { "bomber", "eggs", "eggs levels" };

    [Theory]
    [MemberData(nameof(Games))]
    public void After_the_pause_board_closes_the_game_waits_out_three_two_one(string game)
    {
        using var r = Running.Of(game);
        Assert.True(r.going());
        r.pause();
        r.g.Step(10);
        r.resume();
        r.g.Step();
        Assert.True(r.countdown.active);
        Assert.Equal(3, r.countdown.digit);
        Assert.Equal(0f, r.g.engine.time.timeScale);
        Assert.True(r.countdown.label!.shown);
        r.g.Seconds(0.7f);
        Assert.Equal(2, r.countdown.digit);
        Assert.Equal(0f, r.g.engine.time.timeScale);
        int frames = r.FramesUntilGoing();
        // 1.8 s at 60 frames a second, counted from the resume
        Assert.InRange(frames + 1 + 42, 106, 111);
        Assert.False(r.countdown.label!.shown);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void After_a_time_away_a_running_game_counts_in_and_a_paused_one_stays_paused(string game)
    {
        using var r = Running.Of(game);
        r.g.backend.suspended = true;
        r.g.Step(30);
        r.g.backend.suspended = false;
        r.g.Step();
        Assert.True(r.countdown.active);
        Assert.Equal(0f, r.g.engine.time.timeScale);
        int frames = r.FramesUntilGoing();
        Assert.InRange(frames + 1, 106, 111);

        // Away while paused: the board is still up when the window comes back, and no count runs.
        r.pause();
        r.g.Step(2);
        r.g.backend.suspended = true;
        r.g.Step(30);
        r.g.backend.suspended = false;
        r.g.Step(3);
        Assert.False(r.countdown.active);
    }

    [Fact]
    public void The_game_takes_no_input_during_the_count_and_a_pause_stops_it()
    {
        using var t = new EggTable();
        t.ctl._Pause();
        t.g.Step();
        t.ctl._Resume();
        t.g.Step();
        t.ReleaseAt(new Vector2(7, 20));
        Assert.False(t.shot._move);
        Assert.False(t.engine.FindComponent<Draw_line>()!.myLine!.shown);
        t.g.Press(Key.Escape); // the keys wait too: no pause board
        Assert.False(t.ctl.setting!.shown);

        // Paused again from the button during the count: the board is up, nothing runs after 1.8 s.
        t.ctl._Pause();
        t.g.Seconds(2.5f);
        Assert.True(t.ctl.setting.shown);
        Assert.False(t.ctl.countdown!.active);
        Assert.Equal(0f, t.engine.time.timeScale);
    }

    [Fact]
    public void No_count_where_there_is_nothing_to_resume()
    {
        // The bomber before its start: the pause board closes straight into the wait.
        using (var b = new Board(false))
        {
            b.match._Pause();
            b.game.Step();
            b.match._Resume();
            b.game.Step();
            Assert.False(b.match.countdown!.active);
            Assert.Equal(1f, b.engine.time.timeScale);
            b.game.backend.suspended = true;
            b.game.Step(10);
            b.game.backend.suspended = false;
            b.game.Step();
            Assert.False(b.match.countdown.active);
        }

        // The eggs over: a time away changes nothing; a full-screen ad over a stopped game neither.
        using var t = new EggTable();
        t.ctl.isLive = 0;
        t.g.Step(3);
        t.g.backend.suspended = true;
        t.g.Step(10);
        t.g.backend.suspended = false;
        t.g.Step();
        Assert.False(t.ctl.countdown!.active);
        var ad = new Cover { visible = true };
        t.engine.overlays.Add(ad);
        t.g.Step(10);
        ad.visible = false;
        t.g.Step();
        Assert.False(t.ctl.countdown.active);
    }

    [Fact]
    public void A_full_screen_ad_over_a_running_game_is_followed_by_the_count()
    {
        using var t = new EggTable();
        var ad = new Cover { visible = true };
        t.engine.overlays.Add(ad);
        t.g.Step(20);
        ad.visible = false;
        t.g.Step();
        Assert.True(t.ctl.countdown!.active);
        Assert.Equal(0f, t.engine.time.timeScale);
    }

    sealed class Cover : IOverlay
    {
        public bool visible { get; set; }
        public bool blocksGame => true;
        public void Update(InputState input, float unscaledDt) { }
        public void Draw(IRenderer renderer, FontId font, int width, int height) { }
    }
}
