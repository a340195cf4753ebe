using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vantora.Engine.MonoGame;

/// <summary>
/// The desktop window around an engine <see cref="Engine.Runtime"/>: it feeds mouse and keyboard in, steps the
/// runtime on the real clock and draws each frame into a render target that is then shown. With a screenshot path
/// it steps a fixed 1/60 s instead, saves the last frame as PNG and exits, which also works with no display.
/// </summary>
public sealed class GameHost : Game
{
    public const double ScreenshotFrameSeconds = 1.0 / 60.0;
    /// <summary>The window's pace while the app sets none: a screen left idle must not spin a core drawing frames nobody sees.</summary>
    public const int DefaultFrameRate = 60;
    const float RepeatDelay = 0.45f;
    const float RepeatInterval = 0.05f;

    internal const string NoGraphicsMessage =
        "No usable OpenGL device was found. Install Mesa's OpenGL drivers (libgl1-mesa-dri) or run where a GPU is available.";

    readonly GraphicsDeviceManager _graphics;
    readonly FontSystem _fonts;
    /// <summary>The bold face when the machine has one; bold labels draw regular without it.</summary>
    readonly FontSystem? _boldFonts;
    readonly bool _screenshotMode;
    readonly HashSet<Keys> _keysDown = new();
    readonly Dictionary<Key, float> _repeatDue = new();
    MonoGameRenderer? _renderer;
    RepeatedFrameFilter? _frames;
    SpriteBatch? _present;
    RenderTarget2D? _target;
    MouseState _lastMouse;
    bool _mouseSeen;
    bool _frameOpen;
    bool _quit;
    bool _resizing;

    public GameHost(HostOptions options) : this(options, LoadFonts(options)) { }

    // The font is found before the base constructor opens a window, so a missing font fails without one.
    GameHost(HostOptions options, (FontFiles Files, FontSystem System) fonts)
    {
        Options = options;
        FontFiles = fonts.Files;
        _fonts = fonts.System;
        _boldFonts = LoadBold(fonts.Files);
        _screenshotMode = options.Offscreen;
        // SDL has chosen its video driver by now; one that shows nothing means a window nobody could see or close.
        if (!_screenshotMode && DisplayCheck.CurrentDriver() is { } driver && DisplayCheck.IsInvisible(driver))
            throw new HostStartException(DisplayCheck.Message($"no X11 or Wayland display answered (SDL fell back to '{driver}')"), exitCode: 2, standsAlone: true);
        Runtime = Runtime.Current;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(1, options.Width),
            PreferredBackBufferHeight = Math.Max(1, options.Height),
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = options.Title;
        Window.AllowUserResizing = options.Resizable && !_screenshotMode;
        Window.TextInput += OnTextInput;
        Window.ClientSizeChanged += OnClientSizeChanged;
    }

    public HostOptions Options { get; }
    public Runtime Runtime { get; }
    public FontFiles FontFiles { get; }
    public FontSystem Fonts => _fonts;
    /// <summary>Null until the graphics device is ready.</summary>
    public MonoGameRenderer? Renderer => _renderer;
    public int FramesDrawn { get; private set; }

    /// <summary>Runs until the window closes (or the screenshot is saved); a start failure comes out as <see cref="HostStartException"/>.</summary>
    public void RunWindow()
    {
        try
        {
            Run();
        }
        catch (NoSuitableGraphicsDeviceException ex)
        {
            throw new HostStartException(NoGraphicsMessage, ex);
        }
    }

    static (FontFiles, FontSystem) LoadFonts(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var files = FontLocator.Locate(options.FontPath);
        var system = new FontSystem();
        try
        {
            system.AddFont(File.ReadAllBytes(files.Regular));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            system.Dispose();
            throw new HostStartException($"The font {files.Regular} could not be read; set {FontLocator.SettingName} to a TrueType file.", ex);
        }
        return (files, system);
    }

