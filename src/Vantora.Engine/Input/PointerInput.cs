/*
 * Turns queued mouse and keyboard samples into per-frame state and into calls on scene objects.
 * Samples enter a locked queue, and Process takes them out one at a time with the lock released
 * before handlers run; anything a handler queues is drained in the same call. PointerInput
 * compares each sample with the state left by the one before to decide between enter, exit, down,
 * drag, up and click. KeyboardInput tracks held keys and passes characters and keys to the focused
 * receiver. The two meet at Focus, which a pointer press elsewhere clears before the down event
 * goes out.
 */
using System.Numerics;

namespace Vantora.Engine.Input;

/// <summary>
/// The mouse as a single touch. The host queues pointer samples; each frame they are applied in order, and handlers
/// on the hit object (or the nearest ancestor that has one) get down, up, click, enter, exit and drag events.
/// </summary>
public sealed class PointerInput
{
    readonly Runtime _runtime;
    readonly Queue<(Vector2 Position, bool Pressed, float Wheel)> _samples = new();
    SceneObject? _hover;
    SceneObject? _pressTarget;
    SceneObject? _dragTarget;
    bool _pressed;
    bool _dragging;
    bool _eligibleForClick;
    Vector2 _pressPosition;

    internal PointerInput(Runtime runtime) => _runtime = runtime;

    /// <summary>Movement in pixels before a press turns into a drag.</summary>
    public float DragThreshold { get; set; } = 8f;
    public Vector2 Position { get; private set; }
    public bool IsPressed => _pressed;
    public bool WentDownThisFrame { get; private set; }
    public bool WentUpThisFrame { get; private set; }
    public bool IsDragging => _dragging;
    public SceneObject? Hovered => _hover;

    public void QueueSample(Vector2 position, bool pressed)
    {
        lock (_samples) _samples.Enqueue((position, pressed, 0f));
    }

    /// <summary>Queues a turn of the wheel in notches (positive away from the player) at the pointer's place.</summary>
    public void QueueScroll(Vector2 position, float notches)
    {
        // Process takes a wheel value of zero as a pointer sample, so a scroll of 0 notches goes
        // through Apply as a move with this pressed state.
        lock (_samples) _samples.Enqueue((position, _queuedPressed, notches));
    }

    /// <summary>
    /// Written by Apply, so it holds the pressed state of the last sample applied, not of the last
    /// one queued.
    /// </summary>
    bool _queuedPressed;

    internal void Process()
    {
        // Cleared once per call, not per sample: a press and release queued together leave both
        // flags true while IsPressed is already false.
        WentDownThisFrame = WentUpThisFrame = false;
        while (true)
        {
            (Vector2 Position, bool Pressed, float Wheel) s;
            lock (_samples)
            {
                if (_samples.Count == 0) break;
                s = _samples.Dequeue();
            }
            if (s.Wheel != 0f) Scroll(s.Position, s.Wheel);
            else Apply(s.Position, s.Pressed);
        }
    }

    void Scroll(Vector2 position, float notches)
    {
        // Hit-tests for itself and leaves Position and the hover untouched, so the event's Target
        // is still the object hovered at the last pointer sample.
        var target = _runtime.Frames.HitTest(position)?.Object;
        if (target is null) return;
        Send<UI.IScrollHandler>(target, position, Vector2.Zero, (h, e) => h.OnScroll(e, notches));
    }

