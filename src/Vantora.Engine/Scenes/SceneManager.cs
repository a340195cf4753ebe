using Vantora.Engine.Diagnostics;

namespace Vantora.Engine;

/// <summary>
/// Scenes are code: a builder registered under a name creates the scene's objects. Loading one replaces the
/// current scene at the end of the frame; objects kept across loads live in the persistent scene.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime _runtime;
    readonly List<(string Name, Action<Scene> Build)> _registry = new();
    readonly List<SceneLoadOperation> _pending = new();
    Scene? _building;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        PersistentScene = new Scene("KeptAcrossLoads", -1, persistent: true) { IsLoaded = true };
        ActiveScene = new Scene("Empty", -1) { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene's objects have woken (Awake and OnEnable), before their Start.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised after a scene's objects were destroyed and its routines, delayed calls and tweens stopped.</summary>
    public event Action<Scene>? SceneUnloaded;
    /// <summary>Raised before a scene's objects are destroyed, so other services can stop what the scene started.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Where new root objects go: the scene being built, else the active scene.</summary>
    internal Scene CreationScene => _building ?? ActiveScene;

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    /// <summary>The loaded scenes without an enumerator, for the per-frame passes: 0 the active one, 1 the persistent one.</summary>
    internal const int LoadedCount = 2;

    internal Scene Loaded(int index) => index == 0 ? ActiveScene : PersistentScene;

    public IReadOnlyList<string> RegisteredNames => _registry.Select(r => r.Name).ToList();

    /// <summary>Adds a scene; its build index is its place in registration order.</summary>
    public void Register(string name, Action<Scene> build)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A scene needs a name.", nameof(name));
        var index = _registry.FindIndex(r => r.Name == name);
        if (index >= 0) _registry[index] = (name, build);
        else _registry.Add((name, build));
    }

    public bool Exists(string name) => _registry.Exists(r => r.Name == name);

    public int BuildIndexOf(string name) => _registry.FindIndex(r => r.Name == name);

    public string? NameOf(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _registry.Count ? _registry[buildIndex].Name : null;

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public SceneLoadOperation Load(string name) => Queue(name, allowActivation: true, reportsProgress: false);

    public SceneLoadOperation Load(int buildIndex) => Load(NameOf(buildIndex) ?? $"#{buildIndex}");

    /// <summary>Starts a load that reports progress; with activation held back it stops at 0.9 until allowed.</summary>
    public SceneLoadOperation LoadAsync(string name, bool allowActivation = true) => Queue(name, allowActivation, reportsProgress: true);

    public SceneLoadOperation LoadAsync(int buildIndex, bool allowActivation = true) =>
        LoadAsync(NameOf(buildIndex) ?? $"#{buildIndex}", allowActivation);

    /// <summary>
    /// A load that first waits for something else (the scene's content to arrive): its progress follows that work up
    /// to 0.9, and it fails when that work fails. <paramref name="outcome"/> answers null while the work runs.
    /// </summary>
    public SceneLoadOperation LoadAsyncAfter(string name, Func<float> progress, Func<bool?> outcome, bool allowActivation = true)
    {
        var op = Queue(name, allowActivation, reportsProgress: true);
        op.Prerequisite = outcome;
        op.PrerequisiteProgress = progress;
        return op;
    }

    /// <summary>Builds a scene now; for the host's first scene and for tests that set a scene up directly.</summary>
    public Scene LoadNow(string name)
    {
        var entry = _registry.FindIndex(r => r.Name == name);
        if (entry < 0) throw new InvalidOperationException($"No scene named '{name}' is registered.");
        return Activate(name, entry);
    }

    SceneLoadOperation Queue(string name, bool allowActivation, bool reportsProgress)
    {
        var op = new SceneLoadOperation(name) { AllowSceneActivation = allowActivation, ReportsProgress = reportsProgress };
        if (!Exists(name))
        {
            Log.Error($"Scene '{name}' is not registered; staying in '{ActiveScene.Name}'.");
            op.Fail();
            return op;
        }
        _pending.Add(op);
        return op;
    }

    /// <summary>End of frame: loads advance one step; allowed ones replace the current scene, oldest first.</summary>
    internal void ProcessLoads()
    {
        if (_pending.Count == 0) return;
        foreach (var op in _pending.ToArray())
        {
            if (op.Prerequisite is { } prerequisite)
            {
                var outcome = prerequisite();
                if (outcome is null)
                {
                    var share = op.PrerequisiteProgress?.Invoke() ?? 0f;
                    op.Progress = MathF.Min(0.89f, 0.9f * Math.Clamp(float.IsFinite(share) ? share : 0f, 0f, 1f));
                    continue;
                }
                op.Prerequisite = null;
                if (outcome == false)
                {
                    _pending.Remove(op);
                    op.Fail();
                    continue;
                }
            }
            if (op.Progress < 0.9f)
            {
                // Scene code builds in one go: an asynchronous load spends one frame "loading", so that watchers see it progress.
                op.Progress = 0.9f;
                if (op.ReportsProgress) continue;
            }
            if (!op.AllowSceneActivation) continue;
            _pending.Remove(op);
            var index = _registry.FindIndex(r => r.Name == op.SceneName);
            if (index < 0) { op.Fail(); continue; }
            Activate(op.SceneName, index);
            op.Complete();
        }
    }

    Scene Activate(string name, int index)
    {
        Unload(ActiveScene);
        var scene = new Scene(name, index);
        ActiveScene = scene;
        _building = scene;
        try
        {
            _registry[index].Build(scene);
        }
        catch (Exception ex)
        {
            Log.Error($"Building scene '{name}' failed", ex);
        }
        finally
        {
            _building = null;
        }
        // Objects stay dormant while the builder wires them, then wake together in tree order.
        scene.IsLoaded = true;
        foreach (var root in scene.RootList.ToArray()) root.RefreshActive();
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception ex) { Log.Error($"A scene-loaded listener failed for '{name}'", ex); }
        return scene;
    }

    void Unload(Scene scene)
    {
        if (scene.IsPersistent) return;
        try { SceneUnloading?.Invoke(scene); }
        catch (Exception ex) { Log.Error($"A scene-unloading listener failed for '{scene.Name}'", ex); }
        foreach (var root in scene.RootList.ToArray()) _runtime.Lifecycle.DestroyNow(root);
        scene.RootList.Clear();
        scene.IsLoaded = false;
        _runtime.Routines.StopOwnedBy(scene);
        _runtime.Timers.StopOwnedBy(scene);
        _runtime.Tweens.KillOwnedBy(scene);
        try { SceneUnloaded?.Invoke(scene); }
        catch (Exception ex) { Log.Error($"A scene-unloaded listener failed for '{scene.Name}'", ex); }
    }

    internal SceneObject? FindObject(string nameOrPath, bool includeInactive)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var slash = nameOrPath.IndexOf('/');
        foreach (var scene in LoadedScenes)
        {
            // By index: a lookup made while an object is being added (a late reply making a toast) must not throw.
            var roots = scene.RootList;
            for (var i = 0; i < roots.Count; i++)
            {
                var root = roots[i];
                if (slash > 0)
                {
                    if (root.Name != nameOrPath[..slash]) continue;
                    var found = root.Find(nameOrPath[(slash + 1)..]);
                    if (found is not null && (includeInactive || found.ActiveInHierarchy)) return found;
                    continue;
                }
                foreach (var o in root.SelfAndDescendants())
                    if (o.Name == nameOrPath && !o.IsDestroyed && (includeInactive || o.ActiveInHierarchy)) return o;
            }
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.RootList)
                result.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return result;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        // Looked up every frame (the main camera), so it walks the lists without enumerators.
        for (var s = 0; s < LoadedCount; s++)
        {
            var roots = Loaded(s).RootList;
            for (var i = 0; i < roots.Count; i++)
            {
                var c = roots[i].GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        }
        return null;
    }
}

/// <summary>The handle of a scene load: progress 0..1, held at 0.9 while activation is not allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }
    public bool Failed { get; private set; }
    public bool AllowSceneActivation { get; set; } = true;
    internal bool ReportsProgress { get; init; }
    internal Func<bool?>? Prerequisite { get; set; }
    internal Func<float>? PrerequisiteProgress { get; set; }
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }

    /// <summary>A failed load still reaches its end, so anything waiting on it moves on.</summary>
    internal void Fail()
    {
        Failed = true;
        Complete();
    }
}
