/*
 * Gathers three triggers, a delayed gameplay start, an unpause and a regained focus, into one
 * command whose filtered subscription decides whether a popup run starts. OnSystemEnable builds
 * that pipeline once the game mode manager is resolved, and the two application callbacks push
 * into it while _listening is set.
 */
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Orlick.Core.ECS;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Asks for a run of the launch popups a second after each arrival in continent gameplay and whenever the
/// application comes back; a request outside gameplay or during a run is dropped.
/// </summary>
public sealed class SMetaWindowsQueryLaunch : BaseSystem
{
    private const double LAUNCH_DELAY_SECONDS = 1;

    private readonly ReactiveCommand _launchQuery = new();
    /// <summary>
    /// True only while the subscriptions stand, so a pause or focus callback that arrives during
    /// the await, or after the lifetime has ended, asks for nothing.
    /// </summary>
    private bool _listening;

    protected override async Task OnSystemEnable()
    {
        _listening = false;
        var gameMode = await Managers.ResolveAsync<MGameMode>();
        if (gameMode == null)
        {
            LogError("MGameMode is not available; no launch popups are shown");
            return;
        }

        // The mode is checked when the request arrives, not when gameplay began: a player who
        // leaves within the one-second delay gets no popups.
        _launchQuery
            .Where(gameMode, static (_, mode) => mode.CurrentGameMode.Value == GameMode.ContinentGameplay && !OnGameplayLaunchWindowsQueryOperation.IsInProgress)
            .Subscribe(static _ => Operations.Run<OnGameplayLaunchWindowsQueryOperation>().RunParallel())
            .AddTo(LifetimeDisposables);
        Events.ContinentGameplayStarted
            .Delay(TimeSpan.FromSeconds(LAUNCH_DELAY_SECONDS), LoopTiming.Time(TimeKind.Scaled))
            .Subscribe(this, static (_, s) => s._launchQuery.Execute(Unit.Default))
            .AddTo(LifetimeDisposables);
        _listening = true;
        Disposable.Create(this, static s => s._listening = false).AddTo(LifetimeDisposables);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && _listening)
        {
            _launchQuery.Execute(Unit.Default);
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && _listening)
        {
            _launchQuery.Execute(Unit.Default);
        }
    }
}
