using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Interfaces;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// What the city and capital upgrade popups share: the opening over a tapped city, the follow of the city
/// late in every frame (after the camera has moved), the price, the purchase with the continent's money or
/// a rewarded ad, what an upgrade sets off, and the closing rules. Each popup adds what it shows of its city.
/// </summary>
public abstract class UpgradePopup : UISelfDependentPanel, IInGamePopup, IFocusablePopup
{
    // Authored.
    internal RectTransform _pivotParent = null!;
    internal RectTransform _sizeRect = null!;
    internal RectTransform _limitZone = null!;
    internal SceneObject? _maxedPart;
    internal SceneObject? _notMaxedPart;
    internal Button? _buyForMoneyEnoughButton;
    internal Button? _buyForMoneyNotEnoughButton;
    internal UIERewardButton? _buyForAdButton;
    internal Label? _costLabel1;
    internal Label? _costLabel2;
    internal Label? _gradeLabel;
    internal Image? _carImage;
    internal Label? _carCountLabel;
    internal UIScalePulseOneTimeAnimation? _carsPulseAnimation;

    private readonly ReactiveProperty<bool> _hasEnoughMoney = new(false);
    private readonly CompositeDisposable _updateDisposable = new();
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private MCamera? _mCamera;
    private Camera? _mainCam;
    private CCity? _currentCity;
    private CCity? _rewardedUpgradeCity;
    private double _currentUpgradeCost;
    private Vector3 _followedPosition;

    public CCity? CurrentCity => _currentCity;

    public RectTransform PivotParent => _pivotParent;

    public RectTransform SizeRect => _sizeRect;

    public RectTransform LimitZone => _limitZone;

    /// <summary>The city that a rewarded upgrade raises: the city of the last opening, kept after the popup closed.</summary>
    public CCity? RewardedUpgradeCity => _rewardedUpgradeCity;

    protected MConfig? Config { get; private set; }

    protected MData? Data { get; private set; }

    protected MMeta? Meta { get; private set; }

    /// <summary>The rewarded-ad placement of the ad button.</summary>
    protected abstract string AdPlacement { get; }

    private int MaxCityLevel => Config?.Core.MaxCityLevel ?? 3;

    /// <summary>Opens the popup over <paramref name="city"/>; a second tap on the same city plays the opening again.</summary>
    public void ShowPopupForCity(CCity? city)
    {
        if (city == null)
        {
            return;
        }

        _updateDisposable.Clear();
        UIM.HideAllPanelsOfType<IInGamePopup>();
        Sound.PlaySound(SoundTypes.CitySelected);
        Vibrations.PlayVibration(VibrationsTypes.UIButtonClick);
        _mCamera?.MoveSmoothlyToInGamePopup(this, city.Transform.Position);
        Follow(city.Transform.Position);
        if (!ReferenceEquals(_currentCity, city))
        {
            if (_currentCity != null)
            {
                _currentCity.Selected.Value = false;
            }

            Hide(false).RunParallel();
            Show(true).RunParallel();
        }

        _currentCity = city;
        _rewardedUpgradeCity = city;
        city.Selected.Value = true;
        OnOpened(city);
        if (UpdateCityGradeData(instantSwitch: true))
        {
            return;
        }

        BindMoneyAndButtons();
        _buyForAdButton?.OnParentShowBegin(ButtonsBindingsDisposables);
    }

