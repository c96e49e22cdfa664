/*
 * Paints one milestone circle from a completed flag and a day number: the flag picks which part is
 * shown and both colours, and the number is written only while the week is not completed. Each
 * authored reference may be missing and is then skipped.
 */
using System.Globalization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>A week milestone: a tick once the week is done, else the last day of that week.</summary>
public sealed class UIEDailyRewardsMilestoneCircle : MBWithLog
{
    // Authored.
    internal Image? _outlinePI;
    internal Image? _fillPI;
    internal Label? _dayText;
    internal SceneObject? _completedPartGo;
    internal SceneObject? _notCompletedPartGo;
    internal Color _completedOutlineColor;
    internal Color _completedFillColor;
    internal Color _notCompletedOutlineColor;
    internal Color _notCompletedFillColor;

    /// <summary>
    /// Eleven characters hold any int, the longest being -2147483648, so the day is written without
    /// making a string.
    /// </summary>
    private readonly char[] _dayBuffer = new char[11];

    public void SetState(bool completed, int day)
    {
        _completedPartGo?.SetActive(completed);
        _notCompletedPartGo?.SetActive(!completed);
        if (_outlinePI != null)
        {
            _outlinePI.Color = completed ? _completedOutlineColor : _notCompletedOutlineColor;
        }

        if (_fillPI != null)
        {
            _fillPI.Color = completed ? _completedFillColor : _notCompletedFillColor;
        }

        // A completed circle keeps its old text, which is hidden with its part; callers may then
        // pass any day.
        if (!completed && _dayText != null && day.TryFormat(_dayBuffer, out var written, default, CultureInfo.InvariantCulture))
        {
            _dayText.SetText(_dayBuffer.AsSpan(0, written));
        }
    }
}
