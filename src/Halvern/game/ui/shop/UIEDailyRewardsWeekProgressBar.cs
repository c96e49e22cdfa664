using Engine.Scenes;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>A bar between two week milestones; its fill grows from the left over the bar's width and a little more, so that it reaches under the next circle.</summary>
public sealed class UIEDailyRewardsWeekProgressBar : MBWithLog
{
    // Authored.
    internal RectTransform? _fillRT;
    internal float _maxWidthExtraSize;

    private float _maxWidth;

    public void SetProgress(float progress) =>
        _fillRT?.SetSizeWithCurrentAnchors(0, Math.Clamp(progress, 0f, 1f) * _maxWidth);

    protected override void OnCreated() => _maxWidth = (SceneObject.RectTransform?.Size.X ?? 0f) + _maxWidthExtraSize;
}
