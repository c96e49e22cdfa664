/*
 * Keeps one boolean in step across an optional Toggle component, a reactive property and two
 * cross-fading faces. Creation copies the Toggle's state out without animation; after that,
 * navigation, submit and button clicks all go through SetValue, which writes the three in turn.
 * Button subscriptions last only from enable to disable.
 */
using Engine.Input;
using Engine.UI;
using Orlick.Utilities;
using R3;

namespace Orlick.Core.UI;

/// <summary>
/// An on/off control with separate on and off faces that cross-fade, operated by navigation (left on,
/// right off), submit, and optionally a pair of explicit on and off buttons. <see cref="ToggledValueRx"/>
/// follows <see cref="SetValue"/> only.
/// </summary>
public sealed class UIEImprovedToggle : MBWithLog, IUiEventHandler
{
    // Authored.
    internal UISmoothActiveStateSwitchWithFade? _toggledOnPart;
    internal UISmoothActiveStateSwitchWithFade? _toggledOffPart;
    internal Button? _toggleOnButton;
    internal Button? _toggleOffButton;

    private readonly CompositeDisposable _lifetimeDisposables = new();
    private Toggle? _toggle;

    public ReactiveProperty<bool> ToggledValueRx { get; } = new();

    public UiEventMask HandledEvents => UiEventMask.Move | UiEventMask.Submit;

    public void SetValue(bool value, bool withoutAnimation)
    {
        if (_toggle != null)
        {
            _toggle.IsOn = value;
        }

        // Subscribers run here, before the faces start to switch; setting an equal value notifies
        // nobody.
        ToggledValueRx.Value = value;
        // Read back from the Toggle, so the faces show the state it holds after the write; without
        // one they follow the argument.
        var isOn = _toggle?.IsOn ?? value;
        Switch(_toggledOnPart, isOn, withoutAnimation);
        Switch(_toggledOffPart, !isOn, withoutAnimation);
    }

    public void OnUiEvent(UiEventKind kind, UiEvent e)
    {
        if (kind == UiEventKind.Submit)
        {
            SetValue(!ToggledValueRx.Value, withoutAnimation: false);
            return;
        }

        // Up, down and other directions give null and are ignored. Left while already on also does
        // nothing, so no fade restarts.
        var wanted = e.MoveDirection switch
        {
            MoveDirection.Left => true,
            MoveDirection.Right => false,
            _ => (bool?)null,
        };
        if (wanted is { } value && value != ToggledValueRx.Value)
        {
            SetValue(value, withoutAnimation: false);
        }
    }

    protected override void OnCreated()
    {
        _toggle = GetComponent<Toggle>();
        if (_toggle == null)
        {
            LogError("No toggle on " + Name + "; the value lives only in ToggledValueRx.");
        }

        var isOn = _toggle?.IsOn ?? false;
        ToggledValueRx.Value = isOn;
        Switch(_toggledOnPart, isOn, withoutAnimation: true);
        Switch(_toggledOffPart, !isOn, withoutAnimation: true);
    }

    protected override void OnEnabled()
    {
        // The pair works only together: with one button missing, neither is subscribed.
        if (_toggleOnButton == null || _toggleOffButton == null)
        {
            return;
        }

        _toggleOnButton.Clicked.Subscribe(this, static (_, self) =>
        {
            if (!self.ToggledValueRx.Value)
            {
                self.SetValue(true, withoutAnimation: false);
            }
        }).AddTo(_lifetimeDisposables);
        _toggleOffButton.Clicked.Subscribe(this, static (_, self) =>
        {
            if (self.ToggledValueRx.Value)
            {
                self.SetValue(false, withoutAnimation: false);
            }
        }).AddTo(_lifetimeDisposables);
    }

    /// <summary>
    /// Clear drops the subscriptions but leaves the container usable for the next enable; after
    /// Dispose, anything added would be disposed at once.
    /// </summary>
    protected override void OnDisabled() => _lifetimeDisposables.Clear();

    protected override void OnDestroyed()
    {
        _lifetimeDisposables.Dispose();
        ToggledValueRx.Dispose();
    }

    /// <summary>
    /// A face that is not assigned is skipped, so the other one still switches.
    /// </summary>
    private static void Switch(UISmoothActiveStateSwitchWithFade? part, bool isActive, bool withoutAnimation)
    {
        if (part == null)
        {
            return;
        }

        if (withoutAnimation)
        {
            part.InstantSetActive(isActive);
        }
        else
        {
            part.SmoothSetActive(isActive);
        }
    }
}