    void Apply(Vector2 position, bool pressed)
    {
        _queuedPressed = pressed;
        // Measured from the previously applied sample, so several samples in one frame each carry
        // their own step.
        var delta = position - Position;
        Position = position;
        var hit = _runtime.Frames.HitTest(position);
        var target = hit?.Object;

        // Runs before the press logic, so an object is entered before it is pressed. Both events
        // climb to the nearest handler, so moving between two children of one handling parent
        // sends that parent an exit and then an enter.
        if (target != _hover)
        {
            if (_hover is { IsDestroyed: false }) Send<IPointerExitHandler>(_hover, position, delta, (h, e) => h.OnPointerExit(e));
            _hover = target;
            if (target is not null) Send<IPointerEnterHandler>(target, position, delta, (h, e) => h.OnPointerEnter(e));
        }

        if (pressed && !_pressed)
        {
            _pressed = true;
            WentDownThisFrame = true;
            _pressPosition = position;
            _pressTarget = target;
            _eligibleForClick = true;
            _dragging = false;
            _dragTarget = null;
            // A press anywhere but on the focused field (or inside it) takes the keyboard away from it.
            if (_runtime.Keyboard.Focus is Component focused && (target is null || !focused.Object.IsSelfOrAncestorOf(target)))
                _runtime.Keyboard.Focus = null;
            // Sent after the focus was cleared, so a field can take the focus in its own down
            // handler and keep it.
            if (target is not null) Send<IPointerDownHandler>(target, position, delta, (h, e) => h.OnPointerDown(e));
            return;
        }

        if (pressed && _pressed)
        {
            // Straight distance from the press point, not path length. With the threshold at 8 and
            // a press at (100,100), (106,105) is about 7.8 away and starts nothing, while
            // (106,106) is about 8.5 and does.
            if (!_dragging && _pressTarget is { IsDestroyed: false } && Vector2.Distance(position, _pressPosition) >= DragThreshold)
            {
                // A begin-drag handler anywhere up the chain wins over a nearer object with only
                // IDragHandler. With neither, the press stays eligible for a click however far it
                // moves.
                _dragTarget = FindHandlerObject<IBeginDragHandler>(_pressTarget) ?? FindHandlerObject<IDragHandler>(_pressTarget);
                if (_dragTarget is not null)
                {
                    _dragging = true;
                    // A press that became a drag is no longer a click.
                    _eligibleForClick = false;
                    Send<IBeginDragHandler>(_dragTarget, position, delta, (h, e) => h.OnBeginDrag(e), exact: true);
                }
            }
            // The sample that starts a drag also reaches this point, so begin and first drag
            // arrive together. Being exact, it does not climb to an ancestor when the drag's owner
            // has no IDragHandler.
            if (_dragging && _dragTarget is { IsDestroyed: false } && delta != Vector2.Zero)
                Send<IDragHandler>(_dragTarget, position, delta, (h, e) => h.OnDrag(e), exact: true);
            return;
        }

        if (!pressed && _pressed)
        {
            _pressed = false;
            WentUpThisFrame = true;
            var pressTarget = _pressTarget;
            if (pressTarget is { IsDestroyed: false })
                Send<IPointerUpHandler>(pressTarget, position, delta, (h, e) => h.OnPointerUp(e));
            if (_eligibleForClick && pressTarget is { IsDestroyed: false } && target is not null)
            {
                // Press and release may hit different objects as long as both lead up to the same
                // click handler, such as two children of one button.
                var clickHolder = FindHandlerObject<IPointerClickHandler>(pressTarget);
                if (clickHolder is not null && clickHolder == FindHandlerObject<IPointerClickHandler>(target))
                    Send<IPointerClickHandler>(clickHolder, position, delta, (h, e) => h.OnPointerClick(e), exact: true);
            }
            if (_dragging)
            {
                // Drop goes out before end-drag, and the drag state is cleared after both, so
                // their events still report Dragging and PressTarget.
                if (target is not null) Send<IDropHandler>(target, position, delta, (h, e) => h.OnDrop(e));
                if (_dragTarget is { IsDestroyed: false })
                    Send<IEndDragHandler>(_dragTarget, position, delta, (h, e) => h.OnEndDrag(e), exact: true);
            }
            _dragging = false;
            _dragTarget = null;
            _pressTarget = null;
        }
    }

    static SceneObject? FindHandlerObject<T>(SceneObject start) where T : class
    {
        // An object that is inactive, or whose handlers are disabled, is passed over and the climb
        // goes on to its parent.
        for (var o = start; o is not null; o = o.Parent)
            if (o.ActiveInHierarchy && HasHandler<T>(o)) return o;
        return null;
    }

