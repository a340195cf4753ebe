using System.Diagnostics;
using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;

namespace Vantora.Engine.Hosting;

/// <summary>
/// Runs the runtime without a window on a manual clock, for tests: step frames, run for a time or until a condition,
/// and press, drag and type through the same input path a player uses.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly SynchronizationContext? _previousContext;

    public HeadlessHost(int width = 1280, int height = 720, float frameSeconds = 1f / 60f)
    {
        _previousContext = SynchronizationContext.Current;
        Runtime = Runtime.ResetAll();
        Runtime.ScreenWidth = width;
        Runtime.ScreenHeight = height;
        Renderer = new NullRenderer();
        Runtime.Renderer = Renderer;
        FrameSeconds = frameSeconds;
        Runtime.BindToCurrentThread();
        // The context goes on the thread with the first frame, not now: a test runner that takes the thread's context
        // before running the test would otherwise post its own continuations to a queue only frames pump.
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }

    /// <summary>Puts the runtime's context on this thread, so what the app awaits comes back through the frame pump.</summary>
    void UseContext()
    {
        if (!ReferenceEquals(SynchronizationContext.Current, Runtime.MainThread))
            SynchronizationContext.SetSynchronizationContext(Runtime.MainThread);
    }

    public Runtime Runtime { get; }
    public NullRenderer Renderer { get; }
    public float FrameSeconds { get; set; }
    public double Now => Runtime.Clock.UnscaledTime;

    // --- time ------------------------------------------------------------------------------------

    public void Step(float? seconds = null)
    {
        UseContext();
        Runtime.RunFrame(seconds ?? FrameSeconds);
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until this much game time has passed.</summary>
    public void RunFor(float seconds)
    {
        var until = Runtime.Clock.RealtimeSinceStartup + seconds - 1e-6;
        while (Runtime.Clock.RealtimeSinceStartup < until) Step();
    }

    /// <summary>
    /// Runs frames until the condition holds. It fails only once both this much game time and this much wall time
    /// have passed, so that waits on real network replies get real time too.
    /// </summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds = 10f, string? what = null)
    {
        var wall = Stopwatch.StartNew();
        var start = Runtime.Clock.RealtimeSinceStartup;
        while (!condition())
        {
            if (Runtime.Clock.RealtimeSinceStartup - start > timeoutSeconds && wall.Elapsed.TotalSeconds > timeoutSeconds)
                throw new TimeoutException($"Still waiting after {timeoutSeconds} s for {what ?? "the condition"}.");
            Step();
            // Gives network and file threads a moment; the game clock does not depend on it.
            Thread.Sleep(1);
        }
    }

    // --- scenes ------------------------------------------------------------------------------------

    public Scene LoadScene(string name)
    {
        UseContext();
        return Runtime.Scenes.LoadNow(name);
    }

    public SceneObject Find(string nameOrPath, bool includeInactive = false) =>
        SceneObject.Find(nameOrPath, includeInactive)
        ?? throw new InvalidOperationException($"No {(includeInactive ? "" : "active ")}object '{nameOrPath}' in {Runtime.Scenes.ActiveScene.Name}.");

    public SceneObject? TryFind(string nameOrPath, bool includeInactive = false) => SceneObject.Find(nameOrPath, includeInactive);

    // --- pointer -----------------------------------------------------------------------------------

    /// <summary>Screen point at the centre of an object's collider (or its drawing).</summary>
    public Vector2 ScreenPointOf(SceneObject obj)
    {
        var collider = obj.GetComponent<Collider>();
        if (collider is not null) return Runtime.LocalToScreen(obj, collider.LocalCenter);
        var rect = obj.GetComponent<UI.UIRect>();
        if (rect is not null)
        {
            var r = rect.LocalRect;
            return Runtime.LocalToScreen(obj, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        }
        var renderer = obj.GetComponent<Renderer>();
        if (renderer is not null)
        {
            var b = renderer.LocalBounds;
            return Runtime.LocalToScreen(obj, new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
        }
        return Runtime.LocalToScreen(obj, Vector2.Zero);
    }

    public Vector2 ScreenPointOf(string name) => ScreenPointOf(Find(name));

    public void MoveTo(Vector2 screen) => Frame(screen, Runtime.Pointer.IsPressed);

    public void Press(Vector2 screen) => Frame(screen, true);

    public void Release(Vector2 screen) => Frame(screen, false);

    public void Click(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    /// <summary>Clicks where the named object is; whatever lies on top there takes the click, as it would for a player.</summary>
    public void Click(string objectName) => Click(ScreenPointOf(objectName));

    public void Click(SceneObject obj) => Click(ScreenPointOf(obj));

    /// <summary>Presses at one point, moves in even steps (one frame each) and releases at the other.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Press(from);
        for (var i = 1; i <= steps; i++) Frame(Vector2.Lerp(from, to, i / (float)steps), true);
        Release(to);
    }

    public void Drag(string objectName, Vector2 to, int steps = 10) => Drag(ScreenPointOf(objectName), to, steps);

    void Frame(Vector2 screen, bool pressed)
    {
        Runtime.Pointer.QueueSample(screen, pressed);
        Step();
    }

    // --- keyboard ----------------------------------------------------------------------------------

    public void Type(string text)
    {
        foreach (var c in text) Runtime.Keyboard.QueueText(c);
        Step();
    }

    public void PressKey(Key key)
    {
        Runtime.Keyboard.QueueKey(key, true);
        Step();
        Runtime.Keyboard.QueueKey(key, false);
        Step();
    }

    bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.Quit();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        Runtime.ResetAll();
    }
}
