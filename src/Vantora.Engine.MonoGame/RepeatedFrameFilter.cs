using Vantora.Engine.Drawing;

namespace Vantora.Engine.MonoGame;

/// <summary>
/// Stands between the runtime and the renderer and passes a frame on only when it differs from the last one passed:
/// an idle screen (a sign-in form, a lobby waiting for a tap) then costs its layout and this comparison, not a full
/// software-GL redraw and a copy to the display sixty times a second. A frame is the same when its size, clear colour
/// and every command are, counting each picture's pixel version and each polygon's corners as they were when drawn.
/// </summary>
public sealed class RepeatedFrameFilter : IRenderer
{
    readonly IRenderer _inner;
    List<DrawCommand> _commands = new();
    List<long> _contents = new();
    List<DrawCommand> _lastCommands = new();
    List<long> _lastContents = new();
    (int Width, int Height, Color Clear) _frame;
    (int Width, int Height, Color Clear) _lastFrame;
    bool _hasLast;

    readonly Action? _beforeDrawing;
    readonly Action? _afterDrawing;

    /// <param name="beforeDrawing">Runs before a frame is passed on (binding the target it draws into), and only then.</param>
    /// <param name="afterDrawing">Runs after it, even when drawing failed.</param>
    public RepeatedFrameFilter(IRenderer inner, Action? beforeDrawing = null, Action? afterDrawing = null)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _beforeDrawing = beforeDrawing;
        _afterDrawing = afterDrawing;
    }

    public IRenderer Inner => _inner;

    /// <summary>Whether the frame just ended was the same as the last one passed on, and so was not drawn.</summary>
    public bool LastFrameRepeated { get; private set; }

    /// <summary>The next frame is passed on whatever it holds (the target it drew into was lost or resized).</summary>
    public void Invalidate() => _hasLast = false;

    public void BeginFrame(int width, int height, Color clear)
    {
        _frame = (width, height, clear);
        _commands.Clear();
        _contents.Clear();
    }

    public void Draw(in DrawCommand command)
    {
        _commands.Add(command);
        _contents.Add(ContentOf(command));
    }

    public void EndFrame()
    {
        LastFrameRepeated = _hasLast && _frame == _lastFrame && Same();
        if (!LastFrameRepeated)
        {
            // Binding a target is itself work for a software GL: a repeated frame leaves it alone.
            _beforeDrawing?.Invoke();
            try
            {
                _inner.BeginFrame(_frame.Width, _frame.Height, _frame.Clear);
                foreach (var command in _commands) _inner.Draw(command);
                _inner.EndFrame();
            }
            finally
            {
                _afterDrawing?.Invoke();
            }
        }
        (_commands, _lastCommands) = (_lastCommands, _commands);
        (_contents, _lastContents) = (_lastContents, _contents);
        _lastFrame = _frame;
        _hasLast = true;
    }

    bool Same()
    {
        if (_commands.Count != _lastCommands.Count) return false;
        for (var i = 0; i < _commands.Count; i++)
            if (_contents[i] != _lastContents[i] || !Same(_commands[i], _lastCommands[i])
                || !Space.SpaceFrame.Same(_commands[i].Space, _lastCommands[i].Space)) return false;
        return true;
    }

    static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Position == b.Position && a.Rotation.Equals(b.Rotation) && a.Scale == b.Scale &&
        a.Offset == b.Offset && a.Size == b.Size && a.Color == b.Color && Nullable.Equals(a.Clip, b.Clip) && Nullable.Equals(a.Affine, b.Affine) &&
        ReferenceEquals(a.Texture, b.Texture) && a.Source == b.Source && a.FlipX == b.FlipX && a.FlipY == b.FlipY &&
        a.Shape == b.Shape && a.CornerRadius.Equals(b.CornerRadius) && a.Thickness.Equals(b.Thickness) &&
        string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize.Equals(b.FontSize) &&
        a.OutlineColor == b.OutlineColor && a.OutlineWidth.Equals(b.OutlineWidth) && a.Bold == b.Bold;

    /// <summary>
    /// What a command refers to that may change in place between frames: the picture's pixels (its version) and the
    /// corners of a polygon or line, whose array a drawer may fill anew each frame.
    /// </summary>
    static long ContentOf(in DrawCommand command)
    {
        var hash = new HashCode();
        hash.Add(command.Texture?.Version ?? -1);
        if (command.Points is { } points)
        {
            hash.Add(points.Length);
            foreach (var p in points) hash.Add(p);
        }
        return ((long)(command.Points?.Length ?? -1) << 32) ^ (uint)hash.ToHashCode();
    }
}
