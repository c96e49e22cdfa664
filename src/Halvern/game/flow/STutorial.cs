using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.UI;
using Orlick.Core.ECS;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Walks a new player through six features with the pointing finger: the first road, a city upgrade, the
/// tap speed-up, the car merge, the first chest and item upgrade, and the first daily reward. Each tutorial
/// runs until its stored flag is set; all of them bind a second after each continent's gameplay starts and
/// stop where they are when it finishes. They only watch the game: they never block input or pause it.
/// </summary>
public sealed partial class STutorial : BaseSystem
{
    private static readonly TimeSpan BindingDelay = TimeSpan.FromSeconds(1);

    // Scene data: the two cities of the roads demonstration; the first also steers the upgrade tutorial's target.
    internal int _city1id = -1;
    internal int _city2id = -1;

    /// <summary>Every stage set of every bound tutorial; clearing it stops them all.</summary>
    private readonly CompositeDisposable _tutorDisposable = new();

    private MData? _mData;
    private MMeta? _mMeta;
    private MConfig? _mConfig;
    private MGameplayTime? _mGameplayTime;
    private MMissions? _mMissions;
    private UIPTutorFinger? _uipFinger;
    private UIPCityUpgradePopup? _uipCityUpgrade;
    private UIPCapitalUpgradePopup? _uipCapitalUpgrade;
    private UIPSpeedUpTutorText? _uipSpeedUpTutorText;
    private UIPVehiclesMerge? _uipVehiclesMerge;
    private UIPBottomPanels? _uipBottomPanels;
    private UIWInventory? _uiwInventory;
    private UIPGachaItemPopup? _uipGachaItemPopup;
    private UIPGachaCrateOpening? _uipGachaCrateOpening;
    private UIPDailyRewards? _uipDailyRewards;
    private System.Collections.IEnumerator? _opaqueFinger;
    private Task? _screensResolved;

    /// <summary>How a tap pulse keeps the finger on its target.</summary>
    private enum PulseFollow
    {
        /// <summary>Followed from the start.</summary>
        AtOnce,

        /// <summary>Followed from the frame after the start.</summary>
        NextFrame,

        /// <summary>Followed once the lead-in has ended.</summary>
        AfterLeadIn,

        /// <summary>Placed once when the lead-in ends, not followed.</summary>
        PlacedAfterLeadIn,
    }

    private static int RoadsCount => CPairedRoad.GetAllComponents().Count;

    protected override async Task OnSystemEnable()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mGameplayTime = await Managers.ResolveAsync<MGameplayTime>();
        _mMissions = await Managers.ResolveAsync<MMissions>();
        if (_mData == null || _mMeta == null || _mConfig == null || _mGameplayTime == null)
        {
            LogError("The player data, economy, configuration or gameplay clock is missing; no tutorial is shown");
            return;
        }

        if (_mConfig.Dev.SkipTutorial)
        {
            _mData.RoadTutorialCompleted.Value = true;
            _mData.UpgradeTutorialCompleted.Value = true;
            _mData.OnTapSpeedUpTutorialCompleted.Value = true;
            _mData.CarMergeTutorialCompleted.Value = true;
            _mData.GachaTutorialCompleted.Value = true;
            _mData.GachaTutorialCaseOpened.Value = true;
            _mData.SpeedBoosterTutorialCompleted.Value = true;
            _mData.DailyRewardsTutorialCompleted.Value = true;
        }

        // Most of the screens are made after start-up; the main scene does not wait for them, the first binding does.
        _screensResolved = ResolveScreens();
        Events.ContinentGameplayStarted
            .Delay(BindingDelay)
            .Subscribe(this, static (_, system) => system.BindWhenScreensAreMade().RunParallel())
            .AddTo(LifetimeDisposables);
        Events.ContinentGameplayFinished
            .Subscribe(this, static (_, system) =>
            {
                system._tutorDisposable.Clear();
                system.HideFinger();
            })
            .AddTo(LifetimeDisposables);

