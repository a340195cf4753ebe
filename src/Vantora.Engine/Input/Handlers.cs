using System.Numerics;

namespace Vantora.Engine.Input;

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEvent
{
    /// <summary>Screen pixels, top-left origin.</summary>
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 PressScreenPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>The object under the pointer (the collider's object), if any.</summary>
    public SceneObject? Target { get; internal set; }
    /// <summary>The object that took the press.</summary>
    public SceneObject? PressTarget { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The pointer in the world (or canvas) space of the handler's object, z = 0.</summary>
    public Vector3 WorldPosition { get; internal set; }
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
/// <summary>Told when a drag ends over it.</summary>
public interface IDropHandler { void OnDrop(PointerEvent e); }

/// <summary>Receives typed text and editing keys while it has the keyboard focus.</summary>
public interface ITextInputReceiver
{
    void OnTextInput(char character);
    void OnKeyPressed(Key key);
    void OnFocusLost();
}
