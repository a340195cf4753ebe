/*
 * Checks the order in which components get their lifecycle calls as objects are created, switched
 * on and off, and destroyed. Probe writes each call into the static Calls list, and the tests step
 * the headless host and compare the whole list. Because the list is shared, the constructor
 * empties it before each test, and the "Runtime" collection keeps the tests from running at the
 * same time. Some tests clear it again after the setup, so that the calls made on creation don't
 * count.
 */
using Vantora.Engine.Hosting;

namespace Vantora.Engine.Tests;

[Collection("Runtime")]
public sealed class LifecycleTests : IDisposable
{
    readonly HeadlessHost _host = new();
    static readonly List<string> Calls = new();

    public LifecycleTests() => Calls.Clear();
    public void Dispose() => _host.Dispose();

    sealed class Probe : Component
    {
        /// <summary>
        /// Set after AddComponent has returned, by which time an active object has already had
        /// Awake and OnEnable; those two are logged as "p" whatever tag follows.
        /// </summary>
        public string Tag = "p";
        protected internal override void Awake() => Calls.Add($"{Tag}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{Tag}.OnEnable");
        protected internal override void Start() => Calls.Add($"{Tag}.Start");
        protected internal override void Update() => Calls.Add($"{Tag}.Update");
        protected internal override void LateUpdate() => Calls.Add($"{Tag}.LateUpdate");
        protected internal override void OnDisable() => Calls.Add($"{Tag}.OnDisable");
        protected internal override void OnDestroy() => Calls.Add($"{Tag}.OnDestroy");
    }

    [Fact]
    public void Created_active_object_wakes_at_once_and_starts_before_its_first_update()
    {
        var o = new SceneObject("A");
        o.AddComponent<Probe>();
        // Both calls come from within AddComponent, before any step, while Start waits for the
        // first frame.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls);
        _host.Step();
        _host.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate" }, Calls);
    }

    [Fact]
    public void Inactive_object_sleeps_until_activated_and_a_disabled_component_waits_for_start()
    {
        var o = new SceneObject("A");
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        // Two things hold the component back: the inactive object blocks Awake, and the cleared
        // flag blocks OnEnable and Start even after the object is active.
        p.Enabled = false;
        _host.Step();
        Assert.Empty(Calls);

        o.SetActive(true);
        Assert.Equal(new[] { "p.Awake" }, Calls); // awake even while disabled, no enable
        _host.Step();
        Assert.Equal(new[] { "p.Awake" }, Calls);

        p.Enabled = true;
        _host.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_a_second_awake_or_start()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent);
        child.AddComponent<Probe>().Tag = "c";
        _host.Step();
        // Drops the calls of the first frame, Awake and Start among them, so a repeat of either
        // would show up below.
        Calls.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // A frame spent inactive adds no Update, which is why the list goes straight from
        // OnDisable to OnEnable.
        _host.Step();
        parent.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate" }, Calls);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_children_first_and_later_calls_are_no_ops()
    {
        var parent = new SceneObject("Parent");
        parent.AddComponent<Probe>().Tag = "p";
        var child = new SceneObject("Child", parent);
        child.AddComponent<Probe>().Tag = "c";
        _host.Step();
        Calls.Clear();

        // Marks the tree for the end of the frame, so the next step still runs Update and
        // LateUpdate on parent and child.
        SceneObject.Destroy(parent);
        Assert.False(parent.IsDestroyed); // still there for the rest of this frame
        _host.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // OnDisable goes from parent to child, and OnDestroy from child to parent, so a parent can
        // still rely on itself while its children are torn down.
        Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "c.OnDisable", "c.OnDestroy", "p.OnDestroy" }, Calls);
        Assert.Null(SceneObject.Find("Parent"));

        // The C# reference outlives the destroyed object; using it must neither throw nor wake a
        // new Probe.
        Calls.Clear();
        parent.SetActive(true);
        parent.AddComponent<Probe>();
        SceneObject.Destroy(parent);
        _host.Step();
        Assert.Empty(Calls);
    }

    /// <summary>
    /// OnDestroy is paired with Awake: a component that was never awake has nothing to undo and is
    /// removed without a call.
    /// </summary>
    [Fact]
    public void Destroying_a_never_woken_object_does_not_call_on_destroy()
    {
        var o = new SceneObject("Sleeping");
        o.SetActive(false);
        o.AddComponent<Probe>();
        SceneObject.Destroy(o);
        _host.Step();
        Assert.Empty(Calls);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void A_throwing_update_is_logged_and_the_rest_of_the_frame_runs()
    {
        var lines = new List<string>();
        // Takes lines of all levels, since the level is ignored; the match rests on the text.
        Diagnostics.Log.AddListener((_, line) => lines.Add(line));
        new SceneObject("Bad").AddComponent<Throws>();
        new SceneObject("Good").AddComponent<Probe>();
        _host.Step();
        // The exception is caught per component, so Good still gets its Update in the same frame
        // and Step itself does not throw.
        Assert.Contains("p.Update", Calls);
        Assert.Contains(lines, l => l.Contains("Update of Throws on 'Bad' failed"));
    }

    sealed class Throws : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