    static bool HasHandler<T>(SceneObject o) where T : class
    {
        foreach (var c in o.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Sends to every enabled handler on the first object (from start upwards) that has one.</summary>
    void Send<T>(SceneObject start, Vector2 position, Vector2 delta, Action<T, PointerEvent> call, bool exact = false) where T : class
    {
        var holder = exact ? (HasHandler<T>(start) ? start : null) : FindHandlerObject<T>(start);
        if (holder is null) return;
        // One event instance serves all handlers on the holder, so a Used set by one is visible to
        // the next.
        var e = new PointerEvent
        {
            ScreenPosition = position,
            PressScreenPosition = _pressPosition,
            Delta = delta,
            Target = _hover,
            PressTarget = _pressTarget,
            Dragging = _dragging,
            WorldPosition = _runtime.Frames.ScreenToSpace(holder, position),
        };
        // Iterates over a copy because a handler may add or remove components; the enabled check
        // runs again for each, as an earlier handler may have switched a later one off.
        foreach (var c in holder.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            // A throwing handler is logged, so the remaining handlers still run and Apply can
            // finish its state changes.
            try { call(handler, e); }
            catch (Exception ex) { Diagnostics.Log.Error($"{typeof(T).Name} on '{holder.Name}' failed", ex); }
        }
    }

    /// <summary>
    /// Forgets the hover, press and drag without sending exit, up or end-drag events.
    /// </summary>
    internal void Reset()
    {
        lock (_samples) _samples.Clear();
        _hover = _pressTarget = _dragTarget = null;
        _pressed = _dragging = false;
    }
}

/// <summary>Keys held and pressed this frame, typed text, and the text field that has the focus.</summary>
public sealed class KeyboardInput
{
    readonly HashSet<Key> _down = new();
    readonly HashSet<Key> _pressedThisFrame = new();
    readonly HashSet<Key> _releasedThisFrame = new();
    readonly Queue<(Key Key, bool Down, char Character)> _events = new();
    ITextInputReceiver? _focus;

    public string TextThisFrame { get; private set; } = "";

    public ITextInputReceiver? Focus
    {
        get => _focus;
        set
        {
            if (ReferenceEquals(_focus, value)) return;
            var old = _focus;
            // Assigned before the old receiver is told, so reading Focus inside OnFocusLost gives
            // the new value.
            _focus = value;
            old?.OnFocusLost();
        }
    }

    public bool IsDown(Key key) => _down.Contains(key);
    public bool WasPressed(Key key) => _pressedThisFrame.Contains(key);
    public bool WasReleased(Key key) => _releasedThisFrame.Contains(key);

    public void QueueKey(Key key, bool down)
    {
        lock (_events) _events.Enqueue((key, down, '\0'));
    }

    public void QueueText(char character)
    {
        // Key.None marks an entry as text; Process tells characters from keys by it.
        lock (_events) _events.Enqueue((Key.None, false, character));
    }

    readonly System.Text.StringBuilder _typed = new();

    internal void Process()
    {
        _pressedThisFrame.Clear();
        _releasedThisFrame.Clear();
        var text = _typed;
        text.Clear();
        while (true)
        {
            (Key Key, bool Down, char Character) e;
            lock (_events)
            {
                if (_events.Count == 0) break;
                e = _events.Dequeue();
            }
            if (e.Key == Key.None)
            {
                // Control characters arrive as keys; only printable text goes to the field.
                if (char.IsControl(e.Character)) continue;
                text.Append(e.Character);
                // The receiver is looked up for each event, so if one character moves the focus,
                // the next goes to the new receiver.
                if (Receiver() is { } receiver) Deliver(receiver, e.Character, Key.None);
                continue;
            }
            if (e.Down)
            {
                // Add returns false for a key already held, so a repeated down does not count as
                // pressed again, yet the receiver below still gets it, as repeated editing keys
                // need.
                if (_down.Add(e.Key)) _pressedThisFrame.Add(e.Key);
                if (Receiver() is { } receiver) Deliver(receiver, '\0', e.Key);
            }
            else if (_down.Remove(e.Key)) _releasedThisFrame.Add(e.Key);
        }
        TextThisFrame = text.Length == 0 ? "" : text.ToString();
    }

    /// <summary>The focused receiver, if it can still take input; a switched-off one loses the focus.</summary>
    ITextInputReceiver? Receiver()
    {
        if (_focus is null) return null;
        if (_focus is Component { IsActiveAndEnabled: false })
        {
            // Set through the property so that OnFocusLost runs. A receiver that is not a
            // Component skips this test.
            Focus = null;
            return null;
        }
        return _focus;
    }

    // A character (with Key.None) or a key; no delegate, since this runs every frame.
    static void Deliver(ITextInputReceiver receiver, char character, Key key)
    {
        try
        {
            if (key == Key.None) receiver.OnTextInput(character);
            else receiver.OnKeyPressed(key);
        }
        catch (Exception ex) { Diagnostics.Log.Error("A text field failed on input", ex); }
    }

    internal void Reset()
    {
        lock (_events) _events.Clear();
        _down.Clear();
        _pressedThisFrame.Clear();
        _releasedThisFrame.Clear();
        // Written to the field directly, so the receiver gets no OnFocusLost.
        _focus = null;
    }
}
