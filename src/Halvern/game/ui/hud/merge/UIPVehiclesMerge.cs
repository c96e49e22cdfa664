using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Interfaces;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The popup in which the player improves the current continent's cars and planes by merging, one tab per
/// type. Both boards are built at every show; the tabs cannot be switched before the car-merge tutorial is
/// done. No interstitial is shown while it is open, and touches are blocked while an ad plays.
/// </summary>
public sealed class UIPVehiclesMerge : UIPopUpPanel, IWithClosingInGamePopups, IWithWindowOpenCloseSound, IWindowDependentPanel
{
    // Authored.
    internal Engine.UI.Button? _closeButton;
    internal SceneObject? _adRaycastBlocker;
    internal Engine.UI.Button? _carsTabButton;
    internal Engine.UI.Button? _planesTabButton;
    internal UIEVehicleMergeTab? _carsTab;
    internal UIEVehicleMergeTab? _planesTab;
    internal UISmoothActiveStateSwitchWithFade? _carsTabSwitch;
    internal UISmoothActiveStateSwitchWithFade? _planesTabSwitch;
    internal List<SceneObject> _planesUnlockedGos = new();
    internal List<SceneObject> _planesLockedGos = new();

    private MMeta? _mMeta;
    private MData? _mData;
    private MAds? _mAds;
    private int _adsDisableId;
    private VehicleType _currentTabType;

    /// <summary>The cars tab's buy button, for the car-merge tutorial.</summary>
    public Engine.UI.Button? SpawnButton => _carsTab?.SpawnButton;

    /// <summary>The cars tab's tokens, for the car-merge tutorial.</summary>
    public IReadOnlyList<UIEMergeVehicle> MergeCars => _carsTab?.MergeVehicles ?? [];

    public UIEVehicleMergeTab? CarsTab => _carsTab;

    public UIEVehicleMergeTab? PlanesTab => _planesTab;

    public VehicleType CurrentTabType => _currentTabType;

    /// <summary>Whether both tabs are set up, so the popup may be shown.</summary>
    public bool TabsInitialized => _carsTab is { Initialized: true } && _planesTab is { Initialized: true };

    protected override async Task OnCreation()
    {
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mData = await Managers.ResolveAsync<MData>();
        _mAds = await Managers.ResolveAsync<MAds>();
        _adsDisableId = _mAds?.GetInterstitialTemporaryDisableId() ?? 0;
        _carsTab?.Init().RunParallel();
        _planesTab?.Init().RunParallel();
    }

    protected override void OnShowBegin()
    {
        _mAds?.TemporaryDisableAdsWithId(_adsDisableId);
        _adRaycastBlocker?.SetActive(false);
        _mAds?.AdInProgress
            .DistinctUntilChanged()
            .Subscribe(this, static (playing, popup) => popup._adRaycastBlocker?.SetActive(playing))
            .AddTo(ShowtimeDisposables);
        _closeButton?.Clicked.Subscribe(this, static (_, popup) => popup.Hide(true).RunParallel()).AddTo(ButtonsBindingsDisposables);
        _carsTab?.OnShowSetup(ButtonsBindingsDisposables);
        _planesTab?.OnShowSetup(ButtonsBindingsDisposables);
        _carsTabSwitch?.InstantSetActive(false);
        _planesTabSwitch?.InstantSetActive(false);
        _carsTabSwitch?.InstantSetActive(true);
        _currentTabType = VehicleType.Car;
        UpdatePlanesUnlockedState();
        _carsTabButton?.Clicked.Subscribe(this, static (_, popup) => popup.TryToSelectTab(VehicleType.Car)).AddTo(ButtonsBindingsDisposables);
        _planesTabButton?.Clicked.Subscribe(this, static (_, popup) => popup.TryToSelectTab(VehicleType.Plane)).AddTo(ButtonsBindingsDisposables);
    }

    protected override void OnHideEnd()
    {
        _carsTab?.OnHideCleanup();
        _planesTab?.OnHideCleanup();
        _mAds?.ResumeAdsForId(_adsDisableId);
    }

    /// <summary>Brings the tab of <paramref name="type"/> into view, once the car-merge tutorial is done.</summary>
    public void TryToSelectTab(VehicleType type)
    {
        var next = GetTabSwitch(type);
        if (type == _currentTabType || _mData?.CarMergeTutorialCompleted.Value != true)
        {
            return;
        }

        var previous = GetTabSwitch(_currentTabType);
        next?.Transform.SetAsLastSibling();
        next?.InstantSetActive(true);
        previous?.InstantSetActive(false);
        _currentTabType = type;
    }

    private UISmoothActiveStateSwitchWithFade? GetTabSwitch(VehicleType type) => type switch
    {
        VehicleType.Car => _carsTabSwitch,
        VehicleType.Plane => _planesTabSwitch,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>Planes are unlocked once an enabled capital is of a grade that has planes.</summary>
    private void UpdatePlanesUnlockedState()
    {
        var unlocked = false;
        foreach (var city in CCity.GetAllComponents())
        {
            if (city.IsCapital && _mMeta != null && _mMeta.GetCapitalPlanesCount(city.Grade.Value) > 0)
            {
                unlocked = true;
                break;
            }
        }

        foreach (var go in _planesUnlockedGos)
        {
            go.SetActive(unlocked);
        }

        foreach (var go in _planesLockedGos)
        {
            go.SetActive(!unlocked);
        }
    }
}
