/*
 * Specifies when components get their lifecycle calls and when destruction, routines and delayed
 * tasks take effect. Small private components note their calls in a list, and the tests step a
 * loop by hand and compare that list with the expected order. The order that emerges is: Awake and
 * OnEnable on arrival in a scene, then in a frame the outstanding Starts, the Updates and last the
 * requested destructions. Tests often clear the list after a set-up phase, so that an expectation
 * covers only the calls that follow.
 */
using System.Collections;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Serves the tests with a single component, where the names of the calls are enough. It is
    /// added straight to an object in a scene, so its list is not subject to template copying.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls = new();

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start() => Calls.Add("Start");

        protected internal override void Update() => Calls.Add("Update");

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Creation_precedes_enabling_and_start_runs_once_before_the_first_frame()
    {
        var loop = TestLoop.Create();
        var obj = loop.ActiveScene.CreateObject("a");
        var r = obj.AddComponent<Recorder>();
        // Both calls have already happened inside AddComponent; Start waits for the first frame
        // and comes before that frame's Update.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        loop.Run(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update" }, r.Calls);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        var loop = TestLoop.Create();
        var obj = loop.ActiveScene.CreateObject("a");
        var r = obj.AddComponent<Recorder>();
        loop.Step();
        // Only a request: until the next step ends, the object is still listed in the scene and
        // not marked destroyed.
        obj.Destroy();
        Assert.False(obj.IsDestroyed);
        Assert.Contains(obj, loop.ActiveScene.RootObjects);
        loop.Step();
        Assert.True(obj.IsDestroyed);
        Assert.Empty(loop.ActiveScene.RootObjects);
        // The component object can still be read after its destruction, which lets the test see
        // its last two calls.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Calls.TakeLast(2));
    }

    private sealed class Counter : Component
    {
        public int Ticks;

        public IEnumerator Tick()
        {
            // Never ends by itself, so only the loop can stop it. Each null yielded waits for the
            // next frame, which makes Ticks a count of resumptions plus the first run.
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Routine_ends_with_its_object()
    {
        var loop = TestLoop.Create();
        var obj = loop.ActiveScene.CreateObject("a");
        var c = obj.AddComponent<Counter>();
        var h = c.StartRoutine(c.Tick());
        // StartRoutine runs the body up to its first yield at once, hence 1 before any frame;
        // three frames then make it 4.
        Assert.Equal(1, c.Ticks);
        loop.Run(3);
        Assert.Equal(4, c.Ticks);
        obj.Destroy();
        loop.Run(3);
        Assert.False(h.IsRunning);
        // The object lives until the end of the frame in which it is destroyed, so one more tick,
        // the fifth, is allowed but none after it.
        Assert.True(c.Ticks <= 5);
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Game time in seconds at which the wait ended; -1 means it has not.
        /// </summary>
        public double DoneAt = -1;

        public async Task Wait()
        {
            await Delay(500);
            DoneAt = Loop.Time.GameTime;
        }
    }

    [Fact]
    public async Task Task_delay_resumes_on_the_loop_after_game_time()
    {
        var loop = TestLoop.Create();
        var w = loop.ActiveScene.CreateObject("a").AddComponent<Waiter>();
        var thread = Environment.CurrentManagedThreadId;
        Task task;
        // Starting the task inside the loop's context makes its continuation come back to the
        // loop, where the test's own frames run it.
        using (loop.EnterContext())
            task = w.Wait();
        loop.RunSeconds(0.4);
        Assert.Equal(-1, w.DoneAt);
        loop.RunSeconds(0.2);
        // The delay is 500 ms of game time: nothing at 0.4 s, done by 0.6 s. It can resume only in
        // a frame, so the time may lie slightly past 0.5.
        Assert.InRange(w.DoneAt, 0.5, 0.52);
        Assert.True(task.IsCompleted);
        Assert.Equal(thread, Environment.CurrentManagedThreadId);
        // IsCompleted is true for a failed task as well; awaiting it brings out any exception.
        await task;
    }

    /// <summary>A log shared by reference (a List field would be copied with its template).</summary>
    private sealed class Journal
    {
        public readonly List<string> Lines = new();

        public void Add(string line) => Lines.Add(line);
    }

    /// <summary>
    /// Like Recorder, but several probes write to one journal, and the tag tells them apart.
    /// OnUpdate runs after the Update line is written and lets a test act in the middle of a frame.
    /// </summary>
    private sealed class Probe : Component
    {
        public Journal? Journal;
        public string Tag = "";
        public Action<Probe>? OnUpdate;

        protected internal override void Awake() => Journal?.Add($"{Tag}.Awake");

        protected internal override void OnEnable() => Journal?.Add($"{Tag}.OnEnable");

        protected internal override void Start() => Journal?.Add($"{Tag}.Start");

        protected internal override void Update()
        {
            Journal?.Add($"{Tag}.Update");
            OnUpdate?.Invoke(this);
        }

        protected internal override void OnDisable() => Journal?.Add($"{Tag}.OnDisable");

        protected internal override void OnDestroy() => Journal?.Add($"{Tag}.OnDestroy");
    }

    private static Probe AddProbe(GameObject obj, Journal journal, string tag)
    {
        // Templates and objects made outside a scene get their fields before they come to life.
        var p = new Probe { Journal = journal, Tag = tag };
        // On an object in a scene this call already runs Awake and OnEnable. With Journal still
        // null, those two lines would be silently lost.
        obj.AddComponent(p);
        return p;
    }

    [Fact]
    public void A_template_hierarchy_is_created_whole_before_any_of_it_is_enabled()
    {
        var journal = new Journal();
        var template = new GameObject("root");
        AddProbe(template, journal, "root1");
        AddProbe(template, journal, "root2");
        var child = new GameObject("child");
        child.Transform.SetParent(template.Transform);
        AddProbe(child, journal, "child");
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(child.Transform);
        // An inactive object still gets its Awake with the rest of the hierarchy, but no OnEnable,
        // Start or Update as long as it stays inactive.
        hidden.SetActive(false);
        AddProbe(hidden, journal, "hidden");
        Assert.Empty(journal.Lines); // templates get no lifecycle calls

        var loop = TestLoop.Create();
        loop.ActiveScene.Instantiate(template);
        // All four Awakes come before the first OnEnable, so a component may rely in OnEnable on
        // the others having been created, even those further down the hierarchy.
        Assert.Equal(
            new[] { "root1.Awake", "root2.Awake", "child.Awake", "hidden.Awake", "root1.OnEnable", "root2.OnEnable", "child.OnEnable" },
            journal.Lines);
        journal.Lines.Clear();
        loop.Step();
        Assert.Equal(
            new[] { "root1.Start", "root2.Start", "child.Start", "root1.Update", "root2.Update", "child.Update" },
            journal.Lines);
    }

    [Fact]
    public void Updates_run_in_creation_order_not_hierarchy_order()
    {
        var journal = new Journal();
        var loop = TestLoop.Create();
        var a = loop.ActiveScene.CreateObject("a");
        var b = loop.ActiveScene.CreateObject("b");
        // The probe on b is added before the one on a, although a is the older object: what counts
        // is when the component was made.
        AddProbe(b, journal, "b");
        AddProbe(a, journal, "a");
        var late = loop.ActiveScene.CreateObject("late", b.Transform);
        AddProbe(late, journal, "late");
        // Ends up below a, so an order by hierarchy would give a, late, b. Reparenting must not
        // move late from its place at the end.
        late.Transform.SetParent(null);
        late.Transform.SetParent(a.Transform);
        loop.Step();
        // Drops the set-up calls and the first frame's Starts, leaving one frame of Updates only.
        journal.Lines.Clear();
        loop.Step();
        Assert.Equal(new[] { "b.Update", "a.Update", "late.Update" }, journal.Lines);
    }

    [Fact]
    public void A_component_added_during_update_starts_and_updates_from_the_next_frame()
    {
        var journal = new Journal();
        var loop = TestLoop.Create();
        var host = loop.ActiveScene.CreateObject("host");
        var adder = AddProbe(host, journal, "adder");
        adder.OnUpdate = p =>
        {
            // Clears itself first, so that the second frame doesn't add another probe.
            p.OnUpdate = null;
            AddProbe(loop.ActiveScene.CreateObject("added"), journal, "added");
        };
        loop.Step();
        // Skip(1) leaves out adder.Awake. The new probe gets Awake and OnEnable in the middle of
        // the frame, but no Update, even though the updates are still running.
        Assert.Equal(new[] { "adder.OnEnable", "adder.Start", "adder.Update", "added.Awake", "added.OnEnable" }, journal.Lines.Skip(1));
        journal.Lines.Clear();
        loop.Step();
        // Outstanding Starts run ahead of the frame's Updates, so the newcomer's Start precedes
        // even the older adder's Update.
        Assert.Equal(new[] { "added.Start", "adder.Update", "added.Update" }, journal.Lines);
    }

    [Fact]
    public void Start_runs_once_even_across_disabling_and_waits_until_the_first_enabled_frame()
    {
        var journal = new Journal();
        var loop = TestLoop.Create();
        var obj = loop.ActiveScene.CreateObject("obj");
        var p = AddProbe(obj, journal, "p");
        // The probe is disabled before Start was due. Start stays outstanding and isn't lost: the
        // two frames that follow add nothing.
        p.Enabled = false; // before its first frame
        loop.Run(2);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable" }, journal.Lines);
        journal.Lines.Clear();

        p.Enabled = true;
        loop.Step();
        p.Enabled = false;
        loop.Step();
        p.Enabled = true;
        loop.Step();
        // The second enabling brings OnEnable and Update, but no further Start.
        Assert.Equal(
            new[] { "p.OnEnable", "p.Start", "p.Update", "p.OnDisable", "p.OnEnable", "p.Update" },
            journal.Lines);
    }

    [Fact]
    public void SetActive_on_a_parent_cascades_to_active_children_and_enabled_components_only()
    {
        var journal = new Journal();
        var loop = TestLoop.Create();
        var parent = loop.ActiveScene.CreateObject("parent");
        var child = loop.ActiveScene.CreateObject("child", parent.Transform);
        var off = loop.ActiveScene.CreateObject("off", parent.Transform);
        AddProbe(parent, journal, "parent");
        AddProbe(child, journal, "child");
        // Disabled after it was added, so its own enable and disable lines fall into the part of
        // the journal that is cleared.
        AddProbe(child, journal, "disabled").Enabled = false;
        AddProbe(off, journal, "off");
        off.SetActive(false);
        loop.Step();
        journal.Lines.Clear();

        // The cascade happens inside the call, without a step, parent before child. The disabled
        // probe and the object already off get no OnDisable, since they were not enabled.
        parent.SetActive(false);
        Assert.Equal(new[] { "parent.OnDisable", "child.OnDisable" }, journal.Lines);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and stays on; ActiveInHierarchy also depends on
        // its parents.
        Assert.True(child.ActiveSelf);
        loop.Step();
        Assert.Equal(2, journal.Lines.Count); // no updates while inactive
        journal.Lines.Clear();

        parent.SetActive(true);
        loop.Step();
        // Start ran in the earlier frame and isn't repeated. The object off was switched off on
        // its own, so its parent's return doesn't wake it.
        Assert.Equal(new[] { "parent.OnEnable", "child.OnEnable", "parent.Update", "child.Update" }, journal.Lines);
        Assert.False(off.ActiveInHierarchy);
    }

    [Fact]
    public void Destroying_a_parent_at_the_end_of_the_frame_disables_then_destroys_it_and_its_children()
    {
        var journal = new Journal();
        var loop = TestLoop.Create();
        var parent = loop.ActiveScene.CreateObject("parent");
        var child = loop.ActiveScene.CreateObject("child", parent.Transform);
        var keeper = loop.ActiveScene.CreateObject("keeper");
        AddProbe(parent, journal, "parent");
        AddProbe(child, journal, "child");
        AddProbe(child, journal, "disabled").Enabled = false;
        // Asks for the destruction in the middle of the updates; the probe named after shows that
        // the frame goes on behind it.
        AddProbe(keeper, journal, "keeper").OnUpdate = _ => parent.Destroy();
        AddProbe(keeper, journal, "after");
        journal.Lines.Clear();
        loop.Step();
        // Asked for during the frame: the rest of it still sees the object.
        Assert.Equal(
            new[]
            {
                "parent.Start", "child.Start", "keeper.Start", "after.Start",
                "parent.Update", "child.Update", "keeper.Update", "after.Update",
                "parent.OnDisable", "parent.OnDestroy", "child.OnDisable", "child.OnDestroy", "disabled.OnDestroy",
            },
            journal.Lines);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { keeper }, loop.ActiveScene.RootObjects);
        Assert.Null(child.GetComponent<Probe>());
        journal.Lines.Clear();
        loop.Step();
        Assert.Equal(new[] { "keeper.Update", "after.Update" }, journal.Lines);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_rest_of_its_object()
    {
        var journal = new Journal();
        var loop = TestLoop.Create();
        var obj = loop.ActiveScene.CreateObject("obj");
        var gone = AddProbe(obj, journal, "gone");
        AddProbe(obj, journal, "stays");
        loop.Step();
        gone.DestroyComponent();
        // Until the end of the frame the component can still be found, and as the first of the two
        // it is the one returned.
        Assert.Same(gone, obj.GetComponent<Probe>());
        loop.Step();
        Assert.True(gone.IsDestroyed);
        Assert.Equal("stays", obj.GetComponent<Probe>()!.Tag);
        Assert.Single(obj.Components);
        // The prefix keeps only the calls starting with On, which leaves out Start and Update;
        // OnEnable is removed separately.
        Assert.Equal(new[] { "gone.OnDisable", "gone.OnDestroy" }, journal.Lines.Where(l => l.StartsWith("gone.O") && !l.Contains("OnEnable")));
    }

    /// <summary>Each one's destruction asks for a new one to go too: a chain that never settles.</summary>
    private sealed class Successor : Component
    {
        /// <summary>
        /// Runs while destructions are being carried out, so the new request needs another pass in
        /// the same frame, and that pass makes the next one.
        /// </summary>
        protected internal override void OnDestroy() => Loop.ActiveScene.CreateObject("next").AddComponent<Successor>().GameObject.Destroy();
    }

    [Fact]
    public void Destruction_that_never_settles_is_cut_short_with_a_warning_and_goes_on_next_frame()
    {
        var loop = TestLoop.Create();
        loop.ActiveScene.CreateObject("first").AddComponent<Successor>().GameObject.Destroy();
        loop.Step();

        var warning = Assert.Single(loop.Log.Lines(LogLevel.Warning));
        Assert.Contains("after 100 passes", warning, StringComparison.Ordinal);
        // The successor made in the last pass is left over, still waiting to be destroyed. The
        // next step takes it up, runs into the limit again and logs the second warning.
        Assert.Single(loop.ActiveScene.RootObjects, o => o.IsDestroyPending);

        loop.Step();
        Assert.Equal(2, loop.Log.Lines(LogLevel.Warning).Count());
    }
}
