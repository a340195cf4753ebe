using System.Collections;
using Vantora.Engine.Audio;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.Storage;
using Vantora.Engine.Threading;
using Vantora.Engine.Timing;

namespace Vantora.Engine;

/// <summary>
/// One running world: scenes, clock, lifecycle, routines, delayed calls, input and drawing. A host (the desktop window
/// or the headless test host) feeds it frames. All of it runs on the thread that called <see cref="BindToCurrentThread"/>.
/// </summary>
public sealed class Runtime
{
    static Runtime? _current;
    static readonly List<Action> StaticResets = new();

    public Runtime()
    {
        Clock = new FrameClock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Timers = new TimerScheduler(this);
        Scenes = new SceneManager(this);
        Pointer = new PointerInput(this);
        Frames = new FrameBuilder(this);
        Tweens = new Animation.TweenRunner(this);
        Audio = new RecordingAudioBackend(Clock);
    }

    /// <summary>The runtime the app's code talks to; made on first use when no host has set one.</summary>
    public static Runtime Current
    {
        get => _current ??= new Runtime();
        set => _current = value;
    }

    public FrameClock Clock { get; }
    public SceneManager Scenes { get; }
    public PointerInput Pointer { get; }
    public KeyboardInput Keyboard { get; } = new();
    public MainThreadContext MainThread { get; } = new();
    /// <summary>Actions any thread may queue for the next frame (socket events, picked files).</summary>
    public MainThreadQueue Queue { get; } = new();
    public SortingLayers SortingLayers { get; } = new();
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();
    public IRenderer Renderer { get; set; } = new NullRenderer();
    /// <summary>Where sounds play: the desktop host installs its device; otherwise a recorder on this runtime's clock.</summary>
    public IAudioBackend Audio { get; set; }
    public float ScreenWidth { get; set; } = 1280f;
    public float ScreenHeight { get; set; } = 720f;
    /// <summary>The shape screens are designed at; a window of another shape shows them fitted whole at this shape.</summary>
    public float DesignWidth { get; set; } = 1280f;
    public float DesignHeight { get; set; } = 720f;

    /// <summary>Screen canvases now shown, in the order they were switched on.</summary>
    internal List<Drawing.Canvas> ShownCanvases { get; } = new();

    /// <summary>Whether a shown screen arranges itself for any window shape, so nothing is fitted.</summary>
    public bool WindowSpanned
    {
        get
        {
            foreach (var canvas in ShownCanvases)
                if (canvas is { SpansWindow: true, Mode: Drawing.CanvasMode.Screen }) return true;
            return false;
        }
    }

    /// <summary>
    /// Where this frame is drawn, in window pixels: the whole window while <see cref="WindowSpanned"/>, else the
    /// largest rectangle of the design shape that fits whole, centred. The rest of the window shows the background.
    /// </summary>
    public Drawing.RectF Frame => FrameFor(ScreenWidth, ScreenHeight);

    internal Drawing.RectF FrameFor(float width, float height) =>
        WindowSpanned ? new Drawing.RectF(0, 0, width, height) : Drawing.RectF.Fit(DesignWidth, DesignHeight, width, height);

    /// <summary>Whether the app window has the focus (the host updates it).</summary>
    public bool HasFocus { get; set; } = true;
    /// <summary>Keep the full frame rate while the window is not focused (the host reads it).</summary>
    public bool RunInBackground { get; set; }
    /// <summary>Keep the screen from sleeping while the app runs (the host reads it).</summary>
    public bool KeepScreenAwake { get; set; }
    /// <summary>How the screen may turn (the host reads it): freely, held in landscape or held in portrait.</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.AutoRotation;
    /// <summary>Frames a second the window aims at (the host reads it); 0 or less runs as fast as it can.</summary>
    public int TargetFrameRate { get; set; }
    /// <summary>A window size the app asks for (the desktop host applies it once and clears it; a phone ignores it).</summary>
    public (int Width, int Height)? RequestedWindowSize { get; set; }
    public event Action<bool>? FocusChanged;
    public event Action? Quitting;
    /// <summary>Raised when the app asks to close (a quit button); the host closes its window.</summary>
    public event Action? QuitRequested;

