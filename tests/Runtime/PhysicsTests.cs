/*
 * Checks when contacts begin, how swept bodies stop and how gravity follows the clock. Most tests
 * share Scene, which puts a mover at the origin and a thin static wall at x = 5, then hands back
 * the mover's contact log. Tests move the body by writing its position, and the following Step
 * finds the touches, so each change needs a step before the log is read.
 */
namespace BombEggs.Tests.Runtime;

public class PhysicsTests
{
    sealed class Contacts : Component
    {
        public readonly List<string> hits = new();
        public override void OnContact(SceneObject other) => hits.Add(other.name);
    }

    /// <summary>
    /// The wall spans 4.95 to 5.05 and the mover has radius 0.5, so they are apart when this
    /// returns. One step has already run, and the caller must dispose the game.
    /// </summary>
    static (TestGame g, SceneObject mover, Contacts log, SceneObject wall) Scene(float frameTime = 1f / 60f, bool continuous = false)
    {
        var g = new TestGame();
        g.backend.frameTime = frameTime;
        SceneObject? mover = null, wall = null;
        Contacts? log = null;
        g.engine.screens.Register("s", e =>
        {
            wall = e.Create("wall");
            wall.position = new Vector3(5, 0, 0);
            wall.body = Body.Box(0.1f, 4, BodyKind.Static);
            mover = e.Create("mover");
            mover.body = Body.Circle(0.5f);
            mover.body.continuous = continuous;
            log = mover.Add<Contacts>();
        });
        g.Open("s");
        g.Step();
        return (g, mover!, log!, wall!);
    }

    [Fact]
    public void A_contact_begins_once_per_touch_again_after_parting_and_never_while_hidden()
    {
        var (g, mover, log, wall) = Scene();
        using var _ = g;
        // The mover's edge is at 5.2, past the wall's face at 4.95. Five steps of overlap must
        // still log one hit.
        mover.position = new Vector3(4.7f, 0, 0);
        g.Step(5);
        Assert.Equal(["wall"], log.hits);

        mover.position = new Vector3(0, 0, 0); // part
        // This step is what lets the engine see them apart; moving away and back within one frame
        // would not show it.
        g.Step();
        mover.position = new Vector3(4.7f, 0, 0);
        g.Step();
        Assert.Equal(2, log.hits.Count);

        wall.SetShown(false);
        g.Step(3);
        Assert.Equal(2, log.hits.Count);
        wall.SetShown(true); // shown again while overlapping: a new touch
        g.Step();
        Assert.Equal(3, log.hits.Count);

        mover.position = new Vector3(4.3f, 0, 0); // exactly touching edges is not a contact
        // 4.3 + 0.65 = 4.95, which is the wall's near face.
        mover.body!.radius = 0.65f;
        g.Step();
        Assert.Equal(3, log.hits.Count);
    }

    [Fact]
    public void A_fast_swept_body_at_ten_frames_per_second_stops_at_a_thin_wall()
    {
        var (g, mover, log, _) = Scene(0.1f, continuous: true);
        using var _g = g;
        // 45 units/s is 4.5 units a frame: discrete tests would jump the 0.1-wide wall.
        for (int i = 0; i < 3 && log.hits.Count == 0; i++)
        {
            mover.position += new Vector3(4.5f, 0, 0);
            g.Step();
        }
        Assert.Equal(["wall"], log.hits);
        // Touching puts the centre at 4.95 - 0.5 = 4.45. The range leaves some slack but keeps the
        // centre from passing the wall.
        Assert.InRange(mover.position.X, 4.3f, 4.96f);
    }

    sealed class PassesGhosts : Component
    {
        /// <summary>
        /// Asked of the moving body's component: false lets the sweep carry on past that object.
        /// </summary>
        public override bool StopsAt(SceneObject other) => other.name != "ghost";
    }

    [Fact]
    public void A_swept_body_flies_through_what_it_declines_and_stops_at_what_it_accepts()
    {
        var (g, mover, log, _) = Scene(0.1f, continuous: true);
        using var _g = g;
        mover.Add<PassesGhosts>();
        var ghost = g.engine.Create("ghost");
        ghost.position = new Vector3(2.5f, 0, 0);
        ghost.body = Body.Box(0.1f, 4, BodyKind.Static);
        // Lets the ghost and the new component settle into the scene before the sweep that has to
        // cross them.
        g.Step();
        mover.position += new Vector3(4.5f, 0, 0); // one frame over the ghost and into the wall
        g.Step();
        // The ghost spans 2.45 to 2.55, in the middle of the path, and must leave no contact when
        // passed.
        Assert.Equal(["wall"], log.hits);
        Assert.InRange(mover.position.X, 4.3f, 4.96f);
    }

    [Fact]
    public void Dynamic_bodies_fall_under_gravity_only_while_the_clock_runs()
    {
        using var g = new TestGame();
        SceneObject? egg = null;
        g.engine.screens.Register("s", e =>
        {
            egg = e.Create("egg");
            egg.body = Body.Circle(0.5f, BodyKind.Dynamic);
        });
        g.Open("s");
        g.Seconds(1);
        Assert.InRange(egg!.position.Y, -5.5f, -4.3f); // about g/2 after one second
        float y = egg.position.Y;
        g.engine.time.timeScale = 0;
        g.Step(30);
        // Exact equality is meant: with the clock stopped, even a body already falling must not
        // drift.
        Assert.Equal(y, egg.position.Y);
    }
}
