using Engine.Input;
using Engine.Scenes;
using R3;

namespace Engine.UI;

/// <summary>An on/off control: a click or submit flips it; the checkmark graphic shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    private readonly Subject<bool> _changed = new();
    private bool _isOn;
    private Graphic? _checkmark;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn != value)
            {
                SetIsOnWithoutNotify(value);
                _changed.OnNext(value);
            }
        }
    }

    /// <summary>Each new value of <see cref="IsOn"/> set by the player or by <see cref="IsOn"/>'s setter.</summary>
    public Observable<bool> ValueChanged => _changed;

    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    public override UiEventMask HandledEvents => base.HandledEvents | UiEventMask.Click | UiEventMask.Submit;

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowCheckmark();
    }

    public override void OnUiEvent(UiEventKind kind, UiEvent e)
    {
        base.OnUiEvent(kind, e);
        if (((kind == UiEventKind.Click && e.Button == 0) || kind == UiEventKind.Submit) && IsInteractable)
        {
            IsOn = !IsOn;
        }
    }

    protected override void OnDestroyed() => _changed.Dispose();

    private void ShowCheckmark()
    {
        if (_checkmark.IsAlive())
        {
            _checkmark!.Enabled = _isOn;
        }
    }
}
