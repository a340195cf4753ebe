/*
 * Checks scene loading: when a switch happens, what survives it, and what becomes of routines and
 * timers. Register sets up two small scenes, and the tests switch between them by stepping the
 * host. Service is a singleton that lives across loads, while Started writes its wake and start
 * calls into a static list that shows their order. Both keep static state, so each test calls
 * Register before it loads anything.
 */
using System.Collections;
using Vantora.Engine.Hosting;
using Vantora.Engine.Timing;

namespace Vantora.Engine.Tests;

[Collection("Runtime")]
public sealed class SceneTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    sealed class Service : Component
    {
        public static Service? Instance;
        protected internal override void Awake()
        {
            // Loading the scene again builds a second Service. It finds the first one still in
            // place and destroys its own object, which keeps the instance single.
            if (Instance is not null && Instance != this) { SceneObject.Destroy(Object); return; }
            Instance = this;
            SceneObject.KeepAcrossLoads(Object);
        }
    }

    sealed class Started : Component
    {
        public static List<string> Log = new();
        protected internal override void Awake() => Log.Add($"awake {Object.Scene?.Name}");
        protected internal override void Start() => Log.Add("start");
    }

    void Register()
    {
        // An instance left from an earlier test would make the new Service destroy itself on
        // waking.
        Service.Instance = null;
        Started.Log.Clear();
        _host.Runtime.Scenes.Register("Loading", _ =>
        {
            new SceneObject("Services").AddComponent<Service>();
            new SceneObject("Marker").AddComponent<Started>();
        });
        _host.Runtime.Scenes.Register("HomePage", _ => new SceneObject("Lobby").AddComponent<Started>());
    }

    [Fact]
    public void Load_replaces_the_scene_at_end_of_frame_and_persistent_objects_survive_once()
    {
        Register();
        var loaded = new List<string>();
        // Notes how many wake and start calls had been made when the event came, which places the
        // event between them.
        _host.Runtime.Scenes.SceneLoaded += s => loaded.Add($"{s.Name} {Started.Log.Count}");
        _host.LoadScene("Loading");
        var service = Service.Instance!;
        _host.Step();

        _host.Runtime.Scenes.Load("HomePage");
        // Load only asks for the switch: the old scene's objects can still be found until the
        // frame has run.
        Assert.NotNull(SceneObject.Find("Marker"));
        _host.Step();
        Assert.Null(SceneObject.Find("Marker"));
        Assert.NotNull(SceneObject.Find("Lobby"));
        Assert.Equal("HomePage", _host.Runtime.Scenes.ActiveScene.Name);
        // Indexes follow the order of registration from 0, so the second scene has 1.
        Assert.Equal(1, _host.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.False(service.IsDestroyed);

        _host.Runtime.Scenes.Load("Loading");
        _host.Steps(2);
        Assert.Same(service, Service.Instance);
        Assert.Single(_host.Runtime.Scenes.FindAll<Service>());
        // Scene-loaded comes after the scene's objects woke and before they start.
        Assert.Equal(new[] { "Loading 1", "HomePage 3", "Loading 5" }, loaded);
    }

    [Fact]
    public void Async_load_holds_at_point_nine_until_activation_is_allowed()
    {
        Register();
        _host.LoadScene("Loading");
        var op = _host.Runtime.Scenes.LoadAsync("HomePage", allowActivation: false);
        _host.Steps(5);
        // However many frames pass, progress waits at 0.9 and the old scene stays active until
        // activation is allowed.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Loading", _host.Runtime.Scenes.ActiveScene.Name);
        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("HomePage", _host.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Unknown_scene_fails_the_load_and_stays_put()
    {
        Register();
        _host.LoadScene("Loading");
        var op = _host.Runtime.Scenes.Load("Nowhere");
        _host.Step();
        Assert.True(op.IsDone);
        // A failed load is done as well, so IsDone alone does not tell success from failure.
        Assert.True(op.Failed);
        Assert.Equal("Loading", _host.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Leaving_a_scene_stops_what_it_started_but_not_what_persistent_objects_started()
    {
        Register();
        _host.LoadScene("Loading");
        var sceneTicks = 0;
        var persistentTicks = 0;
        // Started on the runtime, this routine and the timer below belong to the scene; the one
        // started on the Service belongs to an object that outlives it.
        _host.Runtime.StartRoutine(Count(() => sceneTicks++));
        _host.Runtime.Repeat(() => sceneTicks++, 0.1f, 0.1f);
        Service.Instance!.StartRoutine(Count(() => persistentTicks++));
        _host.Step();
        _host.Runtime.Scenes.Load("HomePage");
        _host.Step();
        // Counted after the switch, because the frame that makes it may still tick the scene's
        // routines.
        var (s, p) = (sceneTicks, persistentTicks);
        _host.RunFor(1f);
        Assert.Equal(s, sceneTicks);
        Assert.True(persistentTicks > p + 30);
    }

    /// <summary>
    /// Ticks once a frame without end, so it stops only when its owner or scene stops it.
    /// </summary>
    static IEnumerator Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