    public void RequestQuit() => QuitRequested?.Invoke();

    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }
    internal TimerScheduler Timers { get; }
    internal FrameBuilder Frames { get; }
    internal Animation.TweenRunner Tweens { get; }

    public int RunningRoutineCount => Routines.Count;
    public int PendingTimerCount => Timers.Count;
    public int RunningTweenCount => Tweens.Count;

    /// <summary>Makes this thread the main thread: await continuations come back to it through the frame pump.</summary>
    public void BindToCurrentThread()
    {
        MainThread.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(MainThread);
    }

    /// <summary>One whole frame, in the order the app relies on.</summary>
    public void RunFrame(double realSeconds)
    {
        BeginFrame(realSeconds);  // clock, then work posted from other threads
        Update();                 // input, Start, fixed steps, Update, routines, delayed calls, LateUpdate
        Draw();                   // sorted draw commands to the renderer
        EndFrame();               // end-of-frame routines, destroys, scene loads
    }

    public void BeginFrame(double realSeconds)
    {
        Clock.Advance(realSeconds);
        MainThread.Pump();
        Queue.Drain();
    }

    public void Update()
    {
        Pointer.Process();
        Keyboard.Process();
        Lifecycle.RunStarts();
        Lifecycle.RunFixedSteps();
        Lifecycle.RunUpdates();
        Routines.Tick();
        Timers.Tick();
        Tweens.Tick();
        Lifecycle.RunLateUpdates();
    }

    public void Draw() => Frames.Draw(Renderer);

    public void EndFrame()
    {
        Routines.TickEndOfFrame();
        Lifecycle.ProcessDestroys();
        Scenes.ProcessLoads();
    }

    /// <summary>Starts a routine owned by no component; it belongs to the active scene and stops when that scene is left.</summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null) => Routines.Start(routine, null, name);

    /// <summary>Runs an action later; without an owner it belongs to the active scene.</summary>
    public TimerHandle Delay(Action action, float seconds, bool unscaled = false) =>
        Timers.Schedule(action, seconds, null, null, unscaled: unscaled);

    /// <summary>Runs an action later whichever scenes have been left by then: for work that outlives its scene.</summary>
    public TimerHandle DelayAcrossScenes(Action action, float seconds, bool unscaled = false) =>
        Timers.Schedule(action, seconds, null, null, unscaled: unscaled, sceneBound: false);

    public TimerHandle Repeat(Action action, float delaySeconds, float intervalSeconds, bool unscaled = false) =>
        Timers.Schedule(action, delaySeconds, null, null, intervalSeconds, unscaled);

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Called by the host once when the app closes.</summary>
    public void Quit()
    {
        try { Quitting?.Invoke(); }
        catch (Exception ex) { Log.Error("A quit listener failed", ex); }
        if (Preferences.IsOpen) Preferences.Store.Flush();
    }

    /// <summary>Screen point of a local point of an object.</summary>
    public System.Numerics.Vector2 LocalToScreen(SceneObject obj, System.Numerics.Vector2 local) => Frames.LocalToScreen(obj, local);

    /// <summary>Topmost collider under a screen point.</summary>
    public SceneObject? HitTest(System.Numerics.Vector2 screen) => Frames.HitTest(screen)?.Object;

    /// <summary>A screen point in an object's own local space.</summary>
    public System.Numerics.Vector2 ScreenToLocal(SceneObject obj, System.Numerics.Vector2 screen) => Frames.ScreenToLocal(obj, screen);

    // --- process-wide state ------------------------------------------------------------------------

    /// <summary>Registers a reset of process-wide state (a singleton's instance, a static event) for <see cref="ResetAll"/>.</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (StaticResets) StaticResets.Add(reset);
    }

    /// <summary>Forgets every singleton, static event and queue, and starts a fresh runtime. Tests call it between cases.</summary>
    public static Runtime ResetAll()
    {
        Action[] resets;
        lock (StaticResets) resets = StaticResets.ToArray();
        foreach (var reset in resets)
        {
            try { reset(); }
            catch (Exception ex) { Log.Error("A static reset failed", ex); }
        }
        if (_current is not null)
        {
            _current.Routines.Clear();
            _current.Timers.Clear();
            _current.Tweens.Clear();
            _current.Lifecycle.Clear();
            _current.Queue.Clear();
            _current.Audio.StopAll();
            _current.MainThread.Retire();
        }
        Preferences.Close();
        Redaction.ClearSecrets();
        Log.Reset();
        _current = new Runtime();
        return _current;
    }
}

/// <summary>The screen orientation setting: turn with the device, stay landscape with the device turned left, or stay portrait.</summary>
public enum ScreenOrientation { AutoRotation, LandscapeLeft, Portrait }
