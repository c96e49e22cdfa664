using System.Globalization;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Interfaces;
using Halvern.Scenes;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// Offers the pending race: how long it lasts, a button that starts it and takes the player to the race
/// window, and a close button. It closes by itself once the event is no longer pending.
/// </summary>
public sealed class UIPRaceEventActivationPopup : UIPopUpPanel, IWindowDependentPanel, IWithClosingInGamePopups, IWithWindowOpenCloseSound
{
    // Authored.
    internal Button? _closeButton;
    internal Button? _activateButton;
    internal Label? _raceDurationText;

    private MRemoteConfig? _mRemoteConfig;
    private MRaceEvent? _mRaceEvent;

    /// <summary>A race length in its largest units: hours, hours and minutes, minutes, or seconds.</summary>
    public static string FormatRaceDuration(int seconds)
    {
        var hours = seconds / 3600;
        var minutes = seconds % 3600 / 60;
        return (hours, minutes) switch
        {
            (1, 0) => string.Format(CultureInfo.InvariantCulture, "{0} hour", hours),
            ( >= 2, 0) => string.Format(CultureInfo.InvariantCulture, "{0} hours", hours),
            ( >= 1, _) => string.Format(CultureInfo.InvariantCulture, "{0} h  {1} m", hours, minutes),
            (_, >= 1) => string.Format(CultureInfo.InvariantCulture, "{0} minutes", minutes),
            _ => string.Format(CultureInfo.InvariantCulture, "{0} seconds", seconds % 60),
        };
    }

    protected override Task OnCreation()
    {
        DelayedActivation().RunParallel();
        return Task.CompletedTask;
    }

    protected override void OnShowBegin()
    {
        _closeButton?.Clicked
            .Subscribe(this, static (_, popup) => popup.Hide(true).RunParallel())
            .AddTo(ButtonsBindingsDisposables);
        _activateButton?.Clicked
            .Subscribe(this, static (_, popup) => popup.Activate().RunParallel())
            .AddTo(ButtonsBindingsDisposables);

        // Watched from the start of the show, the state current then included, so that a popup shown while
        // nothing is pending closes at once, during its open animation; the hide waits a frame so that it
        // does not begin inside the show that is still starting.
        _mRaceEvent?.CurrentState
            .Where(static state => state != MRaceEvent.EventState.ActivationPending)
            .Take(1)
            .DelayFrame(1)
            .Subscribe(this, static (_, popup) => popup.Hide(true).RunParallel())
            .AddTo(ButtonsBindingsDisposables);
    }

    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    /// <summary>The race length is written once, as the remote values have it when they are final.</summary>
    private async Task DelayedActivation()
    {
        _mRaceEvent = await Managers.ResolveAsync<MRaceEvent>();
        _mRemoteConfig = await Managers.ResolveAsync<MRemoteConfig>();
        if (_mRemoteConfig == null)
        {
            return;
        }

        await _mRemoteConfig.RemoteDataInitialized.FirstAsync();
        if (_raceDurationText != null)
        {
            _raceDurationText.Text = FormatRaceDuration(_mRemoteConfig.Data.RaceEvent.RaceDuration);
        }
    }

    /// <summary>The state change the activation causes finds the popup already closing, so it is hidden once.</summary>
    private async Task Activate()
    {
        ButtonsBindingsDisposables.Clear();
        _mRaceEvent?.ActivateRace.Execute(Unit.Default);
        await Hide(true);
        UIM.ShowWindowWithTransition<UIWRaceEvent>(GameScreens.CROSS_FADE).RunParallel();
    }
}