    /// <summary>
    /// Raises the city one grade when it is still active and below the top grade; answers whether it did.
    /// A purchase with money takes the price only after this said yes.
    /// </summary>
    public bool UpgradeCity(CCity? city)
    {
        if (!CanUpgrade(city))
        {
            return false;
        }

        city!.Grade.Value += 1;
        Managers.Resolve<MAnalytics>()?.TrackCityUpgrade();
        Managers.Resolve<MMissions>()?.CityUpgraded.Execute(Unit.Default);
        if (Managers.Resolve<MRaceEvent>() is { CurrentState.Value: MRaceEvent.EventState.RaceActive } race)
        {
            race.TrackPointGain.Execute(Unit.Default);
            Managers.Resolve<MGiftFxSpawn>()?.SpawnRaceEventPointFx(city.Transform).RunParallel();
        }

        Sound.PlaySound(SoundTypes.CityUpgraded);
        var isCurrent = ReferenceEquals(city, _currentCity);
        if (isCurrent)
        {
            UpdateCityGradeData(instantSwitch: false);
            PulseAfterUpgrade();
        }

        if (city.Grade.Value >= MaxCityLevel)
        {
            Managers.Resolve<MMissions>()?.CityUpgradedToMax.Execute(Unit.Default);
            OnReachedTopGrade();
            if (isCurrent)
            {
                Hide(true).RunParallel();
            }
        }
        else if (isCurrent && Data?.UpgradeTutorialCompleted.Value == false)
        {
            Hide(true).RunParallel();
        }

        return true;
    }

    /// <summary>"x {0}".</summary>
    protected static void SetCount(Label? label, int count) => SetText(label, string.Format(CultureInfo.InvariantCulture, "x {0}", count));

    protected static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>The picture of a vehicle kind at the continent's level of it.</summary>
    protected Sprite? VehicleSprite(VehicleType type)
    {
        if (Config == null || Meta == null)
        {
            return null;
        }

        var level = Meta.GetVehicleLevelRx(type).Value;
        return Config.Sprites.Get(Config.Skins.VehicleSkins?.GetVehicleSprite(level, type));
    }

    /// <summary>The money, camera and ads are never waited for beyond the managers' own waits; a missing one leaves its part off.</summary>
    protected override async Task OnCreation()
    {
        Config = await Managers.ResolveAsync<MConfig>();
        Data = await Managers.ResolveAsync<MData>();
        Meta = await Managers.ResolveAsync<MMeta>();
        _mCamera = await Managers.ResolveAsync<MCamera>();
        _mainCam = _mCamera?.MainCamera;
        if (_buyForAdButton != null)
        {
            _buyForAdButton.InitAsSimpleButton(AdPlacement);
            _buyForAdButton.ClaimReward
                .Subscribe(this, static (_, popup) => popup.UpgradeCity(popup._rewardedUpgradeCity))
                .AddTo(_lifetimeDisposables);
        }
    }

