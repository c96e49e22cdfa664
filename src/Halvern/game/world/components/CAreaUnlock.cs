using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.UI;
using Orlick.Utilities;

namespace Halvern.Components;

/// <summary>
/// The lock and unlock widgets of an area (or the unlock button of a region): the locked mark, the
/// buy-for-money and free buttons, and the unlock timer with its skip buttons.
/// </summary>
public sealed class CAreaUnlock : MBWithLog
{
    public SceneObject? LockedGO;
    public SceneObject? UnlockForFreeGO;
    public Triggerable? UnlockForFreeButton;
    public SceneObject? UnlockForMoneyGO;
    public Triggerable? UnlockForMoneyButton;

    /// <summary>The buy button's looks when the player can and cannot pay, each with the price.</summary>
    public SceneObject? EnoughButtonObject;
    public WorldText? EnoughCostLabel;
    public SceneObject? NotEnoughButtonObject;
    public WorldText? NotEnoughCostLabel;
    public SceneObject? UnlockTimerGO;
    public Triggerable? SkipUnlockTimerButton;
    public Label? UnlockTimerText;
    public Image? UnlockTimerProgressBarFillImage;
    public UIERewardButton? UnlockForAdButton;

    /// <summary>The skip parts of the timer: for a rewarded ad, or for free on early areas.</summary>
    public SceneObject? UnlockForAdPartGO;
    public SceneObject? UnlockTimerFreePartGO;
    public Vector3 LockedDefaultScale;
    public Vector3 UnlockForMoneyDefaultScale;
    public Vector3 UnlockForFreeDefaultScale;
    public Vector3 UnlockTimerDefaultScale;

    // The countdown's text changes once a second, so it is only written then.
    private long _shownSeconds = long.MinValue;

    /// <summary>Shows the time left as minutes and seconds (minutes past 59 too) and the elapsed part as the bar's fill.</summary>
    public void SetTimerProgress(float secondsLeftTotal, int timeToUnlock)
    {
        var seconds = (long)Math.Ceiling(secondsLeftTotal);
        if (UnlockTimerText != null && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            UnlockTimerText.Text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);
        }

        if (UnlockTimerProgressBarFillImage != null)
        {
            UnlockTimerProgressBarFillImage.FillAmount = 1f - (secondsLeftTotal / timeToUnlock);
        }
    }

    protected override void OnCreated()
    {
        if (LockedGO != null)
        {
            LockedDefaultScale = LockedGO.Transform.LocalScale;
        }

        if (UnlockForMoneyGO != null)
        {
            UnlockForMoneyDefaultScale = UnlockForMoneyGO.Transform.LocalScale;
        }

        if (UnlockForFreeGO != null)
        {
            UnlockForFreeDefaultScale = UnlockForFreeGO.Transform.LocalScale;
        }

        if (UnlockTimerGO != null)
        {
            UnlockTimerDefaultScale = UnlockTimerGO.Transform.LocalScale;
        }
    }
}
