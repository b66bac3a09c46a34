/*
 * Pins down when and in what order a HeadlessHost calls its behaviours as they are created, shown,
 * updated, hidden, destroyed and paused. Recorders write their calls into one journal list per
 * test, and comparing that list in full also catches extra or misplaced calls. Add creates a
 * Recorder inside a build batch, so that its journal is in place before it wakes. FrameCounter
 * shows how long a routine lives, by the frames it has counted.
 */
using System.Collections;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Hosting;

namespace Ridevale.Tests.Platform;

/// <summary>Writes each lifecycle call it receives into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Must be set before the object wakes, because Awake already writes to it; Add and the
    /// template test see to that with a build batch.
    /// </summary>
    public List<string> journal = null!;
    /// <summary>
    /// Runs inside Awake, after its line is written and before OnEnable, so whatever it causes
    /// appears between those two lines.
    /// </summary>
    public Action<Recorder>? onAwake;
    /// <summary>
    /// Runs after the object's own Update line, so its effects follow that line in the journal.
    /// </summary>
    public Action<Recorder>? onUpdate;

    protected override void Awake()
    {
        journal.Add("Awake " + name);
        onAwake?.Invoke(this);
    }

    protected override void OnEnable() => journal.Add("OnEnable " + name);

    protected override void Start() => journal.Add("Start " + name);

    protected override void Update()
    {
        journal.Add("Update " + name);
        onUpdate?.Invoke(this);
    }

    protected override void OnDisable() => journal.Add("OnDisable " + name);

    protected override void OnDestroy() => journal.Add("OnDestroy " + name);
}

/// <summary>Counts frames in a routine started at Start.</summary>
public sealed class FrameCounter : Behaviour
{
    /// <summary>
    /// Stays one behind the frames run since the object started: five steps from the load give 4.
    /// </summary>
    public int frames;

    protected override void Start() => StartCoroutine(Count());

    private IEnumerator Count()
    {
        // Has no end of its own; it stops when the object is hidden or destroyed.
        while (true)
        {
            yield return null;
            frames++;
        }
    }
}

/// <summary>Counts its per-frame calls from a base class the concrete one does not override again.</summary>
public abstract class StepCounterBase : Behaviour
{
    /// <summary>
    /// The fixed and late steps are counted in this class, the updates in the derived one, so one
    /// object shows both kinds of override being reached.
    /// </summary>
    public int fixedSteps, updates, lateUpdates;

    protected override void FixedUpdate() => fixedSteps++;

    protected override void LateUpdate() => lateUpdates++;
}

public sealed class InheritedSteps : StepCounterBase
{
    /// <summary>
    /// Update is the one override made here; a host that looked at this class's own methods alone
    /// would leave the other two counters at 0.
    /// </summary>
    protected override void Update() => updates++;
}

public class LifecycleTests
{
    [Fact]
    public void Per_frame_calls_reach_every_override_also_one_made_in_a_base_class()
    {
        using var host = new HeadlessHost();
        InheritedSteps inherited = null!;
        host.Load("steps", scene => inherited = scene.CreateObject("Inherited").AddComponent<InheritedSteps>());
        // 31 frames of 1/60 s, each with its update and late update, hold 25 fixed steps of 0.02 s.
        host.Step(31);
        // 31 frames last about 0.517 s, which holds 25 whole steps of 0.02 s; the remainder waits
        // for later frames.
        Assert.Equal((25, 31, 31), (inherited.fixedSteps, inherited.updates, inherited.lateUpdates));
    }

    // In a loaded scene a behaviour wakes as it is added; the build batch lets its journal be set first.
    private static Recorder Add(Scene scene, List<string> journal, string name, Transform? parent = null)
    {
        // Leaving the batch wakes the new object. Inside a load callback even that waits until the
        // callback has returned, and an object that is hidden by then does not wake at all.
        using (scene.application.BeginBuild())
        {
            var recorder = scene.CreateObject(name, parent).AddComponent<Recorder>();
            recorder.journal = journal;
            return recorder;
        }
    }

