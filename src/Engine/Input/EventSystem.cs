using System.Numerics;
using Engine.Scenes;
using R3;

namespace Engine.Input;

/// <summary>
/// Turns the frame's raw pointer and key events into events on objects. Each pointer event is
/// raycast (raycasters by order: UI, then world objects, then nothing) and dispatched:
/// <list type="bullet">
/// <item>down: enter/exit for the new target first, then down to the nearest down handler;</item>
/// <item>move: enter/exit first; while pressed, begin drag once the pointer has left the press point by
/// <see cref="DragThreshold"/> pixels (the press then no longer clicks), then drag — all drag events go
/// to the object where the drag began;</item>
/// <item>up: up to the pressed object, click when the press is still eligible and released over the same
/// click handler, end drag, and only then exit (touches leave everything; the mouse keeps hovering).</item>
/// </list>
/// Keys: the arrow keys move and Enter or Space submit on the selected object; Escape is the back key.
/// The mouse's wheel and secondary button pinch the map through <see cref="PinchEmulator"/>, but only from
/// where the map itself is under the pointer: over the interface the wheel scrolls it and nothing else, and
/// the pinch's fingers are emulated touches that press nothing.
/// </summary>
public sealed class EventSystem
{
    public const float DefaultDragThreshold = 10f;

    private readonly GameHost _host;
    private readonly List<IRaycaster> _raycasters = new();
    private readonly List<RaycastHit> _hits = new();
    private readonly Pointer[] _pointers = new Pointer[InputDevice.MaxPointers];
    private readonly UiEvent _keyEvent = new(-1);
    private readonly Subject<Unit> _backPressed = new();
    private readonly List<Func<bool>> _backKeyTakers = new();
    private readonly PinchEmulator _pinch = new();
    private float _wheelOverMap;
    private bool _secondaryPinches;

    internal EventSystem(GameHost host)
    {
        _host = host;
        for (var i = 0; i < _pointers.Length; i++)
        {
            _pointers[i] = new Pointer(i);
        }
    }

    /// <summary>How far (pixels) a pressed pointer moves before a drag begins.</summary>
    public float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>The object that receives navigation moves and submits, if any.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>Fires once for each press of the back key that no taker (<see cref="TakeBackKey"/>) took.</summary>
    public Observable<Unit> BackPressed => _backPressed;

    /// <summary>
    /// Lets <paramref name="take"/> have each press of the back key before <see cref="BackPressed"/>: a press it
    /// answers true for is its own, and nothing else hears it. What stands over the game (a service's overlay)
    /// takes the key this way while it shows. The last taker added is asked first. Dispose the answer to stop.
    /// </summary>
    public IDisposable TakeBackKey(Func<bool> take)
    {
        ArgumentNullException.ThrowIfNull(take);
        _backKeyTakers.Add(take);
        return Disposable.Create((_backKeyTakers, take), static s => s._backKeyTakers.Remove(s.take));
    }

    public void AddRaycaster(IRaycaster raycaster)
    {
        ArgumentNullException.ThrowIfNull(raycaster);
        if (_raycasters.Contains(raycaster))
        {
            return;
        }

        var index = 0;
        while (index < _raycasters.Count && _raycasters[index].Order <= raycaster.Order)
        {
            index++;
        }

        _raycasters.Insert(index, raycaster);
    }

    public void RemoveRaycaster(IRaycaster raycaster) => _raycasters.Remove(raycaster);

