using Engine.Input;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// Whether a button is held down by any finger (primary-button presses only), and each press as it starts.
/// Callers poll <see cref="IsHeld"/>; by default a release does not click the button.
/// </summary>
public sealed class UIButtonHoldTracker : MBWithLog, IUiEventHandler
{
    // Authored.
    internal bool _suppressClickOnRelease = true;

    private readonly HashSet<int> _heldPointerIds = new();
    private readonly Subject<Unit> _pressed = new();

    public bool IsHeld => _heldPointerIds.Count > 0;

    /// <summary>One value per accepted press.</summary>
    public Observable<Unit> Pressed => _pressed;

    public UiEventMask HandledEvents => UiEventMask.PointerDown | UiEventMask.PointerUp;

    public void OnUiEvent(UiEventKind kind, UiEvent e)
    {
        if (e.Button != 0)
        {
            return;
        }

        if (kind == UiEventKind.PointerDown)
        {
            if (_suppressClickOnRelease)
            {
                e.EligibleForClick = false;
            }

            _heldPointerIds.Add(e.PointerId);
            _pressed.OnNext(Unit.Default);
        }
        else if (kind == UiEventKind.PointerUp)
        {
            _heldPointerIds.Remove(e.PointerId);
        }
    }

    protected override void OnDisabled() => _heldPointerIds.Clear();

    protected override void OnDestroyed() => _pressed.Dispose();
}
