using Engine.Scenes;
using Engine.UI;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>A button of the bottom bar: its unlocked and locked looks and its notification mark.</summary>
public sealed class UIEBottomButton : MBWithLog
{
    // Authored.
    internal Button? _mainButton;
    internal RectTransform? _tutorClickPosRt;
    internal UISmoothActiveStateSwitchWithFade? _availablePartSmoothSwitch;
    internal UISmoothActiveStateSwitchWithFade? _notAvailablePartSmoothSwitch;
    internal UISmoothActiveStateSwitchWithFade? _notificationSmoothSwitch;

    public Button? MainButton => _mainButton;

    /// <summary>The point a tutorial finger taps.</summary>
    public RectTransform? TutorClickPosRt => _tutorClickPosRt;

    public void SetAvailableState(bool isAvailable)
    {
        if (_mainButton != null)
        {
            _mainButton.Interactable = isAvailable;
        }

        _availablePartSmoothSwitch?.SmoothSetActive(isAvailable);
        _notAvailablePartSmoothSwitch?.SmoothSetActive(!isAvailable);
    }

    public void SetNotificationState(bool isActive) => _notificationSmoothSwitch?.SmoothSetActive(isActive);
}
