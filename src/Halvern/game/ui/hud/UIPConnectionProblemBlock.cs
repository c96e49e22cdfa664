using System.Collections;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.Interfaces;
using Orlick.Core.Extensions;
using Orlick.Core.UI;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>
/// A loading block for a flow that waits on the network: "LOADING" with growing dots until the flow
/// closes it, either at once or after showing the connection problem for a while. It runs in unscaled
/// time, so it keeps moving while the game's time stands still.
/// </summary>
public sealed class UIPConnectionProblemBlock : UIOnTopPanel, IWithClosingInGamePopups
{

    /// <summary>Seconds by which a text may come early, for the clock's rounding.</summary>
    private const float DUE_TOLERANCE = 1e-4f;

    // Authored.
    internal float showTime = 1.5f;
    internal float loadAnimateInterval = 0.3f;
    internal Label? loadText;
    internal SceneObject? loadingPanel;
    internal SceneObject? connectionProblemPanel;

    private IDisposable? _loadTimer;
    private IDisposable? _closeTimer;

    /// <summary>Ends the wait: hides now, or first shows the connection problem for <see cref="showTime"/> seconds.</summary>
    public void Close(bool connectProblem)
    {
        Stop(ref _loadTimer);
        if (!connectProblem)
        {
            Hide(true).RunParallel();
            return;
        }

        connectionProblemPanel?.SetActive(true);
        loadingPanel?.SetActive(false);
        Stop(ref _closeTimer);
        _closeTimer = CorCol.DelayAction(showTime, TimeScaleType.UNSCALED, () => Hide(true).RunParallel()).RunOn(this);
    }

    protected override void OnShowBegin()
    {
        StopBoth();
        _loadTimer = Loading().RunOn(this);
    }

    protected override void OnHideBegin() => StopBoth();

    private static void Stop(ref IDisposable? timer)
    {
        timer?.Dispose();
        timer = null;
    }

    private void StopBoth()
    {
        Stop(ref _loadTimer);
        Stop(ref _closeTimer);
    }

    /// <summary>"LOADING", "LOADING.", "LOADING..", "LOADING...", each held for the interval, round and round.</summary>
    private IEnumerator Loading()
    {
        connectionProblemPanel?.SetActive(false);
        loadingPanel?.SetActive(true);
        // Each text is due at its own multiple of the interval from the start, so the frames' rounding never adds up.
        var start = GameTime.UnscaledTime;
        var loading = UiTexts.Text(UiTexts.LOADING) + "...";
        for (var shown = 0; ; shown++)
        {
            loadText?.SetText(loading.AsSpan(0, loading.Length - 3 + (shown % 4)));
            while (GameTime.UnscaledTime - start < ((shown + 1) * loadAnimateInterval) - DUE_TOLERANCE)
            {
                yield return null;
            }
        }
    }
}
