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
/// The small popup over a tapped connected city: its grade, its cars and, below the top grade, the price
/// of the next grade and the button that buys it with the continent's money. It follows its city late in
/// every frame, after the camera has moved.
/// </summary>
public sealed class UIPCityUpgradePopup : UISelfDependentPanel, IInGamePopup, IFocusablePopup
{
    internal RectTransform _pivotParent = null!;
    internal RectTransform _sizeRect = null!;
    internal RectTransform _limitZone = null!;
    internal SceneObject? _maxedPart;
    internal SceneObject? _notMaxedPart;
    internal Button? _buyForMoneyEnoughButton;
    internal Button? _buyForMoneyNotEnoughButton;
    internal Label? _costLabel1;
    internal Label? _costLabel2;
    internal Label? _gradeLabel;
    internal Image? _carImage;
    internal Label? _carCountLabel;
    internal UIScalePulseOneTimeAnimation? _carsPulseAnimation;

    private readonly ReactiveProperty<bool> _hasEnoughMoney = new(false);
    private readonly CompositeDisposable _updateDisposable = new();
    private MConfig? _mConfig;
    private MData? _mData;
    private MMeta? _mMeta;
    private MCamera? _mCamera;
    private Camera? _mainCam;
    private CCity? _currentCity;
    private CCity? _rewardedUpgradeCity;
    private double _currentUpgradeCost;
    private Vector3 _followedPosition;

    public CCity? CurrentCity => _currentCity;

    public Button? BuyButton => _buyForMoneyEnoughButton;

    public RectTransform PivotParent => _pivotParent;

    public RectTransform SizeRect => _sizeRect;

    public RectTransform LimitZone => _limitZone;

    /// <summary>The city that a rewarded upgrade raises: the city of the last opening, kept after the popup closed.</summary>
    public CCity? RewardedUpgradeCity => _rewardedUpgradeCity;

    private int MaxCityLevel => _mConfig?.Core.MaxCityLevel ?? 3;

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
        if (UpdateCityGradeData())
        {
            return;
        }

        BindMoneyAndButtons();
    }

    /// <summary>
    /// Raises the city one grade when it is still active and below the top grade; answers whether it did.
    /// The money is taken by the caller only after this said yes.
    /// </summary>
    public bool UpgradeCity(CCity? city)
    {
        if (!CanUpgrade(city))
        {
            return false;
        }

        city!.Grade.Value += 1;
        Managers.Resolve<MAnalytics>()?.TrackCityUpgrade();
        Neighbours.Missions?.CityUpgraded.Execute(Unit.Default);
        Sound.PlaySound(SoundTypes.CityUpgraded);
        var isCurrent = ReferenceEquals(city, _currentCity);
        if (isCurrent)
        {
            UpdateCityGradeData();
            _carsPulseAnimation?.Pulse();
        }

        if (city.Grade.Value >= MaxCityLevel)
        {
            Neighbours.Missions?.CityUpgradedToMax.Execute(Unit.Default);
            if (isCurrent)
            {
                Hide(true).RunParallel();
            }
        }
        else if (isCurrent && _mData?.UpgradeTutorialCompleted.Value == false)
        {
            Hide(true).RunParallel();
        }

        return true;
    }

    protected override async Task OnCreation()
    {
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mData = await Managers.ResolveAsync<MData>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mCamera = await Managers.ResolveAsync<MCamera>();
        _mainCam = _mCamera?.MainCamera;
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
        _hasEnoughMoney.Dispose();
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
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
        if (_mMeta == null || _mData == null)
        {
            return;
        }

        Bind(_mMeta.CCMoneyRx.Subscribe(this, static (_, popup) => popup._hasEnoughMoney.Value = popup.HasEnoughMoney()));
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

    private bool HasEnoughMoney() => _mData != null && _mData.CCData.Money >= _currentUpgradeCost;

    /// <summary>The price is taken only once the grade has risen: a city gone inactive, or raised to the top meanwhile, keeps the money.</summary>
    private void BuyWithMoney()
    {
        Vibrations.PlayVibration(VibrationsTypes.UIButtonClick);
        var city = _currentCity;
        var price = _currentUpgradeCost;
        if (!CanUpgrade(city))
        {
            LogWarning("The city can no longer be upgraded; no money is taken");
            return;
        }

        _mData!.CCData.Money -= price;
        UpgradeCity(city);
    }

    /// <summary>No rewarded ad is offered yet, so short money shows the not-enough look.</summary>
    private void SetButtons(bool enough)
    {
        _buyForMoneyEnoughButton?.SceneObject.SetActive(enough);
        _buyForMoneyNotEnoughButton?.SceneObject.SetActive(!enough);
    }

    /// <summary>Writes the city's grade, cars and price; answers whether it is at the top grade.</summary>
    private bool UpdateCityGradeData()
    {
        var city = _currentCity;
        if (city == null || _mConfig == null)
        {
            return true;
        }

        var core = _mConfig.Core;
        var grade = city.Grade.Value;
        var max = core.MaxCityLevel;
        var maxed = grade >= max;
        if (_carImage != null && _mMeta != null)
        {
            var level = _mMeta.GetVehicleLevelRx(city.VehicleType).Value;
            _carImage.Sprite = _mConfig.Sprites.Get(_mConfig.Skins.VehicleSkins?.GetVehicleSprite(level, city.VehicleType));
        }

        SetText(_gradeLabel, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", grade, max));
        var cars = (grade * core.CarsCountMultiplier) + (maxed ? core.CityLastLevelAdditionalCarsCountText : 0);
        SetText(_carCountLabel, string.Format(CultureInfo.InvariantCulture, "x {0}", cars));
        _notMaxedPart?.SetActive(!maxed);
        _maxedPart?.SetActive(maxed);
        if (maxed)
        {
            ButtonsBindingsDisposables.Clear();
            return true;
        }

        _currentUpgradeCost = _mMeta?.CalculateCityUpgradeCost(city) ?? double.MaxValue;
        var price = UtilityCalculations.FormatDoubleShort(_currentUpgradeCost);
        SetText(_costLabel1, price);
        SetText(_costLabel2, price);
        _hasEnoughMoney.Value = HasEnoughMoney();
        return false;
    }
}
