using Engine.UI;

namespace Halvern.UI;

/// <summary>
/// A countdown written into its label without allocating: total hours, minutes and seconds ("149:04:03"),
/// or "Finished" (in the current language) once no time is left. Each label keeps its own buffer.
/// </summary>
public sealed class TimeLeftText
{

    private readonly char[] _buffer = new char[UtilityCalculations.COUNTDOWN_CAPACITY];

    /// <summary>The countdown, "00:00:00" at 0 or below.</summary>
    public void Write(Label? label, int seconds) =>
        label?.SetText(_buffer.AsSpan(0, UtilityCalculations.FormatCountdown(seconds, _buffer)));

    /// <summary>The countdown, or "Finished" at 0 or below.</summary>
    public void WriteOrFinished(Label? label, int seconds)
    {
        if (seconds <= 0)
        {
            if (label != null)
            {
                label.Text = UiTexts.Text(UiTexts.FINISHED);
            }

            return;
        }

        Write(label, seconds);
    }
}