    protected override void OnShowBegin() =>
        Events.ContinentGameplayFinished.Take(1)
            .Subscribe(this, static (_, popup) => popup.Hide(true).RunParallel())
            .AddTo(ShowtimeDisposables);

    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override void OnHideBegin()
    {
        if (_currentCity != null)
        {
            _currentCity.Selected.Value = false;
            _currentCity = null;
        }
    }

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override void OnHideEnd() => _updateDisposable.Clear();

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        _updateDisposable.Dispose();
        _lifetimeDisposables.Dispose();
        _hasEnoughMoney.Dispose();
    }

    /// <summary>Writes what the popup shows of the city beyond its grade and cars.</summary>
    protected virtual void WriteCityData(CCity city, int grade, bool instantSwitch)
    {
    }

    /// <summary>Runs once the city is the current one, before its data is written.</summary>
    protected virtual void OnOpened(CCity city)
    {
    }

    protected virtual void PulseAfterUpgrade() => _carsPulseAnimation?.Pulse();

    /// <summary>Runs after the missions heard of the top grade, before the popup closes.</summary>
    protected virtual void OnReachedTopGrade()
    {
    }

    private bool CanUpgrade(CCity? city) => city.IsAlive() && city!.SceneObject.ActiveInHierarchy && city.Grade.Value < MaxCityLevel;

    /// <summary>Places the pivot at the city now and then late in every frame, once the camera has moved.</summary>
    private void Follow(Vector3 world)
    {
        _followedPosition = world;
        PlaceAtCity();
        Observable.EveryUpdate(LoopTiming.LateUpdate)
            .Subscribe(this, static (_, popup) => popup.PlaceAtCity())
            .AddTo(_updateDisposable);
    }

    private void PlaceAtCity()
    {
        if (_mainCam == null || _pivotParent.Parent is not RectTransform parent)
        {
            return;
        }

        var viewport = _mainCam.WorldToViewportPoint(_followedPosition);
        var size = parent.Rect.Size;
        _pivotParent.AnchoredPosition = new Vector2(viewport.X * size.X, viewport.Y * size.Y);
    }

    private void BindMoneyAndButtons()
    {
        if (Meta == null || Data == null)
        {
            return;
        }

        Bind(Meta.CCMoneyRx.Subscribe(this, static (_, popup) => popup._hasEnoughMoney.Value = popup.HasEnoughMoney()));
        Bind(_hasEnoughMoney.DistinctUntilChanged().Subscribe(this, static (enough, popup) => popup.SetButtons(enough)));
        if (_buyForMoneyEnoughButton != null)
        {
            Bind(_buyForMoneyEnoughButton.Clicked
                .Where(this, static (_, popup) => popup.HasEnoughMoney())
                .Subscribe(this, static (_, popup) => popup.BuyWithMoney()));
        }
    }

    private void Bind(IDisposable subscription)
    {
        ButtonsBindingsDisposables.Add(subscription);
        _updateDisposable.Add(subscription);
    }

    private bool HasEnoughMoney() => Data != null && Data.CCData.Money >= _currentUpgradeCost;

    /// <summary>The price is taken only when the grade will rise: a city gone inactive, or raised to the top meanwhile, keeps the money.</summary>
    private void BuyWithMoney()
    {
        Vibrations.PlayVibration(VibrationsTypes.UIButtonClick);
        var city = _currentCity;
        if (!CanUpgrade(city))
        {
            LogWarning("The city can no longer be upgraded; no money is taken");
            return;
        }

        Data!.CCData.Money -= _currentUpgradeCost;
        UpgradeCity(city);
    }

    /// <summary>Ad readiness is read only here, when the money flag changes or the popup opens.</summary>
    private void SetButtons(bool enough)
    {
        var offerAd = !enough && Managers.Resolve<MAds>() is { RewardedAvailable: true } && Data?.UpgradeTutorialCompleted.Value == true;
        _buyForMoneyEnoughButton?.SceneObject.SetActive(enough);
        _buyForAdButton?.SceneObject.SetActive(offerAd);
        _buyForMoneyNotEnoughButton?.SceneObject.SetActive(!enough && !offerAd);
    }

    /// <summary>Writes the city's grade, cars and price; answers whether it is at the top grade.</summary>
    private bool UpdateCityGradeData(bool instantSwitch)
    {
        var city = _currentCity;
        if (city == null || Config == null)
        {
            return true;
        }

        var core = Config.Core;
        var grade = city.Grade.Value;
        var max = core.MaxCityLevel;
        var maxed = grade >= max;
        if (_carImage != null)
        {
            _carImage.Sprite = VehicleSprite(city.VehicleType);
        }

        SetText(_gradeLabel, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", grade, max));

        // The extra cars at the top grade are shown only; the traffic sends grade × multiplier.
        SetCount(_carCountLabel, (grade * core.CarsCountMultiplier) + (maxed ? core.CityLastLevelAdditionalCarsCountText : 0));
        WriteCityData(city, grade, instantSwitch);
        _notMaxedPart?.SetActive(!maxed);
        _maxedPart?.SetActive(maxed);
        if (maxed)
        {
            ButtonsBindingsDisposables.Clear();
            return true;
        }

        _currentUpgradeCost = Meta?.CalculateCityUpgradeCost(city) ?? double.MaxValue;
        var price = UtilityCalculations.FormatDoubleShort(_currentUpgradeCost);
        SetText(_costLabel1, price);
        SetText(_costLabel2, price);
        if (_buyForAdButton != null)
        {
            _buyForAdButton.text = price;
        }

        _hasEnoughMoney.Value = HasEnoughMoney();
        return false;
    }
}
