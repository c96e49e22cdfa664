using Engine.Scenes;
using R3;

namespace Engine.Input;

/// <summary>
/// Handler lists of one object, one list per event kind: game code adds handlers here instead of
/// writing a component. Delivery iterates a snapshot, so handlers may add or remove handlers.
/// </summary>
public sealed class UiEventHandlers : Behaviour, IUiEventHandler
{
    private static readonly int KindCount = Enum.GetValues<UiEventKind>().Length;

    private readonly Action<UiEvent>[][] _lists = new Action<UiEvent>[KindCount][];
    private UiEventMask _mask;

    public UiEventHandlers()
    {
        for (var i = 0; i < KindCount; i++)
        {
            _lists[i] = [];
        }
    }

    public UiEventMask HandledEvents => _mask;

    /// <summary>The handler lists of <paramref name="target"/>, added when it has none.</summary>
    public static UiEventHandlers Of(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.GetComponent<UiEventHandlers>() ?? target.AddComponent<UiEventHandlers>();
    }

    public void Add(UiEventKind kind, Action<UiEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var list = _lists[(int)kind];
        var copy = new Action<UiEvent>[list.Length + 1];
        list.CopyTo(copy, 0);
        copy[^1] = handler;
        _lists[(int)kind] = copy;
        _mask |= (UiEventMask)(1 << (int)kind);
    }

    public void Remove(UiEventKind kind, Action<UiEvent> handler)
    {
        var list = _lists[(int)kind];
        var index = Array.IndexOf(list, handler);
        if (index < 0)
        {
            return;
        }

        var copy = new Action<UiEvent>[list.Length - 1];
        Array.Copy(list, 0, copy, 0, index);
        Array.Copy(list, index + 1, copy, index, list.Length - index - 1);
        _lists[(int)kind] = copy;
        if (copy.Length == 0)
        {
            _mask &= ~(UiEventMask)(1 << (int)kind);
        }
    }

    /// <summary>How many handlers the list of <paramref name="kind"/> holds.</summary>
    public int Count(UiEventKind kind) => _lists[(int)kind].Length;

    /// <summary>Removes every handler of <paramref name="kind"/>, whoever added it.</summary>
    public void Clear(UiEventKind kind)
    {
        _lists[(int)kind] = [];
        _mask &= ~(UiEventMask)(1 << (int)kind);
    }

    /// <summary>Removes every handler of every kind.</summary>
    public void Clear()
    {
        for (var i = 0; i < KindCount; i++)
        {
            _lists[i] = [];
        }

        _mask = UiEventMask.None;
    }

    /// <summary>The events of one kind as a stream; subscribing adds a handler, disposing removes it.</summary>
    public Observable<UiEvent> Observe(UiEventKind kind) =>
        Observable.Create<UiEvent, (UiEventHandlers Self, UiEventKind Kind)>((this, kind), static (observer, state) =>
        {
            Action<UiEvent> handler = observer.OnNext;
            state.Self.Add(state.Kind, handler);
            return Disposable.Create((state.Self, state.Kind, handler), static s => s.Self.Remove(s.Kind, s.handler));
        });

    public void OnUiEvent(UiEventKind kind, UiEvent e)
    {
        var list = _lists[(int)kind];
        for (var i = 0; i < list.Length; i++)
        {
            list[i](e);
        }
    }
}
