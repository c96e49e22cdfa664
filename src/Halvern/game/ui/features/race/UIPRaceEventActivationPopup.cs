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
    private int? _raceDurationSeconds;

    /// <summary>A race length in its largest units: hours, hours and minutes, minutes, or seconds.</summary>
    public static string FormatRaceDuration(int seconds)
    {
        var hours = seconds / 3600;
        var minutes = seconds % 3600 / 60;
        return (hours, minutes) switch
        {
            (1, 0) => UiTexts.Format(UiTexts.HOUR, hours),
            ( >= 2, 0) => UiTexts.Format(UiTexts.HOURS, hours),
            ( >= 1, _) => UiTexts.Format(UiTexts.HOURS_AND_MINUTES, hours, minutes),
            (_, >= 1) => UiTexts.Format(UiTexts.MINUTES, minutes),
            _ => UiTexts.Format(UiTexts.SECONDS, seconds % 60),
        };
    }

    protected override Task OnCreation()
    {
        DelayedActivation().RunParallel();
        return Task.CompletedTask;
    }

    protected override void OnShowBegin()
    {
        WriteRaceDuration();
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

    /// <summary>The race length as the remote values have it once they are final, in the language of the moment.</summary>
    private void WriteRaceDuration()
    {
        if (_raceDurationText != null && _raceDurationSeconds is { } seconds)
        {
            _raceDurationText.Text = FormatRaceDuration(seconds);
        }
    }

    /// <summary>The race length is known once the remote values are final; it is written then and at every show.</summary>
    private async Task DelayedActivation()
    {
        _mRaceEvent = await Managers.ResolveAsync<MRaceEvent>();
        _mRemoteConfig = await Managers.ResolveAsync<MRemoteConfig>();
        if (_mRemoteConfig == null)
        {
            return;
        }

        await _mRemoteConfig.RemoteDataInitialized.FirstAsync();
        _raceDurationSeconds = _mRemoteConfig.Data.RaceEvent.RaceDuration;
        WriteRaceDuration();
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