        // The tutorials' own sets are renewed at every binding; the system's end only has to stop them.
        Disposable.Create(_tutorDisposable, static tutorials => tutorials.Clear()).AddTo(LifetimeDisposables);
    }

    protected override void OnDestroyed()
    {
        _tutorDisposable.Dispose();
        base.OnDestroyed();
    }

    /// <summary>The screens, each awaited before the next; one that does not come is logged and left out.</summary>
    private async Task ResolveScreens()
    {
        _uipFinger = await Screen<UIPTutorFinger>();
        _uipCityUpgrade = await Screen<UIPCityUpgradePopup>();
        _uipCapitalUpgrade = await Screen<UIPCapitalUpgradePopup>();
        _uipSpeedUpTutorText = await Screen<UIPSpeedUpTutorText>();
        _uipVehiclesMerge = await Screen<UIPVehiclesMerge>();
        _uipBottomPanels = await Screen<UIPBottomPanels>();
        _uiwInventory = await Screen<UIWInventory>();
        _uipGachaItemPopup = await Screen<UIPGachaItemPopup>();
        _uipGachaCrateOpening = await Screen<UIPGachaCrateOpening>();
        _uipDailyRewards = await Screen<UIPDailyRewards>();
    }

    private async Task BindWhenScreensAreMade()
    {
        await _screensResolved!;
        BindTutorials();
    }

    /// <summary>Binds every tutorial whose flag is still false, after ending whatever the previous binding left running.</summary>
    private void BindTutorials()
    {
        _tutorDisposable.Clear();
        var data = _mData!;
        if (!data.RoadTutorialCompleted.Value)
        {
            BindRoadsConnectionTutorial();
        }

        if (!data.UpgradeTutorialCompleted.Value)
        {
            BindCitiesUpgradeTutorial();
        }

        if (!data.OnTapSpeedUpTutorialCompleted.Value)
        {
            BindOnTapSpeedUpTutorial();
        }

        if (!data.CarMergeTutorialCompleted.Value)
        {
            BindCarMergeTutorial();
        }

        if (!data.GachaTutorialCompleted.Value)
        {
            BindGachaTutorial();
        }

        if (!data.DailyRewardsTutorialCompleted.Value)
        {
            BindDailyRewardTutorial();
        }
    }

    /// <summary>A screen the tutorials point into; a missing one is logged and leaves only the tutorials that need it unbound.</summary>
    private async Task<T?> Screen<T>()
        where T : class
    {
        var screen = await UIM.ResolveUIEntityAsync<T>();
        if (screen == null)
        {
            LogError($"No {typeof(T).Name}; the tutorials that need it are not shown");
        }

        return screen;
    }

    /// <summary>A stage set of a tutorial bound now; it ends with the binding.</summary>
    private CompositeDisposable NewStage() => new CompositeDisposable().AddTo(_tutorDisposable);

    /// <summary>
    /// Shows the finger, made fully opaque first unless <paramref name="opaque"/> is false: only the car-merge
    /// demonstration fades it, and one stopped half-way must not leave the next tutorial's finger see-through.
    /// </summary>
    private void ShowFinger(bool opaque = true)
    {
        if (_uipFinger == null)
        {
            return;
        }

        if (opaque)
        {
            // One routine, reset for each use, so a looping demonstration allocates nothing.
            var fade = _opaqueFinger ??= _uipFinger.Fade(1f, 0f);
            fade.Reset();
            while (fade.MoveNext())
            {
            }
        }

        // Showing a shown panel does nothing; asking the screen manager to find that out would allocate each round.
        if (!_uipFinger.IsOpen.Value)
        {
            _uipFinger.Show(true).RunParallel();
        }
    }

    private void HideFinger(bool withAnimation = true) => _uipFinger?.Hide(withAnimation).RunParallel();

    /// <summary>
    /// Points at a control: after the lead-in the finger grows from nothing on it, then presses once every
    /// 1.2 s, kept on the control as <paramref name="follow"/> says. Releasing the answer stops it.
    /// </summary>
    private IDisposable TapPulse(RectTransform target, float leadIn, PulseFollow follow)
    {
        var finger = _uipFinger!;
        var pulse = new CompositeDisposable();
        switch (follow)
        {
            case PulseFollow.AtOnce:
                PointAt(finger, target);
                Follow(finger, target, pulse);
                break;
            case PulseFollow.NextFrame:
                Observable.NextFrame().Subscribe((Finger: finger, Target: target, Pulse: pulse), static (_, s) => Follow(s.Finger, s.Target, s.Pulse)).AddTo(pulse);
                break;
        }

        Observable.Concat(
                RoutineChain.Run(() => finger.Delay(leadIn)),
                RoutineChain.Do(() =>
                {
                    if (follow == PulseFollow.AfterLeadIn)
                    {
                        PointAt(finger, target);
                        Follow(finger, target, pulse);
                    }
                    else if (follow == PulseFollow.PlacedAfterLeadIn)
                    {
                        PointAt(finger, target);
                    }

                    finger.SetScale(0f);
                    ShowFinger();
                }),
                RoutineChain.Run(() => finger.Scale(1f, 0.35f)),
                RoutineChain.Loop(finger.Delay(0.25f), finger.Scale(0.75f, 0.35f), finger.Scale(1f, 0.35f), finger.Delay(0.25f)))
            .Subscribe()
            .AddTo(pulse);
        return pulse;
    }

    private static void PointAt(UIPTutorFinger finger, RectTransform target)
    {
        var position = target.Position;
        finger.Move(new System.Numerics.Vector2(position.X, position.Y));
    }

    private static void Follow(UIPTutorFinger finger, RectTransform target, CompositeDisposable pulse) =>
        Observable.EveryUpdate()
            .Subscribe((Finger: finger, Target: target), static (_, s) => PointAt(s.Finger, s.Target))
            .AddTo(pulse);

    /// <summary>The first frame, from now on, at which <paramref name="condition"/> holds.</summary>
    private static Observable<Unit> FirstFrameWhen(Func<bool> condition) =>
        Observable.EveryUpdate().Where(condition, static (_, c) => c()).Take(1);
}
