using BombEggs.Game;
using BombEggs.Tests.EggsMap;

namespace BombEggs.Tests.Eggs;

public class AimGuideTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>What one run of aims found: aims tried, those whose guide showed a landing, landings that differ.</summary>
    public readonly record struct Tally(int aims, int shown, int wrong);

    /// <summary>
    /// Fires the real shot at <paramref name="aims"/> random aims on random boards, each from the board as it was,
    /// and compares where it lands with where the guide said (or, past the guide's one bounce, a longer prediction).
    /// Every frame's length is off the 60th of a second by up to <paramref name="jitter"/> (a fraction), as a real
    /// window's frames are.
    /// </summary>
    public static Tally FireAndCompare(EggFixture f, EggShot shot, EggGridBuilder gen, EggController ctl, int aims, int seed,
        Action<Random>? board = null, double jitter = 0)
    {
        var rnd = new Random(seed);
        var frames = new Random(seed + 1);
        void Frame()
        {
            f.g.backend.frameTime = (float)(1.0 / 60 * (1 + jitter * (2 * frames.NextDouble() - 1)));
            f.g.Step();
        }
        var line = f.engine.FindComponent<Draw_line>()!;
        var far = new ShotProbe();
        far.FindShapes(f.engine);
        var bank = shot.tileBank;
        var shown = new bool[bank.Count];
        var names = new string[bank.Count];
        int guideLands = 0, wrong = 0;
        for (int a = 0; a < aims; a++)
        {
            if (a % 50 == 0)
            {
                RandomBoard(bank, gen.ballsSprites, rnd);
                board?.Invoke(rnd);
                for (int i = 0; i < bank.Count; i++) { shown[i] = bank[i].shown; names[i] = bank[i].name; }
            }
            var aim = new Vector2(-1.5f + 17f * (float)rnd.NextDouble(), 5.4f + 22.4f * (float)rnd.NextDouble());
            var px = f.Px(aim);
            f.g.PointerTo(px.X, px.Y);
            f.g.backend.next.pointerDown = true;
            Frame();
            var guide = line.guide!;
            Assert.True(guide.shown, $"aim {a} at {aim}: no guide");
            Vector2 expected;
            if (guide.probe.lands) { guideLands++; expected = guide.probe.landing; }
            else
            {
                var p = f.engine.camera.ScreenToWorld(px);
                Assert.True(far.Predict(shot, p, guide.frameTime, maxBounces: 100, maxSteps: 100_000), $"aim {a} at {aim}: no landing foreseen");
                expected = far.landing;
            }
            int before = shot.turns;
            f.g.backend.next.pointerDown = false;
            for (int k = 0; k < 100_000 && shot.turns == before; k++) Frame();
            if (shot.tempos_new != expected) wrong++;
            // Put the board back as it was for the next aim.
            for (int i = 0; i < bank.Count; i++) { bank[i].name = names[i]; bank[i].SetShown(shown[i]); }
            ctl.isLive = 1;
            gen.time_to_fall = 0;
            Frame();
        }
        return new Tally(aims, guideLands, wrong);
    }

    /// <summary>A board of random eggs on the usable cells, thicker towards the top, never in the lowest rows.</summary>
    static void RandomBoard(List<SceneObject> bank, SpriteSet eggs, Random rnd)
    {
        double fill = 0.3 + 0.5 * rnd.NextDouble();
        int lowest = 3 + rnd.Next(6);
        for (int i = 0; i < bank.Count; i++)
        {
            int row = i / EggGrid.cols;
            bool on = ((row + i % EggGrid.cols) & 1) == 0 && row >= lowest && (row == EggGrid.rows - 1 || rnd.NextDouble() < fill);
            if (on) EggGrid.Paint(bank[i], rnd.Next(EggGrid.colours), eggs);
            bank[i].SetShown(on);
        }
    }

    [Fact]
    public void The_guide_ends_where_the_real_shot_lands_endless_mode_whatever_the_frames_small_jitter()
    {
        using var t = new EggTable(seed: 7);
        t.gen.x_chanle = 0;
        // One board in four keeps only a few eggs low down: most shots reach the top bar over an empty top row,
        // and snap by their own position.
        var tally = FireAndCompare(t, t.shot, t.gen, t.ctl, 1000, seed: 11, jitter: 0.1, board: rnd =>
        {
            if (rnd.Next(4) != 0) return;
            for (int i = 0; i < EggGrid.count; i++)
                if (i / EggGrid.cols > 6 || rnd.Next(3) != 0) t.bank[i].SetShown(false);
        });
        output.WriteLine($"{tally}");
        Assert.Equal(0, tally.wrong);
        Assert.True(tally.shown > tally.aims / 2, $"the guide showed a landing for only {tally.shown} of {tally.aims} aims");
    }

    [Fact]
    public void The_guide_ends_where_the_real_shot_lands_under_a_lowered_top_wall()
    {
        using var m = new EggsMapGame(level: 3);
        m.g.StepUntil(() => !m.ctl.Level_start!.shown);
        var tally = FireAndCompare(m, m.shot, m.gen, m.ctl, 200, seed: 5, board: rnd =>
        {
            // Move the ceiling down as descents do (one row each), then keep only the cells under it.
            int descents = rnd.Next(4);
            m.gen.topwall_pos_y = 0;
            m.gen.top_wall!.position = new Vector3(0, EggsMapScreen.CeilingY, 0);
            for (int k = 0; k < descents; k++) m.gen.Balls_fall();
            for (int i = 0; i < 2 * EggGrid.cols; i++) m.cells[i].SetShown(false);
            m.ctl.isLive = 1;
        });
        output.WriteLine($"{tally}");
        Assert.Equal(0, tally.wrong);
    }

    [Fact]
    public void The_guide_bounces_once_and_marks_the_landing_cell_and_follows_the_setting()
    {
        using var t = new EggTable();
        t.Clear();
        for (int c = 0; c < 15; c += 2) t.Put(c, 30, 1);
        var line = t.engine.FindComponent<Draw_line>()!;
        var guide = line.guide!;
        // Aimed low at the right wall: one bounce, then up to the top row.
        var px = t.Px(new Vector2(14.5f, 14));
        t.g.PointerTo(px.X, px.Y);
        t.g.backend.next.pointerDown = true;
        t.g.Step();
        Assert.True(guide.shown);
        Assert.Equal(1, guide.probe.bounces);
        Assert.True(guide.probe.lands);
        Assert.True(guide.probe.corners[1].X > 13, $"bounce at {guide.probe.corners[1]}");
        Assert.True(guide.ghost.shown);
        Assert.Equal(EggGrid.CellWorld(EggGrid.getPosInt(guide.probe.landing)), guide.ghost.position);
        Assert.True(guide.dotsShown > 10);

        // Switched off: nothing shows, the aim line still does.
        GameSettings.Of(t.engine).aimGuide = false;
        t.g.Step();
        Assert.False(guide.shown);
        Assert.DoesNotContain(guide.dots, d => d.shown);
        Assert.True(line.myLine!.shown);
        GameSettings.Of(t.engine).aimGuide = true;

        // Outside the firing band (between 28 and 31) the line shows but a release fires nothing: no guide.
        px = t.Px(new Vector2(7, 29.5f));
        t.g.PointerTo(px.X, px.Y);
        t.g.Step();
        Assert.True(line.myLine!.shown);
        Assert.False(guide.shown);

        // Released: the egg flies and the guide goes.
        px = t.Px(new Vector2(14.5f, 14));
        t.g.PointerTo(px.X, px.Y);
        t.g.Step();
        t.g.backend.next.pointerDown = false;
        t.g.Step();
        Assert.True(t.shot._move);
        Assert.False(guide.shown);
    }

    [Fact]
    public void Keyboard_aiming_shows_the_guide_for_the_point_the_fire_key_releases_at()
    {
        using var t = new EggTable();
        var line = t.engine.FindComponent<Draw_line>()!;
        t.g.Key(Key.Left, true);
        t.g.Step(10);
        t.g.Key(Key.Left, false);
        t.g.Step();
        var guide = line.guide!;
        Assert.True(guide.shown);
        Assert.True(guide.probe.lands);
        var expected = guide.probe.landing;
        int before = t.shot.turns;
        t.g.Press(Key.Space);
        t.g.StepUntil(() => t.shot.turns > before);
        Assert.Equal(expected, t.shot.tempos_new);
    }
}