    static FontSystem? LoadBold(FontFiles files)
    {
        if (files.Bold is null) return null;
        var system = new FontSystem();
        try
        {
            system.AddFont(File.ReadAllBytes(files.Bold));
            return system;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            system.Dispose();
            Vantora.Engine.Diagnostics.Log.Warning($"The bold font {files.Bold} could not be read; bold text draws regular.", ex);
            return null;
        }
    }

    protected override void LoadContent()
    {
        base.LoadContent();
        _present = new SpriteBatch(GraphicsDevice);
        _renderer = new MonoGameRenderer(GraphicsDevice, _fonts, _boldFonts);
        // A screenshot draws every frame it steps; a window skips drawing frames that repeat the last one.
        _frames = _screenshotMode ? null : new RepeatedFrameFilter(_renderer,
            () => GraphicsDevice.SetRenderTarget(_target), () => GraphicsDevice.SetRenderTarget(null));
        Runtime.Renderer = (IRenderer?)_frames ?? _renderer;
        Runtime.TextMeasurer = new MonoGameTextMeasurer(_fonts);
        Runtime.Audio = new MonoGameAudioBackend();
        SyncScreenSize();
        Runtime.BindToCurrentThread();
        Runtime.QuitRequested += Exit;
        // Setup runs inside the window's content loading, where MonoGame catches nothing: a refused start (a bad
        // scene name) comes out of RunWindow as the exception it is and the runner turns it into its message.
        Options.Setup?.Invoke(Runtime);
    }

    protected override void EndDraw()
    {
        if (_skipSwap) return;
        base.EndDraw();
    }

    protected override void Update(GameTime gameTime)
    {
        WaitForFrameTime();
        // A frame whose drawing was skipped (a minimised window) still has to finish: destroys and scene loads run there.
        if (_frameOpen) FinishFrame();
        ApplyWindowRequest();
        SyncScreenSize();
        // An unfocused window keeps its frame rate when the app asks to run in the background.
        InactiveSleepTime = Runtime.RunInBackground ? TimeSpan.Zero : TimeSpan.FromMilliseconds(20);
        var seconds = _screenshotMode ? ScreenshotFrameSeconds : gameTime.ElapsedGameTime.TotalSeconds;
        if (!_screenshotMode) FeedInput((float)seconds);
        else KeepScreenshotClockReal();
        Runtime.BeginFrame(seconds);
        Runtime.Update();
        _frameOpen = true;
        base.Update(gameTime);
    }

    readonly System.Diagnostics.Stopwatch _screenshotClock = new();
    readonly System.Diagnostics.Stopwatch _pace = new();
    readonly System.Diagnostics.Stopwatch _sincePresent = new();
    static readonly TimeSpan RefreshInterval = TimeSpan.FromMilliseconds(500);
    double _frameDue;
    bool _skipSwap;

    /// <summary>
    /// A screenshot's frames step a fixed time each; they are held to real time too, so that replies and downloads
    /// the screen waits for arrive within the frames they would in a window.
    /// </summary>
    void KeepScreenshotClockReal()
    {
        if (!_screenshotClock.IsRunning) _screenshotClock.Start();
        var ahead = (FramesDrawn + 1) * ScreenshotFrameSeconds - _screenshotClock.Elapsed.TotalSeconds;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    protected override void Draw(GameTime gameTime)
    {
        // The platform may draw without a fresh update (an expose event); then the last frame is shown again.
        var drawn = _frameOpen;
        if (drawn) RenderFrame();
        // A frame the same as the one on the screen is not copied to it again, but the screen is refreshed now and
        // then all the same, in case the window system lost what it showed.
        _skipSwap = drawn && _frames is { LastFrameRepeated: true } && _sincePresent.Elapsed < RefreshInterval;
        if (!_skipSwap && _target is not null)
        {
            Present(_target);
            _sincePresent.Restart();
        }
        base.Draw(gameTime);

        if (_screenshotMode && FramesDrawn >= Math.Max(1, Options.ScreenshotFrames))
        {
            SaveScreenshot(Options.ScreenshotPath!);
            Exit();
        }
    }

    void RenderFrame()
    {
        var (width, height) = ScreenSize();
        if (_target is null || _target.Width != width || _target.Height != height)
        {
            _target?.Dispose();
            // Kept between frames: a window shows it again while the frames repeat. The depth buffer is the 3D layers'.
            _target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24, 0, RenderTargetUsage.PreserveContents);
            _frames?.Invalidate();
        }
        // Always through a render target: the offscreen back buffer reads back wrong, and screenshots need the real
        // frame. A window's filter binds it only for a frame that is drawn.
        if (_frames is not null)
        {
            Runtime.Draw();
        }
        else
        {
            GraphicsDevice.SetRenderTarget(_target);
            try
            {
                Runtime.Draw();
            }
            finally
            {
                GraphicsDevice.SetRenderTarget(null);
            }
        }
        FinishFrame();
        FramesDrawn++;
    }

