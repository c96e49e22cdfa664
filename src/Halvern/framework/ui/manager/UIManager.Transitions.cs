using System.Collections;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Orlick.Core.Extensions;
using Orlick.Utilities;
using R3;

namespace Orlick.Core.UI.Manager;

/// <summary>Window transitions (one at a time), the fade image over every layer.</summary>
public sealed partial class UIManager
{
    private readonly Dictionary<string, UITransition> _availableTransitions = new();
    private readonly CompositeDisposable _fadeDisposable = new();
    private TaskCompletionSource? _ongoingTransitionTcs;
    private CanvasGroup? _fadeCG;
    private Image? _fadeImage;

    /// <summary>Shows the window registered under T (waiting for it up to 30 s) through the transition under the key.</summary>
    public async Task ShowWindowWithTransition<T>(string transitionKey, Func<Task>? taskToAwait = null)
        where T : UIWindow
    {
        var window = ResolveUIEntity<T>() ?? await ResolveUIEntityAsync<T>(DEFAULT_TIMEOUT);
        if (window != null)
        {
            await ShowWindowWithTransition(window, transitionKey, taskToAwait);
        }
    }

    /// <summary>Plays a transition over the current window without changing windows; not serialised with window transitions.</summary>
    public async Task ShowTransition(string transitionKey, Func<Task>? taskToAwait = null)
    {
        if (!_availableTransitions.TryGetValue(transitionKey, out var transition))
        {
            LogTransitionNotFound(transitionKey);
            return;
        }

        var current = _currentWindow.Value;
        await transition.PlayTransition(current, current!, taskToAwait);
    }

    public Task Fade(float duration) => FadeTo(1, duration);

    public Task FadeOut(float duration) => FadeTo(0, duration);

    /// <summary>
    /// Fades the image to <paramref name="targetAlpha"/> over <paramref name="duration"/> seconds of scaled
    /// time from wherever the last fade left it; a fade still running stops where it is.
    /// </summary>
    public async Task FadeTo(float targetAlpha, float duration)
    {
        if (_fadeCG == null || _fadeImage == null)
        {
            return;
        }

        _fadeDisposable.Clear();
        if (targetAlpha > 0 && _raycastFadeImg)
        {
            _fadeImage.RaycastTarget = true;
        }

        if (!(duration > 0))
        {
            _fadeCG.Alpha = targetAlpha;
            if (targetAlpha <= 0)
            {
                _fadeImage.RaycastTarget = false;
            }

            return;
        }

        FadeAnimation(targetAlpha, duration).ToObservable().Subscribe().AddTo(_fadeDisposable);
        await GameTask.Delay(duration, TimeKind.Scaled);
        await GameTask.NextFrame();
    }

    /// <summary>The colour's red, green and blue with alpha 1: the fade's opacity is its group's alone.</summary>
    public void SetFadeColor(Color newColor)
    {
        if (_fadeImage != null)
        {
            _fadeImage.Color = newColor.WithAlpha(1f);
        }
    }

    /// <summary>The window transition; only one runs at a time, later calls wait their turn.</summary>
    internal async Task ShowWindowWithTransition(UIWindow windowToOpen, string transitionKey, Func<Task>? taskToAwait)
    {
        while (_ongoingTransitionTcs != null)
        {
            await _ongoingTransitionTcs.Task;
        }

        var gate = new TaskCompletionSource();
        _ongoingTransitionTcs = gate;
        try
        {
            if (_availableTransitions.TryGetValue(transitionKey, out var transition))
            {
                await PlayWindowTransition(transition, windowToOpen, taskToAwait);
            }
            else
            {
                LogTransitionNotFound(transitionKey);
                await ShowWindow(windowToOpen, true);
            }
        }
        finally
        {
            _ongoingTransitionTcs = null;
            gate.SetResult();
        }
    }

    private async Task PlayWindowTransition(UITransition transition, UIWindow windowToOpen, Func<Task>? taskToAwait)
    {
        var current = _currentWindow.Value;
        var closing = PanelsToClose(windowToOpen);
        using var onClose = transition.CloseCurrentWindow.Take(1).Subscribe((this, current, closing), static (_, s) =>
        {
            if (s.current != null)
            {
                HideWindowBase(s.current, false).RunParallel();
            }

            foreach (var panel in s.closing)
            {
                s.Item1.HidePanel(panel, false).RunParallel();
            }
        });
        using var onOpen = transition.OpenNextWindow.Take(1)
            .Subscribe((this, windowToOpen), static (_, s) => s.Item1.OpenWindowBase(s.windowToOpen, true).RunParallel());
        await transition.PlayTransition(current, windowToOpen, taskToAwait);
    }

    private void LogTransitionNotFound(string transitionKey) =>
        LogError("Transition with key=" + "\"" + transitionKey + "\"" + " not found in UIConfig!");

    /// <summary>One step per frame in scaled time, from the alpha found at the first step.</summary>
    private IEnumerator FadeAnimation(float targetAlpha, float duration)
    {
        var group = _fadeCG!;
        var start = group.Alpha;
        var startTime = GameTime.Time;
        yield return null;
        while (true)
        {
            var t = (GameTime.Time - startTime) / duration;
            group.Alpha = start + (Math.Clamp(t, 0f, 1f) * (targetAlpha - start));
            if (t > 1f)
            {
                break;
            }

            yield return null;
        }

        if (targetAlpha <= 0)
        {
            _fadeImage!.RaycastTarget = false;
        }
    }
}