    [Fact]
    public void Loading_runs_every_creation_step_in_creation_order_before_any_first_frame_step()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        host.Load("city", scene =>
        {
            var a = Add(scene, journal, "A");
            // Like a manager spawning cars during its creation step: the new object is created at once.
            a.onAwake = self => Add(scene, journal, "Spawned");
            // B and C are created while the callback runs, but Spawned comes later, when A wakes
            // after it.
            var b = Add(scene, journal, "B");
            Add(scene, journal, "C", b.transform);
            var hidden = Add(scene, journal, "Hidden");
            hidden.gameObject.SetActive(false);
            Assert.Empty(journal); // building a scene runs nothing
        });

        // Spawned is created inside A's Awake, so its waking and enabling fall between A's two
        // lines. Each other object is enabled right after it wakes, before the next one wakes, and
        // Hidden gets no call.
        Assert.Equal(new[]
        {
            "Awake A", "Awake Spawned", "OnEnable Spawned", "OnEnable A",
            "Awake B", "OnEnable B", "Awake C", "OnEnable C",
        }, journal);

        journal.Clear();
        // Spawned was enabled first and so starts first, but it was created after C and so is
        // updated last.
        host.Step();
        // Starts follow the order of enabling, updates the order of creation.
        Assert.Equal(new[]
        {
            "Start Spawned", "Start A", "Start B", "Start C",
            "Update A", "Update B", "Update C", "Update Spawned",
        }, journal);
    }

    [Fact]
    public void An_object_shown_later_wakes_then_and_starts_at_the_next_frame()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        Recorder hidden = null!;
        host.Load("city", scene =>
        {
            hidden = Add(scene, journal, "Hidden");
            hidden.gameObject.SetActive(false);
        });
        host.Step(3);
        Assert.Empty(journal);

        // Waking and enabling happen inside this call, which is why both lines are there before
        // the next step.
        hidden.gameObject.SetActive(true);
        Assert.Equal(new[] { "Awake Hidden", "OnEnable Hidden" }, journal);
        host.Step();
        Assert.Equal(new[] { "Awake Hidden", "OnEnable Hidden", "Start Hidden", "Update Hidden" }, journal);
    }

    [Fact]
    public void An_object_created_during_an_update_wakes_at_once_and_starts_at_the_next_frame()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        host.Load("city", scene =>
        {
            var a = Add(scene, journal, "A");
            a.onUpdate = self =>
            {
                // Removed at the first run, or every frame would create another "New".
                self.onUpdate = null;
                Add(scene, journal, "New");
            };
            Add(scene, journal, "B");
        });
        host.Step();
        // New wakes in the middle of A's update, but the starts of this frame are already over, so
        // it gets neither Start nor Update until the next one.
        Assert.Equal(new[]
        {
            "Awake A", "OnEnable A", "Awake B", "OnEnable B",
            "Start A", "Start B", "Update A", "Awake New", "OnEnable New", "Update B",
        }, journal);

        journal.Clear();
        host.Step();
        // New was created last, so it is updated after A and B.
        Assert.Equal(new[] { "Start New", "Update A", "Update B", "Update New" }, journal);
    }

    [Fact]
    public void Objects_shown_again_during_an_update_keep_their_creation_place_in_the_frame()
    {
        // A pool's objects, shown and hidden again while the crowd updates.
        var journal = new List<string>();
        using var host = new HeadlessHost();
        Recorder a = null!, b = null!, c = null!, d = null!, e = null!;
        host.Load("city", scene =>
        {
            a = Add(scene, journal, "A");
            b = Add(scene, journal, "B");
            c = Add(scene, journal, "C");
            d = Add(scene, journal, "D");
            e = Add(scene, journal, "E");
        });
        // Gets the waking and starting out of the way, so that the journal below holds updates and
        // showing or hiding alone.
        host.Step();
        b.gameObject.SetActive(false);
        d.gameObject.SetActive(false);
        // B and D pass a whole frame hidden, so they come back from outside the running order.
        host.Step();
        a.onUpdate = _ =>
        {
            // Hidden and shown again before its turn: it keeps that turn.
            e.gameObject.SetActive(false);
            e.gameObject.SetActive(true);
        };
        c.onUpdate = _ =>
        {
            b.gameObject.SetActive(true); // its turn has gone this frame
            d.gameObject.SetActive(true); // its turn is still to come
        };
        journal.Clear();
        host.Step();
        // B is shown after its place, between A and C, has passed and gets no update in this
        // frame; D's place after C is still ahead. Objects shown again are enabled but do not wake
        // or start a second time.
        Assert.Equal(new[]
        {
            "Update A", "OnDisable E", "OnEnable E", "Update C", "OnEnable B", "OnEnable D", "Update D", "Update E",
        }, journal);

        a.onUpdate = c.onUpdate = null;
        // C hides itself during its own update: it still has its line in the first frame and is
        // missing from the second. B is back between A and C.
        c.onUpdate = _ => c.gameObject.SetActive(false);
        journal.Clear();
        host.Step(2);
        Assert.Equal(new[]
        {
            "Update A", "Update B", "Update C", "OnDisable C", "Update D", "Update E",
            "Update A", "Update B", "Update D", "Update E",
        }, journal);
    }

    [Fact]
    public void Hiding_an_object_ends_its_routines_and_showing_it_again_does_not_restart_them()
    {
        using var host = new HeadlessHost();
        FrameCounter counter = null!;
        FrameCounter child = null!;
        host.Load("city", scene =>
        {
            counter = scene.CreateObject("Counter").AddComponent<FrameCounter>();
            child = scene.CreateObject("Child", counter.transform).AddComponent<FrameCounter>();
        });
        host.Step(5);
        Assert.Equal(4, counter.frames); // started at frame 1, first count at frame 2
        Assert.Equal(4, child.frames);

        counter.gameObject.SetActive(false); // hides the child too
        host.Step(5);
        counter.gameObject.SetActive(true);
        // Start does not run again on showing, so nothing begins a new routine and both counts
        // stay at 4.
        host.Step(5);

        Assert.Equal(4, counter.frames);
        Assert.Equal(4, child.frames);
        // The ended routines are removed from the host's list, not left in it waiting.
        Assert.Equal(0, host.Application.Routines.Count);
    }

    [Fact]
    public void A_child_hidden_by_its_own_flag_stays_hidden_when_its_parent_is_shown()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        Recorder parent = null!, child = null!;
        host.Load("city", scene =>
        {
            parent = Add(scene, journal, "Parent");
            child = Add(scene, journal, "Child", parent.transform);
        });
        host.Step();
        // The child's own flag is cleared first, so hiding the parent brings it no second
        // OnDisable, and showing the parent brings it no OnEnable.
        child.gameObject.SetActive(false);
        parent.gameObject.SetActive(false);
        parent.gameObject.SetActive(true);

        Assert.False(child.gameObject.activeInHierarchy);
        Assert.False(child.isActiveAndEnabled);
        // The first eight lines are Awake, OnEnable, Start and Update for each of the two objects.
        Assert.Equal(new[] { "OnDisable Child", "OnDisable Parent", "OnEnable Parent" }, journal.Skip(8));
    }

    [Fact]
    public void A_failing_update_is_logged_with_its_object_and_the_frame_goes_on()
    {
        var journal = new List<string>();
        var errors = new List<string>();
        // The log event is static and shared with other hosts, so lines are picked by the object
        // name 'Broken'.
        void Capture(string message, string _, LogType type)
        {
            if (type == LogType.Error && message.Contains("'Broken'"))
                errors.Add(message);
        }
        Log.MessageReceived += Capture;
        try
        {
            using var host = new HeadlessHost();
            // Without this scope the host would raise the first failure at the end of frame 1, and
            // the second frame would not run.
            using var expected = host.ExpectingException<InvalidOperationException>();
            host.Load("city", scene =>
            {
                var broken = Add(scene, journal, "Broken");
                // Left in place, so it throws in both frames and gives two errors.
                broken.onUpdate = _ => throw new InvalidOperationException("boom");
                Add(scene, journal, "After");
            });
            host.Step(2);
        }
        finally
        {
            Log.MessageReceived -= Capture;
        }
        Assert.Equal(2, errors.Count);
        Assert.Contains("boom", errors[0]);
        // After is updated behind Broken in each frame, so two lines show that neither fault ended
        // its frame.
        Assert.Equal(2, journal.Count(line => line == "Update After"));
    }

    [Fact]
    public void A_template_wires_its_fields_before_its_behaviours_wake()
    {
        var journal = new List<string>();
        var template = new Prefab<Recorder>("car", (scene, parent) =>
        {
            var body = scene.CreateObject("Car", parent).AddComponent<Recorder>();
            var wheel = scene.CreateObject("Wheel", body.transform).AddComponent<Recorder>();
            wheel.journal = journal; // set after AddComponent: would be null if Awake ran at once
            body.journal = journal;
            return body;
        });
        using var host = new HeadlessHost();
        // The city is loaded before anything is built, so objects would now wake as soon as they
        // are added; Instantiate has to hold that back itself.
        var city = host.Load("city", _ => { });
        var root = city.CreateObject("Cars");

        var first = template.Instantiate(root.transform);
        var second = template.Instantiate(root.transform);

        Assert.NotSame(first, second);
        Assert.Same(root.transform, first.transform.parent);
        // The parent wakes and is enabled before its child, although the template gives the wheel
        // its journal first.
        Assert.Equal(new[] { "Awake Car", "OnEnable Car", "Awake Wheel", "OnEnable Wheel" }, journal.Take(4));
        // Four calls for each of the two copies; no Start appears because no frame has run.
        Assert.Equal(8, journal.Count);
    }

    [Fact]
    public void Destroying_an_object_disables_and_destroys_its_tree_and_stops_its_updates()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        Recorder parent = null!;
        FrameCounter counter = null!;
        Scene city = null!;
        city = host.Load("city", scene =>
        {
            parent = Add(scene, journal, "Parent");
            Add(scene, journal, "Child", parent.transform);
            // Sits on the parent's own object, so destroying that object must end its routine too.
            counter = parent.gameObject.AddComponent<FrameCounter>();
        });
        host.Step(3);
        journal.Clear();

        // The reference is to the parent alone; the child and the counter have to go with it.
        GameObject.Destroy(parent.gameObject);
        host.Step(3);

        // The child is disabled and destroyed completely before its parent is touched.
        Assert.Equal(new[] { "OnDisable Child", "OnDestroy Child", "OnDisable Parent", "OnDestroy Parent" }, journal);
        Assert.Empty(city.RootObjects);
        // Counted in frames 2 and 3, before the destruction; the three steps after it add nothing.
        Assert.Equal(2, counter.frames);
        Assert.Equal(0, host.Application.BehaviourCount);
    }

    [Fact]
    public void Pause_and_resume_reach_every_active_behaviour()
    {
        using var host = new HeadlessHost();
        // Both listeners write to this one list, so a call to the hidden one would show up as
        // extra entries.
        var received = new List<bool>();
        host.Load("city", scene =>
        {
            scene.CreateObject("Listener").AddComponent<PauseListener>().received = received;
            var hidden = scene.CreateObject("Hidden").AddComponent<PauseListener>();
            hidden.received = received;
            hidden.gameObject.SetActive(false);
        });
        host.Step();
        host.Pause();
        host.Resume();
        // One entry for the pause and one for the resume, both from the visible listener.
        Assert.Equal(new[] { true, false }, received);
    }

    public sealed class PauseListener : Behaviour
    {
        /// <summary>
        /// Can be set after AddComponent without a batch, because it is first used when the host
        /// pauses.
        /// </summary>
        public List<bool> received = null!;

        protected override void OnApplicationPause(bool paused) => received.Add(paused);
    }
}