    void Present(RenderTarget2D frame)
    {
        var pp = GraphicsDevice.PresentationParameters;
        GraphicsDevice.Clear(XnaColor.Black);
        _present!.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _present.Draw(frame, new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight), XnaColor.White);
        _present.End();
    }

    void FinishFrame()
    {
        _frameOpen = false;
        Runtime.EndFrame();
    }

    void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var file = File.Create(full);
        DeviceSync.Finish();
        _target!.SaveAsPng(file, _target.Width, _target.Height);
    }

    (int Width, int Height) ScreenSize()
    {
        if (_screenshotMode) return (Math.Max(1, Options.Width), Math.Max(1, Options.Height));
        var pp = GraphicsDevice.PresentationParameters;
        return (Math.Max(1, pp.BackBufferWidth), Math.Max(1, pp.BackBufferHeight));
    }

    void SyncScreenSize()
    {
        var (width, height) = ScreenSize();
        Runtime.ScreenWidth = width;
        Runtime.ScreenHeight = height;
    }

    /// <summary>
    /// Paces the window at the app's frame rate, or the default one while it sets none, by sleeping until the next
    /// frame is due; a screenshot steps its own frames. Our own limiter rather than MonoGame's fixed step, which
    /// keeps the main thread busy between frames on Linux and would replay missed updates in bursts.
    /// </summary>
    void WaitForFrameTime()
    {
        if (_screenshotMode) return;
        var rate = Runtime.TargetFrameRate > 0 ? Runtime.TargetFrameRate : DefaultFrameRate;
        var period = 1.0 / rate;
        if (!_pace.IsRunning) _pace.Start();
        var now = _pace.Elapsed.TotalSeconds;
        _frameDue += period;
        // Late by more than a frame (a slow frame, a window drag): start counting again from now instead of rushing.
        if (_frameDue < now - period) _frameDue = now;
        var wait = _frameDue - now;
        if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    /// <summary>
    /// Resizes the window to the size the app asked for, and keeps it wider than tall while the app holds landscape
    /// and taller than wide while it holds portrait (a window dragged the other way turns back). A screenshot keeps the size it was asked for on the command line.
    /// </summary>
    void ApplyWindowRequest()
    {
        var requested = Runtime.RequestedWindowSize;
        Runtime.RequestedWindowSize = null;
        if (_screenshotMode) return;
        var pp = GraphicsDevice.PresentationParameters;
        var (width, height) = requested ?? (pp.BackBufferWidth, pp.BackBufferHeight);
        if (Runtime.Orientation == ScreenOrientation.LandscapeLeft && height > width) (width, height) = (height, width);
        if (Runtime.Orientation == ScreenOrientation.Portrait && width > height) (width, height) = (height, width);
        if (width <= 0 || height <= 0 || (width == pp.BackBufferWidth && height == pp.BackBufferHeight)) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = width;
            _graphics.PreferredBackBufferHeight = height;
            _graphics.ApplyChanges();
        }
        finally
        {
            _resizing = false;
        }
    }

    void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing || _screenshotMode) return;
        var bounds = Window.ClientBounds;
        // A minimised window reports zero; keep the last real size until it comes back.
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (bounds.Width == _graphics.PreferredBackBufferWidth && bounds.Height == _graphics.PreferredBackBufferHeight) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            _graphics.ApplyChanges();
        }
        finally
        {
            _resizing = false;
        }
    }

    // --- input ----------------------------------------------------------------------------------------

    void FeedInput(float seconds)
    {
        var mouse = WindowMouse.Read();
        // The wheel reports a running total; one notch is 120.
        var wheel = _mouseSeen ? mouse.ScrollWheelValue - _lastMouse.ScrollWheelValue : 0;
        if (!_mouseSeen || mouse.Position != _lastMouse.Position || mouse.LeftButton != _lastMouse.LeftButton || wheel != 0)
        {
            _mouseSeen = true;
            _lastMouse = mouse;
            Runtime.Pointer.QueueSample(ToScreen(mouse.Position), mouse.LeftButton == ButtonState.Pressed);
            if (wheel != 0) Runtime.Pointer.QueueScroll(ToScreen(mouse.Position), wheel / 120f);
        }

        var pressed = Keyboard.GetState().GetPressedKeys();
        foreach (var key in pressed)
        {
            if (!_keysDown.Add(key)) continue;
            var engine = KeyMap.ToEngine(key);
            if (engine == Key.None) continue;
            Runtime.Keyboard.QueueKey(engine, true);
            if (KeyMap.Repeats(engine)) _repeatDue[engine] = RepeatDelay;
        }
        if (_keysDown.Count != pressed.Length)
        {
            _keysDown.RemoveWhere(k =>
            {
                if (Array.IndexOf(pressed, k) >= 0) return false;
                Release(k);
                return true;
            });
        }

        foreach (var key in _repeatDue.Keys.ToArray())
        {
            var due = _repeatDue[key] - seconds;
            if (due <= 0f)
            {
                Runtime.Keyboard.QueueKey(key, true);
                due += RepeatInterval;
                if (due <= 0f) due = RepeatInterval;
            }
            _repeatDue[key] = due;
        }
    }

    void Release(Keys key)
    {
        var engine = KeyMap.ToEngine(key);
        if (engine == Key.None) return;
        _repeatDue.Remove(engine);
        Runtime.Keyboard.QueueKey(engine, false);
    }

    /// <summary>Window coordinates to render-target pixels; they differ when the back buffer is scaled (high DPI).</summary>
    Vector2 ToScreen(Point position)
    {
        var client = Window.ClientBounds;
        var (width, height) = ScreenSize();
        var sx = client.Width > 0 ? (float)width / client.Width : 1f;
        var sy = client.Height > 0 ? (float)height / client.Height : 1f;
        return new Vector2(position.X * sx, position.Y * sy);
    }

    void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Backspace, Enter and Tab come as keys; only printable characters are text.
        if (_screenshotMode || char.IsControl(e.Character)) return;
        Runtime.Keyboard.QueueText(e.Character);
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        Runtime.SetFocus(true);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        // Keys released while another window has the focus never reach us; let go of them now so none sticks.
        foreach (var key in _keysDown) Release(key);
        _keysDown.Clear();
        Runtime.SetFocus(false);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (!_quit)
        {
            _quit = true;
            Runtime.Quit();
        }
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // The runtime may outlive the window (tests, a second window); leave it with parts that still work.
            if (ReferenceEquals(Runtime.Renderer, _renderer) || ReferenceEquals(Runtime.Renderer, _frames)) Runtime.Renderer = new Vantora.Engine.Drawing.NullRenderer();
            if (Runtime.TextMeasurer is MonoGameTextMeasurer m && ReferenceEquals(m.Fonts, _fonts))
                Runtime.TextMeasurer = new Vantora.Engine.Drawing.ApproximateTextMeasurer();
            if (Runtime.Audio is MonoGameAudioBackend audio)
            {
                Runtime.Audio = new Vantora.Engine.Audio.RecordingAudioBackend(Runtime.Clock);
                audio.Dispose();
            }
            _renderer?.Dispose();
            _renderer = null;
            _target?.Dispose();
            _target = null;
            _present?.Dispose();
            _present = null;
            _fonts.Dispose();
            _boldFonts?.Dispose();
        }
        base.Dispose(disposing);
    }
}
