using Engine.UI;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The current window and its closing panels fade out while the next window and its opening panels,
/// opened part-way through, fade in; the current window closes when its fade-out has ended.
/// Everything runs in scaled time.
/// </summary>
public sealed class UITCrossFade : UITransition
{
    /// <summary>Authored: the closing side fades out between 0 and this fraction of the duration.</summary>
    internal float _closingWindowFadeEnd = 1f;

    /// <summary>Authored: the opening side fades in between this fraction and the end of the duration.</summary>
    internal float _openingWindowFadeStart;

    /// <summary>Authored: seconds.</summary>
    internal float _duration = 1f;

    protected override void BeforeStart()
    {
    }

    protected override async Task Transition(UIWindow? currentWindow, UIWindow nextWindow, Func<Task> taskToAwait)
    {
        var closingPanels = GetClosingPanels();
        var openingPanels = GetOpeningPanels();
        var fadeDuration = _closingWindowFadeEnd * _duration;
        var unfadeDuration = _duration - (_duration * _openingWindowFadeStart);
        var unfadeStart = _duration - unfadeDuration;

        var closingGroups = new List<CanvasGroup?>();
        foreach (var panel in closingPanels)
        {
            closingGroups.Add(panel.CG);
        }

        closingGroups.Add(currentWindow?.CG);
        var openingGroups = new List<CanvasGroup?>();
        foreach (var panel in openingPanels)
        {
            openingGroups.Add(panel?.CG);
        }

        openingGroups.Add(nextWindow.CG);

        var closing = Closing(closingGroups, fadeDuration);
        await Wait(unfadeStart);
        await taskToAwait();
        OpenNextWindow.Execute(Unit.Default);
        var opening = Fading(openingGroups, unfadeDuration, rising: true);
        await Wait(_duration - unfadeStart);

        // The closed side is drawn again at full strength the next time it shows.
        ResetAlpha(closingGroups);
        await closing;
        await opening;
    }

    private static void ResetAlpha(List<CanvasGroup?> groups)
    {
        foreach (var group in groups)
        {
            if (group != null)
            {
                group.Alpha = 1f;
            }
        }
    }

    private static Task Wait(float seconds) => CorCol.Delay(seconds).ToObservable().WaitAsync();

    /// <summary>Every group's alpha runs over the duration at once; a side without a group has nothing to fade.</summary>
    private static Task Fading(List<CanvasGroup?> groups, float duration, bool rising)
    {
        var routines = new List<Task>(groups.Count);
        foreach (var group in groups)
        {
            if (group == null)
            {
                continue;
            }

            routines.Add(CorCol.LerpValue01(duration, t => group.Alpha = rising ? Math.Clamp(t, 0f, 1f) : 1f - Math.Clamp(t, 0f, 1f))
                .ToObservable().WaitAsync());
        }

        return Task.WhenAll(routines);
    }

    /// <summary>
    /// A fade-out that ends after the alphas were set back (it lasts the whole duration or longer) would
    /// leave the closed side invisible the next time it shows: once closed, it is set back again.
    /// </summary>
    private async Task Closing(List<CanvasGroup?> groups, float duration)
    {
        await Fading(groups, duration, rising: false);
        CloseCurrentWindow.Execute(Unit.Default);
        ResetAlpha(groups);
    }
}
