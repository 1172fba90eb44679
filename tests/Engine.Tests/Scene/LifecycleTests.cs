
/*
 * Drives scene objects through frames of a test engine and checks when component callbacks run,
 * when objects die and how game time turns into fixed steps. Recorder components append
 * "id.Callback" to one static list, and most tests clear it, create objects, step the loop and
 * compare the entries. The list and the next id outlive a test, so a test that reads the list
 * clears it first and sets the id before adding a component. The engine itself is created anew for
 * each test and disposed after it.
 */
namespace Doubleroll.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestEngine _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Static because the recorders have no reference to the test that made them. xUnit builds a
    /// new test object per case but keeps statics, so entries of an earlier case stay until Clear.
    /// </summary>
    private static readonly List<string> Calls = new();

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Set this before AddComponent. Id copies it while the component is being constructed, and
        /// Awake may run before AddComponent returns, so an id assigned afterwards would come too
        /// late for the Awake entry.
        /// </summary>
        public static string NextId = "";
        public string Id = NextId;
        public Action<Recorder>? OnUpdate;
        protected override void Awake() => Calls.Add(Id + ".Awake");
        protected override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected override void Start() => Calls.Add(Id + ".Start");
        protected override void FixedUpdate() => Calls.Add(Id + ".Fixed");
        /// <summary>
        /// The entry is added before the hook runs, so an Update whose hook throws is still
        /// recorded.
        /// </summary>
        protected override void Update() { Calls.Add(Id + ".Update"); OnUpdate?.Invoke(this); }
        protected override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    [Theory]
    [InlineData(ComponentLifecycle.Attached, ComponentLifecycle.Awoken, true)]
    [InlineData(ComponentLifecycle.Awoken, ComponentLifecycle.Started, true)]
    [InlineData(ComponentLifecycle.Attached, ComponentLifecycle.Destroyed, true)]
    [InlineData(ComponentLifecycle.Started, ComponentLifecycle.Destroyed, true)]
    [InlineData(ComponentLifecycle.Attached, ComponentLifecycle.Started, false)] // a Start without its Awake
    [InlineData(ComponentLifecycle.Started, ComponentLifecycle.Awoken, false)] // a second Awake
    [InlineData(ComponentLifecycle.Started, ComponentLifecycle.Started, false)] // a second Start
    [InlineData(ComponentLifecycle.Destroyed, ComponentLifecycle.Destroyed, false)] // a second OnDestroy
    [InlineData(ComponentLifecycle.Destroyed, ComponentLifecycle.Awoken, false)] // back from the dead
    public void The_life_cycle_only_moves_one_state_forward_or_to_its_end(ComponentLifecycle from, ComponentLifecycle to, bool allowed)
    {
        var obj = new SceneObject("lifecycle");
        // On an inactive object the new component stays Attached, which leaves every further move
        // to the test.
        obj.SetActive(false);
        var c = obj.AddComponent<Recorder>();
        // Walks through the states in enum order, since a jump would be refused. For Attached the
        // loop does not run at all; for Destroyed it makes three moves: Awoken, Started,
        // Destroyed.
        for (var s = ComponentLifecycle.Awoken; s <= from; s++) c.MoveTo(s);
        Assert.Equal(from, c.Lifecycle);
        if (allowed)
        {
            c.MoveTo(to);
            Assert.Equal(to, c.Lifecycle);
        }
        else
        {
            var refused = Assert.Throws<InvalidOperationException>(() => c.MoveTo(to));
            Assert.Contains($"from {from} to {to}", refused.Message);
        }
    }

    [Fact]
    public void A_component_destroyed_before_its_object_was_active_never_wakes_and_its_steps_never_run()
    {
        Calls.Clear();
        var obj = new SceneObject("d");
        obj.SetActive(false);
        Recorder.NextId = "d";
        var r = obj.AddComponent<Recorder>();
        EngineObject.Destroy(r);
        // Destroy only marks the component; this frame carries the destruction out while the
        // object is still inactive. Activating the object afterwards must find nothing to wake.
        _f.Frames(1);
        obj.SetActive(true);
        _f.Frames(2);
        // This covers OnDestroy too: a component that never had its Awake gets no OnDestroy
        // either, although its state ends at Destroyed.
        Assert.DoesNotContain(Calls, c => c.StartsWith("d."));
        Assert.Equal(ComponentLifecycle.Destroyed, r.Lifecycle);
    }

    [Fact]
    public void Awake_and_enable_run_at_once_start_runs_before_the_first_step()
    {
        Calls.Clear();
        Recorder.NextId = "a";
        var r = new SceneObject("a").AddComponent<Recorder>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Calls);
        Calls.Clear();
        // A frame of 0.02 s holds exactly one fixed step, so Fixed appears once, between Start and
        // Update.
        _f.Loop.Frame(0.02f);
        Assert.Equal(["a.Start", "a.Fixed", "a.Update"], Calls);
    }

    [Fact]
    public void Inactive_object_wakes_only_when_activated_and_gets_no_steps_while_inactive()
    {
        Calls.Clear();
        var obj = new SceneObject("b");
        obj.SetActive(false);
        Recorder.NextId = "b";
        var r = obj.AddComponent<Recorder>();
        _f.Frames(2);
        Assert.Empty(Calls);
        obj.SetActive(true);
        _f.Loop.Frame(0.02f);
        Assert.Equal(["b.Awake", "b.OnEnable", "b.Start", "b.Fixed", "b.Update"], Calls.Where(c => c.StartsWith("b.")).ToList());
        Calls.Clear();
        // OnDisable is called by the switch, and the frame that follows must add neither a fixed
        // step nor an update.
        r.Enabled = false;
        _f.Loop.Frame(0.02f);
        Assert.Equal(["b.OnDisable"], Calls);
    }

    [Fact]
    public void Switched_off_before_its_first_step_it_starts_once_when_switched_on_and_does_not_wait_in_the_queue()
    {
        Calls.Clear();
        Recorder.NextId = "c";
        var objects = new List<SceneObject>();
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("c" + i);
            o.AddComponent<Recorder>();
            // Awake and OnEnable have already run inside AddComponent, so the object is switched
            // off while its Start is still due.
            o.SetActive(false);
            objects.Add(o);
        }
        // The object is called "d", but NextId is still "c", so this recorder also logs as "c" and
        // counts towards the starts below.
        var disabled = new SceneObject("d").AddComponent<Recorder>();
        disabled.Enabled = false;
        _f.Frames(2);
        // All 51 recorders are off, so none may stay queued for a Start; otherwise objects that
        // are never switched on again would pile up there.
        Assert.Equal(0, Runtime.Current.Steps.PendingStartCount);
        Assert.DoesNotContain("c.Start", Calls);

        Calls.Clear();
        objects[7].SetActive(true);
        disabled.Enabled = true;
        _f.Loop.Frame(0.02f);
        // Off and on again after the Start has run: this must not bring a second one.
        objects[7].SetActive(false);
        objects[7].SetActive(true);
        _f.Loop.Frame(0.02f);
        // One start for objects[7] and one for the disabled component. The other 49 objects are
        // still inactive.
        Assert.Equal(2, Calls.Count(c => c == "c.Start"));
        Assert.Equal(0, Runtime.Current.Steps.PendingStartCount);
    }

    private sealed class Switches : Component
    {
        /// <summary>
        /// Plain counters, because recording strings in a list would itself allocate and spoil the
        /// measurement.
        /// </summary>
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
        protected override void Update() { }
    }

    [Fact]
    public void Switching_an_object_and_its_children_on_and_off_allocates_nothing()
    {
        var root = new SceneObject("e");
        var a = root.AddComponent<Switches>();
        var child = new SceneObject("e.child", root);
        var b = child.AddComponent<Switches>();
        // A disabled component among the children makes the switching pass over one that must not
        // be enabled along with its object.
        child.AddComponent<Switches>().Enabled = false;
        // Lets the first Start and step happen before measuring, so their one-time cost is not
        // counted.
        _f.Frames(1);

        long allocated = AllocationProbe.LeastOf(3, () =>
        {
            for (int i = 0; i < 100; i++)
            {
                root.SetActive(false);
                root.SetActive(true);
            }
        });
        Assert.Equal(0, allocated);
        // The calls did happen: both enabled components were switched off and on 300 times.
        Assert.Equal((301, 300), (a.Enables, a.Disables));
        // Three measured runs of 100 rounds give 300 of each; the extra enable is the one from
        // AddComponent.
        Assert.Equal((301, 300), (b.Enables, b.Disables));
    }

    [Fact]
    public void Destroyed_object_stays_readable_until_the_end_of_the_frame()
    {
        Calls.Clear();
        var victim = new SceneObject("victim");
        Recorder.NextId = "v";
        var v = victim.AddComponent<Recorder>();
        Recorder.NextId = "k";
        var killer = new SceneObject("killer").AddComponent<Recorder>();
        bool readableAfterDestroy = false;
        killer.OnUpdate = _ =>
        {
            // The killer is updated in the second frame too. Returning here keeps the flag as the
            // first frame set it and avoids a second Destroy.
            if (victim.IsDestroying) return;
            EngineObject.Destroy(victim);
            readableAfterDestroy = !victim.IsDestroyed && victim.GetComponent<Recorder>() == v && victim.Name == "victim";
        };
        _f.Loop.Frame(1f / 60f);
        Assert.True(readableAfterDestroy);
        Assert.True(victim.IsDestroyed);
        Assert.Contains("v.OnDestroy", Calls);
        Assert.DoesNotContain(victim, SceneManager.ActiveScene.Roots);
        Calls.Clear();
        _f.Loop.Frame(1f / 60f);
        Assert.DoesNotContain("v.Update", Calls);
    }

    [Fact]
    public void Delayed_destroy_waits_game_time()
    {
        var obj = new SceneObject("later");
        EngineObject.Destroy(obj, 0.5f);
        // 20 frames of 0.02 s make 0.4 s, short of the 0.5 s delay; the 6 below bring it to 0.52
        // s.
        _f.Frames(20, 0.02f);
        Assert.False(obj.IsDestroyed);
        _f.Frames(6, 0.02f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Component_added_during_update_starts_before_its_first_step_next_frame()
    {
        Calls.Clear();
        Recorder.NextId = "h";
        var host = new SceneObject("h").AddComponent<Recorder>();
        host.OnUpdate = self =>
        {
            // The host alone counts as one component, so only its first update adds another.
            // Without this check each frame would add one more.
            if (self.SceneObject.Components.Count > 1) return;
            Recorder.NextId = "n";
            var added = self.SceneObject.AddComponent<Recorder>();
        };
        _f.Loop.Frame(0.02f);
        _f.Loop.Frame(0.02f);
        // Awake and OnEnable come from the first frame, inside AddComponent, and the other three
        // entries from the second.
        var n = Calls.Where(c => c.StartsWith("n.")).ToList();
        Assert.Equal("n.Awake", n[0]);
        Assert.Equal("n.OnEnable", n[1]);
        // Start comes before the first fixed step; it was added after this frame's fixed steps.
        Assert.Equal("n.Start", n[2]);
        Assert.Equal("n.Fixed", n[3]);
        Assert.Equal("n.Update", n[4]);
    }

    [Fact]
    public void Scene_load_destroys_game_scene_but_not_persistent_objects()
    {
        SceneManager.Register("one", _ => new SceneObject("in-one"));
        SceneManager.Register("two", _ => new SceneObject("in-two"));
        SceneManager.Load("one");
        var keep = new SceneObject("hub");
        SceneManager.DontDestroyOnLoad(keep);
        // Fetched before the second load, because the object can't be looked up in the active
        // scene afterwards.
        var gone = SceneManager.ActiveScene.Find("in-one")!;
        SceneManager.Load("two");
        // No frame is run between the load and this check, so the old scene's objects must be gone
        // when Load returns, unlike those passed to Destroy.
        Assert.True(gone.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.True(keep.ActiveInHierarchy);
        Assert.NotNull(SceneManager.ActiveScene.Find("in-two"));
    }

    [Fact]
    public void Instance_ids_are_unique()
    {
        // The set drops duplicates, so its count is 100 only when no two ids are equal.
        var ids = Enumerable.Range(0, 100).Select(_ => new SceneObject("x").InstanceId).ToHashSet();
        Assert.Equal(100, ids.Count);
    }

    [Fact]
    public void Exception_in_a_step_is_logged_and_the_frame_goes_on()
    {
        Calls.Clear();
        Recorder.NextId = "bad";
        var bad = new SceneObject("bad").AddComponent<Recorder>();
        // The throw comes out of Update itself. It must end only this component's step, be logged
        // as an exception and leave the other component's Update to run.
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        Recorder.NextId = "good";
        var good = new SceneObject("good").AddComponent<Recorder>();
        _f.Loop.Frame(0.02f);
        Assert.Contains("good.Update", Calls);
        Assert.Contains(_f.Logged, l => l.Type == LogType.Exception && l.Text.Contains("boom"));
    }

    [Theory]
    // time scale, frames of 1/60 s, fixed steps expected (0.02 s of game time each)
    [InlineData(1f, 60, 50)]
    [InlineData(1.6f, 60, 80)]
    [InlineData(0f, 60, 0)]
    public void Time_scale_speeds_fixed_steps_up(float scale, int frames, int expectedSteps)
    {
        GameTime.TimeScale = scale;
        _f.Frames(frames);
        // 60 frames of 1/60 s are 1 s of real time. At scale 1.6 that is 1.6 s of game time, and
        // 1.6 / 0.02 = 80 steps; at scale 0 game time stands still.
        Assert.Equal(expectedSteps, _f.Loop.FixedStepCount);
    }

    [Fact]
    public void A_long_frame_is_capped_at_a_third_of_a_second()
    {
        _f.Loop.Frame(5f);
        Assert.Equal(1f / 3f, GameTime.UnscaledDeltaTime, 5);
        // 0.3333 / 0.02 = 16.67, so 16 whole steps run. Uncapped, the 5 s would ask for 250 in a
        // single frame.
        Assert.Equal(16, _f.Loop.FixedStepCount);
    }
}
