using Halvern.Components;
using Orlick.Core.Extensions;
using Orlick.Utilities;
using R3;

namespace Halvern.Systems;

/// <summary>
/// The cities-upgrade tutorial: once two roads exist, the finger points at a connected city while the money
/// covers twice the base upgrade cost, then at the city popup's buy button, until some city reaches grade 2.
/// </summary>
public sealed partial class STutorial
{
    private const int UpgradedGrade = 2;

    private void BindCitiesUpgradeTutorial()
    {
        if (_mData!.UpgradeTutorialCompleted.Value || _uipFinger == null || _uipCityUpgrade == null || _uipCapitalUpgrade == null)
        {
            return;
        }

        var waiting = NewStage();
        _mData.RoadTutorialCompleted
            .Where(static done => done)
            .Take(1)
            .SelectMany(static _ => FirstFrameWhen(static () => RoadsCount > 1))
            .Subscribe((System: this, Waiting: waiting), static (_, s) =>
            {
                s.Waiting.Dispose();
                s.System.StartCitiesUpgradeTutorial();
            })
            .AddTo(waiting);
    }

    private void StartCitiesUpgradeTutorial()
    {
        var run = new UpgradeRun(NewStage(), new CompositeDisposable(), new CompositeDisposable(), new CompositeDisposable());
        FirstFrameWhen(static () => AnyCityUpgraded())
            .Subscribe((System: this, Run: run), static (_, s) =>
            {
                s.Run.Stage.Clear();
                s.System.HideFinger();
                s.System._mData!.UpgradeTutorialCompleted.Value = true;
                s.System._uipCityUpgrade!.Hide(true).RunParallel();
                s.System._uipCapitalUpgrade!.Hide(true).RunParallel();
            })
            .AddTo(run.Stage);
        _mMeta!.CCMoneyRx
            .Select(this, static (money, system) => system.HasEnoughMoneyForTutorUpgrade(money))
            .DistinctUntilChanged()
            .Subscribe((System: this, Run: run), static (enough, s) =>
            {
                if (enough)
                {
                    s.System.ActivateClickOnCityTutor(s.Run);
                }
                else
                {
                    s.System.DeactivateClickOnCityTutor(s.Run);
                }
            })
            .AddTo(run.EnoughMoney, run.Stage);
    }

    /// <summary>The base cost of the target's kind, doubled in single precision as the configuration holds it.</summary>
    private bool HasEnoughMoneyForTutorUpgrade(double money)
    {
        var core = _mConfig!.Core;
        var cost = GetUpgradeTutorTargetCity() is { IsCapital: true } ? core.CostToUpgradeCapital : core.CostToUpgradeCity;
        return money >= 2f * cost;
    }

    private static bool AnyCityUpgraded()
    {
        var cities = CCity.GetAllComponents();
        for (var i = 0; i < cities.Count; i++)
        {
            if (cities[i].Grade.Value >= UpgradedGrade)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Among the connected cities, in list order: the scene's first city unless it is a capital, else the first
    /// that is not a capital, else the scene's first city, else the first connected one; none when none is connected.
    /// </summary>
    private CCity? GetUpgradeTutorTargetCity()
    {
        var cities = CCity.GetAllComponents();
        CCity? configured = null;
        CCity? firstCity = null;
        CCity? firstConnected = null;
        for (var i = 0; i < cities.Count; i++)
        {
            var city = cities[i];
            if (city.Grade.Value <= 0)
            {
                continue;
            }

            firstConnected ??= city;
            if (configured == null && city.UniqueID == _city1id)
            {
                configured = city;
            }

            if (firstCity == null && !city.IsCapital)
            {
                firstCity = city;
            }
        }

        return configured is { IsCapital: false } ? configured : firstCity ?? configured ?? firstConnected;
    }

    private void ActivateClickOnCityTutor(UpgradeRun run)
    {
        run.ClickOnCity.Clear();
        var finger = _uipFinger!;
        finger.SetScale(0f);
        ShowFinger();
        var target = GetUpgradeTutorTargetCity();
        if (target == null)
        {
            LogError("Could not find any connected city");
            return;
        }

        finger.AttachTo(target.Transform);
        Observable.Concat(
                RoutineChain.Run(() => finger.Scale(1f, 0.5f)),
                RoutineChain.Loop(finger.Delay(0.5f), finger.Scale(0.75f, 0.35f), finger.Scale(1f, 0.35f)))
            .Subscribe()
            .AddTo(run.ClickOnCity, run.Stage);
        _uipCityUpgrade!.IsOpen
            .Where(static open => open)
            .Take(1)
            .Subscribe((System: this, Run: run), static (_, s) =>
            {
                s.Run.EnoughMoney.Clear();
                s.Run.ClickOnCity.Clear();
                s.System.HideFinger();
                s.System.ActivatePushUpgradeButtonTutor(s.Run);
            })
            .AddTo(run.ClickOnCity, run.Stage);

        // A capital's popup has no buy button to point at: the finger waits until it closes.
        _uipCapitalUpgrade!.IsOpen
            .Where(static open => open)
            .Take(1)
            .Subscribe((System: this, Run: run), static (_, s) =>
            {
                s.Run.ClickOnCity.Clear();
                s.System.HideFinger();
                s.System._uipCapitalUpgrade!.IsOpen
                    .Where(static open => !open)
                    .Take(1)
                    .Subscribe(s, static (_, t) => t.System.ActivateClickOnCityTutor(t.Run))
                    .AddTo(s.Run.Stage);
            })
            .AddTo(run.ClickOnCity, run.Stage);
    }

    private void DeactivateClickOnCityTutor(UpgradeRun run)
    {
        run.ClickOnCity.Clear();
        var finger = _uipFinger!;
        Observable.Concat(RoutineChain.Run(() => finger.Scale(0f, 0.5f)), RoutineChain.Do(() => HideFinger()))
            .Subscribe()
            .AddTo(run.ClickOnCity, run.Stage);
    }

    private void ActivatePushUpgradeButtonTutor(UpgradeRun run)
    {
        if (_uipCityUpgrade!.BuyButton?.SceneObject.RectTransform is { } buyButton)
        {
            TapPulse(buyButton, 0.7f, PulseFollow.AtOnce).AddTo(run.PushUpgradeButton, run.Stage);
        }

        // Closed without an upgrade: the tutorial starts over, a frame later so that an upgrade that closed it is seen first.
        _uipCityUpgrade.IsOpen
            .Where(static open => !open)
            .Take(1)
            .SelectMany(static _ => Observable.NextFrame())
            .Subscribe((System: this, Run: run), static (_, s) =>
            {
                s.System.HideFinger();
                s.Run.Stage.Clear();
                s.System.BindCitiesUpgradeTutorial();
            })
            .AddTo(run.PushUpgradeButton, run.Stage);
    }

    /// <summary>The stage sets of one run of the upgrade tutorial.</summary>
    private sealed record UpgradeRun(CompositeDisposable Stage, CompositeDisposable EnoughMoney, CompositeDisposable ClickOnCity, CompositeDisposable PushUpgradeButton);
}
