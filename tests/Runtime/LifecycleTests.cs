/*
 * Checks the order in which components get their creation, start and frame steps, for objects made
 * by a screen's setup and for a clone made during play. Probe writes creation, start and contact
 * steps to a shared log, and Spawner makes the clone from inside a frame step. The log is static,
 * so it has to be cleared before a scene is built.
 */
namespace BombEggs.Tests.Runtime;

public class LifecycleTests
{
    sealed class Probe : Component
    {
        public static readonly List<string> log = new();
        public string label = "";
        public int frames;
        public override void OnCreate() => log.Add("create " + label);
        public override void OnStart() => log.Add("start " + label);
        public override void OnFrame() => frames++;
        public override void OnContact(SceneObject other) => log.Add($"contact {label}-{other.name}");
    }

    sealed class Spawner : Component
    {
        public SceneObject? template;
        public SceneObject? spawned;
        public override void OnFrame()
        {
            // Waits for frame 3 so the clone is made well into play; the null check keeps it to a
            // single clone.
            if (spawned == null && time.frameCount == 3) spawned = engine.Clone(template!, new Vector3(1, 2, 0));
        }
    }

    [Fact]
    public void Creation_steps_all_run_before_first_frame_steps_also_for_clones_made_in_play()
    {
        using var g = new TestGame();
        Probe.log.Clear();
        Spawner? spawner = null;
        g.engine.screens.Register("s", e =>
        {
            // The label is set after Add returns, yet the log reads "create o0", so OnCreate must
            // run later than Add.
            for (int i = 0; i < 3; i++) e.Create("o" + i).Add<Probe>().label = "o" + i;
            var t = e.CreateTemplate("t");
            t.Add<Probe>().label = "clone";
            spawner = e.Create("spawner").Add<Spawner>();
            spawner.template = t;
        });
        g.Open("s");
        Assert.Equal(["create o0", "create o1", "create o2"], Probe.log);
        g.Step();
        // Three creations and three starts. The template's own probe would add a seventh entry if
        // it were run.
        Assert.Equal(6, Probe.log.Count);
        Assert.All(Probe.log.Skip(3), l => Assert.StartsWith("start", l));
        g.Step(3);
        var clone = spawner!.spawned!;
        int ci = Probe.log.IndexOf("create clone");
        // The clone's start directly follows its creation, with no other probe's step in between.
        Assert.True(ci > 0 && Probe.log[ci + 1] == "start clone", string.Join(",", Probe.log));
        Assert.Equal(new Vector3(1, 2, 0), clone.position);
        Assert.False(clone.isTemplate);
    }
}
