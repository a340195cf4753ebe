using System.Numerics;

namespace Vantora.Engine;

/// <summary>
/// A named node of a scene: an active flag, a transform, ordered children and components.
/// Destroying takes effect at the end of the frame; afterwards the object reads as destroyed and every call on it is a no-op.
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> _children = new();
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    bool _activeInHierarchy;
    Scene? _rootScene;

    public SceneObject(string name = "Object", SceneObject? parent = null) : this(name, detached: true)
    {
        if (parent is not null) AttachTo(parent, -1);
        else AttachToScene(Runtime.Current.Scenes.CreationScene);
        RefreshActive();
    }

    SceneObject(string name, bool detached)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyRequested { get; set; }

    /// <summary>The scene this object belongs to; the persistent scene for objects kept across loads.</summary>
    public Scene? Scene => Parent is null ? _rootScene : Parent.Scene;

    public IReadOnlyList<SceneObject> Children => _children;
    internal List<SceneObject> ChildList => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;

    public SceneObject GetChild(int index) => _children[index];

    public int SiblingIndex
    {
        get => SiblingList?.IndexOf(this) ?? -1;
        set
        {
            var list = SiblingList;
            if (list is null || IsDestroyed) return;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    List<SceneObject>? SiblingList => Parent?._children ?? _rootScene?.RootList;

    /// <summary>Walks the tree from here (pre-order), self included.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o._children.Count - 1; i >= 0; i--) stack.Push(o._children[i]);
        }
    }

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    // --- hierarchy -------------------------------------------------------------------------------

    /// <summary>Moves the object under another parent (null: a root of the parent's scene), keeping its world placement unless asked not to.</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (IsDestroyed || parent == Parent) return;
        if (parent is not null && parent.IsDestroyed) return;
        if (parent is not null && IsSelfOrAncestorOf(parent))
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
        var world = Transform.LocalToWorld;
        var scene = Scene;
        Detach();
        if (parent is not null) AttachTo(parent, -1);
        else AttachToScene(scene ?? Runtime.Current.Scenes.ActiveScene);
        if (worldPositionStays) Transform.SetWorldMatrix(world);
        else Transform.ForceDirty();
        RefreshActive();
    }

    public bool IsSelfOrAncestorOf(SceneObject other)
    {
        for (var o = other; o is not null; o = o.Parent)
            if (o == this) return true;
        return false;
    }

    internal void AttachTo(SceneObject parent, int index)
    {
        Parent = parent;
        _rootScene = null;
        if (index < 0 || index > parent._children.Count) parent._children.Add(this);
        else parent._children.Insert(index, this);
        Transform.ForceDirty();
    }

    internal void AttachToScene(Scene scene)
    {
        Parent = null;
        _rootScene = scene;
        scene.RootList.Add(this);
        Transform.ForceDirty();
    }

    void Detach()
    {
        if (Parent is not null) Parent._children.Remove(this);
        else _rootScene?.RootList.Remove(this);
        Parent = null;
        _rootScene = null;
    }

    /// <summary>The descendant at a path of child names such as "Panel/Title"; inactive children count.</summary>
    public SceneObject? Find(string path)
    {
        if (IsDestroyed || string.IsNullOrEmpty(path)) return null;
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
                if (!child.IsDestroyed && child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant (or self) with the name, depth first; inactive ones count.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var o in SelfAndDescendants())
            if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    /// <summary>The first active object of that name in the loaded scenes, or the object at a path from a root ("Canvas/Panel").</summary>
    public static SceneObject? Find(string nameOrPath, bool includeInactive = false) =>
        Runtime.Current.Scenes.FindObject(nameOrPath, includeInactive);

    // --- components --------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create {type.Name}.")));

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) return component;
        component.Object = this;
        _components.Add(component);
        if (_activeInHierarchy) Runtime.Current.Lifecycle.Activate(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) result.Add(t);
        return result;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The main camera is found this way every frame: a plain walk in the same order, with no enumerator.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c is not null) return c;
        for (var i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var o in SelfAndDescendants())
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o._components)
                if (c is T t && !c.IsDestroyed) result.Add(t);
        }
        return result;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // --- life and death ----------------------------------------------------------------------------

    /// <summary>Marks the object for destruction at the end of the frame (or after a delay).</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            Runtime.Current.Timers.Schedule(() => Destroy(obj), delaySeconds, owner: null, ownerScene: obj.Scene);
            return;
        }
        Runtime.Current.Lifecycle.RequestDestroy(obj);
    }

    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.Current.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var root = obj;
        while (root.Parent is not null) root = root.Parent;
        var persistent = Runtime.Current.Scenes.PersistentScene;
        if (root._rootScene == persistent) return;
        root.Detach();
        root.AttachToScene(persistent);
        // An object made while its scene was still being built wakes now, in the scene that is always loaded.
        root.RefreshActive();
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
        Detach();
    }

    internal void RefreshActive()
    {
        var parentActive = Parent is null ? _rootScene is { IsLoaded: true } : Parent._activeInHierarchy;
        var now = _activeSelf && parentActive && !IsDestroyed;
        if (now == _activeInHierarchy)
        {
            // Children may still differ when this object was just attached.
            return;
        }
        _activeInHierarchy = now;
        var lifecycle = Runtime.Current.Lifecycle;
        if (now)
        {
            foreach (var c in _components.ToArray()) lifecycle.Activate(c);
        }
        else
        {
            foreach (var c in _components.ToArray()) lifecycle.Deactivate(c);
        }
        foreach (var child in _children.ToArray()) child.RefreshActive();
    }

    // --- copies ------------------------------------------------------------------------------------

    /// <summary>
    /// Copies a template with all its children and components. References between the template's own objects and
    /// components are pointed at their copies; anything outside the template is shared.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null, bool worldPositionStays = false)
    {
        var copy = Cloning.CloneTree(template);
        if (parent is not null) copy.AttachTo(parent, -1);
        else copy.AttachToScene(Runtime.Current.Scenes.CreationScene);
        if (worldPositionStays) copy.Transform.SetWorldMatrix(template.Transform.LocalToWorld);
        copy.RefreshActive();
        return copy;
    }

    public static SceneObject Instantiate(SceneObject template, Vector3 position, SceneObject? parent = null)
    {
        var copy = Cloning.CloneTree(template);
        if (parent is not null) copy.AttachTo(parent, -1);
        else copy.AttachToScene(Runtime.Current.Scenes.CreationScene);
        copy.Transform.Position = position;
        copy.RefreshActive();
        return copy;
    }

    internal static SceneObject CreateDetached(string name) => new(name, detached: true);

    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;

    internal void AddChildSilently(SceneObject child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    internal void AddComponentSilently(Component c)
    {
        c.Object = this;
        _components.Add(c);
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    /// <summary>The path from the root, for messages and debugging.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;
}
