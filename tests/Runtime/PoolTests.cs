/*
 * Checks that an object reused by Spawn can't be told from a newly cloned one. Scene builds a
 * template with a sprite, an animation, a body, a probe and a child, plus a static wall to touch.
 * The tests spawn from it, change or remove the result, spawn again and compare, using State for
 * the visible condition and the probe's static log for the steps that ran. Building a Scene clears
 * that log, and the tests clear it again between one life and the next.
 */
using System.Collections;

namespace BombEggs.Tests.Runtime;

public class PoolTests
{
    sealed class Probe : Component
    {
        public static readonly List<string> log = new();
        public string label = "";
        public int frames;
        public float timer;
        /// <summary>
        /// Set on the template, so a spawn takes it over and leaves a timed call and a sequence
        /// pending once started.
        /// </summary>
        public bool lateCalls;
        public override void OnCreate() => log.Add("create " + label);
        public override void OnStart()
        {
            log.Add("start " + label);
            if (!lateCalls) return;
            Invoke(() => log.Add("invoked " + label), 0.5f);
            StartSequence(Later());
        }
        IEnumerator Later()
        {
            yield return new Wait.Seconds(0.5f);
            log.Add("sequence " + label);
        }
        /// <summary>
        /// Both counters grow with each frame, so a value left from an earlier life would show up
        /// when states are compared.
        /// </summary>
        public override void OnFrame() { frames++; timer += time.deltaTime; }
        public override void OnContact(SceneObject other) => log.Add($"contact {label}-{other.name}");
    }

    sealed class Scene
    {
        public SceneObject fx = null!;
        public readonly TestGame g = new(shuffle: false);
        public Engine e => g.engine;

        public Scene()
        {
            Probe.log.Clear();
            g.engine.screens.Register("s", e =>
            {
                var wall = e.Create("wall");
                wall.position = new Vector3(5, 0, 0);
                wall.body = Body.Box(1, 1, BodyKind.Static);
                wall.Add<Probe>().label = "wall";
                fx = e.CreateTemplate("fx");
                fx.tag = "explo";
                fx.sprite = new SpriteRenderer { order = 3 };
                fx.animator = new Animator();
                // Playing on the template gives its clones an animation under way, so State has a
                // time and a frame to compare.
                fx.animator.Play(e.assets.Anim("bomb"));
                fx.body = Body.Box(0.8f, 0.8f);
                fx.Add<Probe>().label = "fx";
                // The child lets the tests see whether changes below the root are undone too.
                var glow = e.Create("glow", fx);
                glow.position = new Vector3(0, 0.5f, 0);
                glow.sprite = new SpriteRenderer { order = 4 };
            });
            g.Open("s");
        }

        /// <summary>Everything a clone's behaviour depends on, as text.</summary>
        public static string State(SceneObject o)
        {
            var p = o.Get<Probe>();
            var a = o.animator;
            var b = o.body;
            string s = FormattableString.Invariant(
                $"{o.name}/{o.tag}/{o.shown}/{o.removed}/{o.position}/{o.rotation}/{o.scale} spr {o.sprite?.order} {o.sprite?.sprite?.name} {o.sprite?.enabled} ")
                + FormattableString.Invariant($"anim {a?.set?.name} {a?.time} {a?.frameIndex} {a?.finished} {a?.enabled} body {b?.kind} {b?.size} {b?.enabled} ")
                + FormattableString.Invariant($"probe {p?.label} {p?.frames} {p?.timer} {p?.enabled} [");
            // Goes down through the children, so a moved or hidden child makes the text differ.
            foreach (var c in o.children) s += State(c) + ";";
            return s + "]";
        }
    }

    [Fact]
    public void A_removed_spawn_comes_back_as_a_fresh_clone_would_with_its_steps_run_and_contacts_begun_again()
    {
        var s = new Scene();
        using var _ = s.g;
        // Spawned on top of the wall: the 0.8 box lies inside the 1 by 1 box, so a touch is
        // certain.
        var first = s.e.Spawn(s.fx, new Vector3(5, 0, 0));
        s.g.Step(20);
        Assert.Equal(1, Probe.log.Count(l => l == "contact wall-fx"));
        // play changes it every way a game does
        first.name = "nomove_bom";
        first.tag = "spent";
        first.scale = new Vector3(2, 2, 1);
        first.children[0].position = Vector3.Zero;
        first.children[0].SetShown(false);
        first.body!.enabled = false;
        first.Get<Probe>()!.label = "changed";
        // Saved now because the same object comes back later, and reading first.id then would give
        // the new number.
        int oldId = first.id;
        s.e.Remove(first);
        s.g.Step();

        Probe.log.Clear();
        var again = s.e.Spawn(s.fx, new Vector3(5, 0, 0), 90);
        // A plain clone with the same arguments serves as the yardstick for the reused object.
        var fresh = s.e.Clone(s.fx, new Vector3(5, 0, 0), 90);
        Assert.Same(first, again);
        Assert.True(again.id > oldId, "a pooled object draws and touches as the newest");
        Assert.Equal(Scene.State(fresh), Scene.State(again));
        // Both creation steps have run before any frame is stepped.
        Assert.Equal(["create fx", "create fx"], Probe.log);
        s.g.Step(7);
        // Compared again after seven frames, when timers, frame counts and animation would have
        // drifted apart if one had started from old values.
        Assert.Equal(Scene.State(fresh), Scene.State(again));
        Assert.Equal(2, Probe.log.Count(l => l == "start fx"));
        // One touch for each object. Contacts are logged by name, so this also needs the reused
        // one to be called "fx" again and not "nomove_bom".
        Assert.Equal(2, Probe.log.Count(l => l == "contact wall-fx"));
    }

    [Fact]
    public void Calls_left_for_a_spawns_earlier_life_do_not_reach_the_next_one_and_a_clone_changed_in_shape_is_not_taken_back()
    {
        var s = new Scene();
        using var _ = s.g;
        s.fx.Get<Probe>()!.lateCalls = true;
        // Height 9 keeps it away from the wall, so no contact lines mix into the log.
        var o = s.e.Spawn(s.fx, new Vector3(0, 9, 0));
        // A delayed removal is left pending on purpose; the immediate one below ends this life
        // first.
        s.e.Remove(o, 0.5f);
        s.g.Step(); // starts it: its call and its sequence are due in 0.5 s
        s.e.Remove(o); // gone before they are due
        s.g.Step();

        s.fx.Get<Probe>()!.lateCalls = false;
        Probe.log.Clear();
        Assert.Same(o, s.e.Spawn(s.fx, new Vector3(0, 9, 0)));
        // Long enough for the old life's 0.5 second call, sequence and removal to have come due.
        s.g.Seconds(1);
        Assert.False(o.removed, "the earlier life's delayed removal took the new one");
        // An "invoked" or "sequence" line here would come from the earlier life, since the
        // template no longer asks for either.
        Assert.Equal(["create fx", "start fx"], Probe.log);

        // Without its child the object no longer has the template's shape, so it can't stand in
        // for a new clone.
        s.e.Remove(o.children[0]);
        s.g.Step();
        s.e.Remove(o);
        s.g.Step();
        var next = s.e.Spawn(s.fx, new Vector3(0, 9, 0));
        Assert.NotSame(o, next);
        // The replacement has the template's one child again.
        Assert.Single(next.children);
    }
}