    /// <summary>Every hit of every raycaster under the point, in raycaster order.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        for (var i = 0; i < _raycasters.Count; i++)
        {
            _raycasters[i].Raycast(screenPosition, results);
        }
    }

    /// <summary>The state of a pointer as the event system sees it (what it hovers, presses, drags).</summary>
    public UiEvent GetPointer(int pointerId) => _pointers[pointerId].Event;

    /// <summary>Makes <paramref name="target"/> the selected object (deselect, then select events).</summary>
    public void Select(SceneObject? target)
    {
        if (target == Selected)
        {
            return;
        }

        var previous = Selected;
        Selected = target;
        if (previous.IsAlive())
        {
            Deliver(previous, UiEventKind.Deselect, _keyEvent);
        }

        if (target.IsAlive())
        {
            Deliver(target, UiEventKind.Select, _keyEvent);
        }
    }

    /// <summary>Whether a live handler on <paramref name="target"/> itself takes any kind in <paramref name="mask"/>.</summary>
    public static bool Handles(SceneObject target, UiEventMask mask)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IUiEventHandler h && IsLive(components[i]) && (h.HandledEvents & mask) != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The nearest of <paramref name="start"/> and its ancestors that handles a kind in <paramref name="mask"/>.</summary>
    public static SceneObject? FindHandler(SceneObject? start, UiEventMask mask)
    {
        if (!start.IsAlive())
        {
            return null;
        }

        for (var t = start!.Transform; t != null; t = t.Parent)
        {
            if (Handles(t.SceneObject, mask))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>Runs once per frame in the input phase, after the queued raw events were applied.</summary>
    internal void Process()
    {
        var events = _host.Input.FrameEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var raw = events[i];
            switch (raw.Kind)
            {
                case InputEventKind.PointerDown:
                case InputEventKind.PointerMove:
                case InputEventKind.PointerUp:
                    Dispatch(_pointers[raw.PointerId], raw);
                    break;
                case InputEventKind.Wheel:
                    Scroll(_pointers[0], raw.WheelDelta);
                    break;
                case InputEventKind.SecondaryButtonDown:
                    _secondaryPinches = IsOverMap(_pointers[0].Event.Position);
                    break;
                case InputEventKind.SecondaryButtonUp:
                    _secondaryPinches = false;
                    break;
                case InputEventKind.KeyDown:
                    Key(raw.Key);
                    break;
            }
        }

        _pinch.Update(_host.Input, _pointers[0].Event.Position, _secondaryPinches, _wheelOverMap, _host.Clock.UnscaledDeltaTime);
        _wheelOverMap = 0;
    }

    /// <summary>Dispatches a pointer's event, unless the pointer is an emulated one (from its press to its release).</summary>
    private void Dispatch(Pointer p, in InputEvent raw)
    {
        if (raw.Kind == InputEventKind.PointerDown)
        {
            p.Emulated = raw.Emulated;
        }

        if (p.Emulated)
        {
            p.Emulated = raw.Kind != InputEventKind.PointerUp;
            return;
        }

        switch (raw.Kind)
        {
            case InputEventKind.PointerDown:
                PointerDown(p, raw.Position, raw.Button);
                break;
            case InputEventKind.PointerMove:
                PointerMove(p, raw.Position);
                break;
            default:
                PointerUp(p, raw.Position);
                break;
        }
    }

    private void PointerDown(Pointer p, Vector2 position, int button)
    {
        var e = p.Event;
        if (e.IsPressed)
        {
            // A down without its up (a lost release): finish the old press first.
            PointerUp(p, position);
        }

        MoveTo(p, position);
        e.Button = button;
        e.PressPosition = position;
        e.IsPressed = true;
        e.IsDragging = false;
        e.EligibleForClick = true;
        var target = e.Hit?.Target;
        e.PressedObject = target;
        Deliver(FindHandler(target, UiEventMask.PointerDown), UiEventKind.PointerDown, e);
        p.ClickObject = FindHandler(target, UiEventMask.Click);
        e.DragObject = FindHandler(target, UiEventMask.AnyDrag);
        Select(FindHandler(target, UiEventMask.Select));
    }

    private void PointerMove(Pointer p, Vector2 position)
    {
        MoveTo(p, position);
        var e = p.Event;
        if (!e.IsPressed || !e.DragObject.IsAlive())
        {
            return;
        }

        if (!e.IsDragging)
        {
            if (Vector2.Distance(position, e.PressPosition) < DragThreshold)
            {
                return;
            }

            e.IsDragging = true;
            e.EligibleForClick = false;
            Deliver(e.DragObject, UiEventKind.BeginDrag, e);
        }

        Deliver(e.DragObject, UiEventKind.Drag, e);
    }

    private void PointerUp(Pointer p, Vector2 position)
    {
        var e = p.Event;
        e.Delta = position - e.Position;
        e.Position = position;
        e.Hit = RaycastFirst(position);
        if (e.IsPressed)
        {
            e.IsPressed = false;
            Deliver(FindHandler(e.PressedObject, UiEventMask.PointerUp), UiEventKind.PointerUp, e);
            if (e.EligibleForClick && p.ClickObject.IsAlive() && FindHandler(e.Hit?.Target, UiEventMask.Click) == p.ClickObject)
            {
                Deliver(p.ClickObject, UiEventKind.Click, e);
            }

            if (e.IsDragging)
            {
                e.IsDragging = false;
                Deliver(e.DragObject, UiEventKind.EndDrag, e);
            }

            e.EligibleForClick = false;
            e.PressedObject = null;
            e.DragObject = null;
            p.ClickObject = null;
        }

        // A lifted finger leaves everything; the mouse stays where it is.
        Hover(p, e.IsPrimary ? e.Hit?.Target : null);
    }

    /// <summary>The wheel scrolls what is under the pointer; only over the map does it pinch as well.</summary>
    private void Scroll(Pointer p, float delta)
    {
        var e = p.Event;
        e.Hit = RaycastFirst(e.Position, out var overMap);
        e.ScrollDelta = delta;
        Deliver(FindHandler(e.Hit?.Target, UiEventMask.Scroll), UiEventKind.Scroll, e);
        e.ScrollDelta = 0;
        if (overMap)
        {
            _wheelOverMap += delta;
        }
    }

    private void Back()
    {
        for (var i = _backKeyTakers.Count - 1; i >= 0; i--)
        {
            if (_backKeyTakers[i]())
            {
                return;
            }
        }

        _backPressed.OnNext(Unit.Default);
    }

    private void Key(Keys key)
    {
        switch (key)
        {
            case Keys.Escape:
                Back();
                break;
            case Keys.Left:
                Navigate(MoveDirection.Left);
                break;
            case Keys.Right:
                Navigate(MoveDirection.Right);
                break;
            case Keys.Up:
                Navigate(MoveDirection.Up);
                break;
            case Keys.Down:
                Navigate(MoveDirection.Down);
                break;
            case Keys.Enter:
            case Keys.Space:
                Deliver(FindHandler(Selected, UiEventMask.Submit), UiEventKind.Submit, _keyEvent);
                break;
        }
    }

    private void Navigate(MoveDirection direction)
    {
        _keyEvent.MoveDirection = direction;
        Deliver(FindHandler(Selected, UiEventMask.Move), UiEventKind.Move, _keyEvent);
        _keyEvent.MoveDirection = MoveDirection.None;
    }

    private void MoveTo(Pointer p, Vector2 position)
    {
        var e = p.Event;
        e.Delta = position - e.Position;
        e.Position = position;
        e.Hit = RaycastFirst(position);
        Hover(p, e.Hit?.Target);
    }

    private RaycastHit? RaycastFirst(Vector2 position) => RaycastFirst(position, out _);

    private bool IsOverMap(Vector2 position)
    {
        RaycastFirst(position, out var overMap);
        return overMap;
    }

    /// <param name="overMap">Whether the hit came from the world's raycasters (or later ones), not from the interface's.</param>
    private RaycastHit? RaycastFirst(Vector2 position, out bool overMap)
    {
        overMap = false;
        for (var i = 0; i < _raycasters.Count; i++)
        {
            _hits.Clear();
            _raycasters[i].Raycast(position, _hits);
            if (_hits.Count > 0)
            {
                var hit = _hits[0];
                _hits.Clear();
                overMap = _raycasters[i].Order >= RaycastOrder.World;
                return hit;
            }
        }

        return null;
    }

    /// <summary>Exits the objects the pointer left (innermost first), then enters the new ones (innermost first).</summary>
    private static void Hover(Pointer p, SceneObject? target)
    {
        var chain = p.NextChain;
        chain.Clear();
        for (var t = target.IsAlive() ? target!.Transform : null; t != null; t = t.Parent)
        {
            chain.Add(t.SceneObject);
        }

        var old = p.Chain;
        for (var i = 0; i < old.Count; i++)
        {
            if (!chain.Contains(old[i]) && old[i].IsAlive())
            {
                Deliver(old[i], UiEventKind.PointerExit, p.Event);
            }
        }

        for (var i = 0; i < chain.Count; i++)
        {
            if (!old.Contains(chain[i]))
            {
                Deliver(chain[i], UiEventKind.PointerEnter, p.Event);
            }
        }

        p.Chain = chain;
        p.NextChain = old;
    }

    private static void Deliver(SceneObject? target, UiEventKind kind, UiEvent e)
    {
        if (!target.IsAlive())
        {
            return;
        }

        e.ResetUsed();
        var bit = (UiEventMask)(1 << (int)kind);
        var components = target!.Components;
        for (var i = 0; i < components.Count && !e.Used; i++)
        {
            var c = components[i];
            if (c is not IUiEventHandler h || !IsLive(c) || (h.HandledEvents & bit) == 0)
            {
                continue;
            }

            try
            {
                h.OnUiEvent(kind, e);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
    }

    private static bool IsLive(Component c) =>
        c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;

    private sealed class Pointer
    {
        public Pointer(int id) => Event = new UiEvent(id);

        public UiEvent Event { get; }

        /// <summary>The pointer went down as an emulated one and has not gone up since.</summary>
        public bool Emulated { get; set; }

        public SceneObject? ClickObject { get; set; }

        /// <summary>The hovered object and its ancestors, innermost first.</summary>
        public List<SceneObject> Chain { get; set; } = new();

        public List<SceneObject> NextChain { get; set; } = new();
    }
}
