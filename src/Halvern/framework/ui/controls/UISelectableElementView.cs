using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Orlick.Utilities;

namespace Orlick.Core.UI;

/// <summary>
/// Cross-fades between a selected and a not-selected look as keyboard or controller selection moves onto
/// or off its object. Besides the one selection test, it works per frame only while a cross-fade runs.
/// </summary>
public sealed class UISelectableElementView : MBWithLog
{
    public const float STATE_SWITCH_DURATION = 0.1f;

    // Authored.
    internal List<CanvasGroup> _selectedViewCgs = new();
    internal List<CanvasGroup> _notSelectedViewCgs = new();

    private bool _isSelected;
    private bool _stateSwitchInProgress;
    private float _currentStateNormalizedValue;
    private float _stateChangedTime;
    private float _startStateNormalizedValue;
    private float _endStateNormalizedValue;

    /// <summary>Shows the not-selected look at once; the tracked state stays.</summary>
    public void NotSelected() => SetLook(0f);

    /// <summary>Shows the selected look at once; the tracked state stays.</summary>
    public void Selected() => SetLook(1f);

    protected override void OnEnabled()
    {
        _isSelected = IsSelectedNow();
        _stateSwitchInProgress = false;
        _currentStateNormalizedValue = _isSelected ? 1f : 0f;
        _stateChangedTime = GameTime.UnscaledTime;
        SetLook(_currentStateNormalizedValue);
    }

    protected override void OnLateUpdate()
    {
        var selected = IsSelectedNow();
        if (selected != _isSelected)
        {
            _isSelected = selected;
            _stateSwitchInProgress = true;
            _startStateNormalizedValue = _currentStateNormalizedValue;
            _endStateNormalizedValue = selected ? 1f : 0f;
            _stateChangedTime = GameTime.UnscaledTime;
        }

        if (!_stateSwitchInProgress)
        {
            return;
        }

        var a = (GameTime.UnscaledTime - _stateChangedTime) / STATE_SWITCH_DURATION;
        if (a >= 1f)
        {
            a = 1f;
            _stateSwitchInProgress = false;
        }

        _currentStateNormalizedValue = _startStateNormalizedValue + ((_endStateNormalizedValue - _startStateNormalizedValue) * Math.Clamp(a, 0f, 1f));
        SetLook(_currentStateNormalizedValue);
    }

    private bool IsSelectedNow() => SceneObject.Host.EventSystem.Selected == SceneObject;

    private void SetLook(float value)
    {
        Show(_selectedViewCgs, value);
        Show(_notSelectedViewCgs, 1f - value);
    }

    private static void Show(List<CanvasGroup> groups, float alpha)
    {
        for (var i = 0; i < groups.Count; i++)
        {
            var group = groups[i];
            if (group.IsAlive())
            {
                group.Alpha = alpha;
                group.SceneObject.SetActive(alpha > 0f);
            }
        }
    }
}
