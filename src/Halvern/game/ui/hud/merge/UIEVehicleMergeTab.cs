/*
 * Runs one merge board on top of stored numbers: each cell of the record's array holds a
 * zero-based level or a negative value for empty, and pooled tokens mirror it on screen. Init must
 * finish before OnShowSetup, which binds buttons, money and level to the showing and spawns tokens
 * from the array; OnHideCleanup sends them back. Drags write the intended target and merge flag
 * onto the token, and the drag's end turns them into a return, a move or a merge. Purchases raise
 * a stored count from which both the next price and the spawn level are worked out. Code that
 * changes the board must update array and token list together, since drops are judged by the
 * tokens and free cells by the array.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Utilities;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// One vehicle type's merge board: nine cells of tokens bought for money, for an ad or, the very first car,
/// for nothing, each at the current spawn level; two tokens of a level dropped on each other make one of the
/// next. The board, the purchases and the highest level made live in the continent record; the tokens live
/// only while the popup is shown.
/// </summary>
public sealed class UIEVehicleMergeTab : MBWithLog
{
    public const string AD_PLACEMENT = "Vehicle merge";

    // Authored.
    internal VehicleType _connectedToType;
    internal SceneTemplate? _mergeVehiclePrefab;
    internal Color _defaultColor = Color.White;
    internal Color _originColor = Color.Gray;
    internal Color _targetColor = Color.Green;
    internal Color _mergeColor = Color.Yellow;
    internal Image? _currentPreviewImage;
    internal Label? _currentLevelText;
    internal Label? _speedIncreaseText;
    internal Label? _incomeIncreaseText;
    internal Label? _expIncreaseText;
    internal UIScalePulseOneTimeAnimation? _previewPulseAnimation;
    internal UIScalePulseOneTimeAnimation? _speedStatPulseAnimation;
    internal UIScalePulseOneTimeAnimation? _incomeStatPulseAnimation;
    internal UIScalePulseOneTimeAnimation? _expStatPulseAnimation;
    /// <summary>
    /// A cell's number is its index in this list, in the stored board and in the two lists filled
    /// by Init, so reordering the list moves saved tokens to other places on screen.
    /// </summary>
    internal List<RectTransform> _cellTransforms = new();
    internal Transform? _carsOrigin;
    internal UIMultipleTargetsText? _spawnCostText;
    internal Label? _currentCarSpawnLevelText;
    internal Label? _nextCarSpawnLevelText;
    internal Image? _carSpawnLevelProgress;
    /// <summary>
    /// UpdateButtonsState shows exactly one of these three buttons at a time.
    /// </summary>
    internal Button? _buyForMoneyEnoughButton;
    internal Button? _buyForMoneyNotEnoughButton;
    internal UIERewardButton? _buyForAdButton;

    /// <summary>
    /// Parallel to _cellTransforms: a cell without the component gets a null entry, so that later
    /// indexes do not shift.
    /// </summary>
    private readonly List<Image?> _cellImages = new();
    private readonly List<UIScalePulseOneTimeAnimation?> _cellPulseAnimations = new();
    /// <summary>
    /// A token is taken out of this list when its despawn starts, not when its fade ends, so a
    /// fading token neither blocks a cell nor counts towards a promotion.
    /// </summary>
    private readonly List<UIEMergeVehicle> _cMergeVehicles = new();
    /// <summary>
    /// Scratch list for BuyVehicle, cleared before each use and kept to avoid allocating a new one.
    /// </summary>
    private readonly List<int> _emptyCells = new();
    private readonly List<UIEMergeVehicle> _promoted = new();
    /// <summary>
    /// Notifies on a change of value only; code that alters the board or the level must call
    /// UpdateButtonsState itself.
    /// </summary>
    private readonly ReactiveProperty<bool> _hasEnoughMoney = new(false);
    private MConfig? _mConfig;
    private MData? _mData;
    private MCamera? _mCamera;
    private MMeta? _mMeta;
    private MAds? _mAds;
    private MMissions? _mMissions;
    private MSound? _mSound;
    private UIManager? _uim;
    private SkinsConfig? _skinsConfig;
    /// <summary>
    /// The zero-based level the next purchase gets, and also the old level against which
    /// UpdateVehicleSpawnLevelProgress detects a rise. It is derived from the stored count and not
    /// stored itself.
    /// </summary>
    private int _minSpawnLevel;
    /// <summary>
    /// Price of the next purchase. It depends on the spawned count and has to be recalculated
    /// whenever that count changes.
    /// </summary>
    private double _currentCost;
    /// <summary>
    /// Owned by the popup that passes it in; held here so tokens spawned during the showing can
    /// join it, and null between showings.
    /// </summary>
    private CompositeDisposable? _bindDisposables;
    private bool _initialized;

    public VehicleType ConnectedToType => _connectedToType;

    public Button? SpawnButton => _buyForMoneyEnoughButton;

    public Button? NotEnoughButton => _buyForMoneyNotEnoughButton;

    public UIERewardButton? AdButton => _buyForAdButton;

    /// <summary>The tokens on the board, in spawn order.</summary>
    public IReadOnlyList<UIEMergeVehicle> MergeVehicles => _cMergeVehicles;

    public IReadOnlyList<RectTransform> Cells => _cellTransforms;

    public IReadOnlyList<Image?> CellImages => _cellImages;

    /// <summary>Whether <see cref="Init"/> has finished.</summary>
    public bool Initialized => _initialized;

    public double CurrentCost => _currentCost;

    public int MinSpawnLevel => _minSpawnLevel;

    /// <summary>The cost text; writing it writes the ad button's text too.</summary>
    public string SpawnCostText
    {
        get => _spawnCostText?.text ?? string.Empty;
        set
        {
            if (_spawnCostText != null)
            {
                _spawnCostText.text = value;
            }

            if (_buyForAdButton != null)
            {
                _buyForAdButton.text = value;
            }
        }
    }

    /// <summary>
    /// Levels count from 0, so a configured maximum of 10 gives 9. A missing config or a maximum of
    /// 0 gives 0, at which the tab counts as maxed and nothing can merge.
    /// </summary>
    private int TopLevel => Math.Max(0, (_mConfig?.CarsMerge.MaxCarLevel ?? 1) - 1);

    public async Task Init()
    {
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mData = await Managers.ResolveAsync<MData>();
        _mCamera = await Managers.ResolveAsync<MCamera>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mAds = await Managers.ResolveAsync<MAds>();
        _mMissions = await Managers.ResolveAsync<MMissions>();
        _mSound = await Managers.ResolveAsync<MSound>();
        _uim = await Managers.ResolveAsync<UIManager>();
        _skinsConfig = _mConfig?.Skins;
        if (_mConfig != null && _mData != null)
        {
            var merge = _mConfig.CarsMerge;
            // The same stored claim count and reset date are passed whatever the tab's type, so
            // tabs of different types draw on the same values.
            _buyForAdButton?.InitAsWithMaxClaimsButton(AD_PLACEMENT, merge.AdSpawnsMaxClaims, merge.AdSpawnsClaimsResetInterval, _mData.VehicleMergeAdButtonResetDate, _mData.VehicleMergeAdButtonClaimsLeft);
        }

        // Cleared first so that a second Init does not append the cells again and break the match
        // with _cellTransforms.
        _cellImages.Clear();
        _cellPulseAnimations.Clear();
        foreach (var cell in _cellTransforms)
        {
            _cellImages.Add(FirstChild<Image>(cell));
            _cellPulseAnimations.Add(FirstChild<UIScalePulseOneTimeAnimation>(cell));
        }

        ColorCells(-1);
        // Set last: a showing that starts while the managers are still being awaited is refused by
        // OnShowSetup.
        _initialized = true;
    }

    /// <summary>Builds the board from the record and binds the tab for one showing; everything ends with <paramref name="bindDisposables"/>.</summary>
    public void OnShowSetup(CompositeDisposable bindDisposables)
    {
        ArgumentNullException.ThrowIfNull(bindDisposables);
        _bindDisposables = bindDisposables;
        // The flag only tells that Init ran to its end; a manager may still be null, and the
        // methods below dereference both of these.
        if (!_initialized || _mMeta == null || _mData == null)
        {
            LogError("The merge board was shown before it was set up; it stays empty");
            return;
        }

        var levels = GetCurrentLevelRx();
        ShowCurrentLevel(levels.Value, pulse: false);
        // A reactive property hands its current value to a new subscriber. That value was drawn
        // just above without a pulse, so it is skipped and the pulse is kept for real changes.
        levels.Skip(1).Subscribe(this, static (level, tab) => tab.ShowCurrentLevel(level, pulse: true)).AddTo(bindDisposables);
        // Ad availability is read, not observed, so the buttons are re-evaluated each second.
        // Unscaled time keeps this going when game time is slowed or stopped.
        Observable.Interval(TimeSpan.FromSeconds(1), LoopTiming.Time(TimeKind.Unscaled))
            .Subscribe(this, static (_, tab) => tab.UpdateButtonsState(tab._hasEnoughMoney.Value))
            .AddTo(bindDisposables);
        // Must run before the tokens are spawned below. _minSpawnLevel may still be behind the
        // record here, for example 0 against a computed 2, and with tokens already on the board
        // that catch-up would promote one of them.
        UpdateVehicleSpawnLevelProgress();
        _currentCost = _mMeta.CalculateVehicleSpawnCost(_connectedToType, GetSpawnedCount());
        SpawnCostText = _currentCost == 0 ? UiTexts.Text(UiTexts.MERGE_FREE) : UtilityCalculations.FormatDoubleShort(_currentCost);
        _mMeta.CCMoneyRx.Subscribe(this, static (_, tab) => tab.UpdateEnoughMoney()).AddTo(bindDisposables);
        // Subscribing calls UpdateButtonsState at once with the current value. It comes after the
        // cost text is written, because at the top level it replaces that text with the maxed one.
        _hasEnoughMoney.Subscribe(this, static (enough, tab) => tab.UpdateButtonsState(enough)).AddTo(bindDisposables);
        _buyForMoneyEnoughButton?.Clicked.Subscribe(this, static (_, tab) => tab.BuyVehicle(tab._currentCost)).AddTo(bindDisposables);
        if (_buyForAdButton != null)
        {
            _buyForAdButton.OnParentShowBegin(bindDisposables);
            _buyForAdButton.ClaimReward.Subscribe(this, static (_, tab) => tab.OnAdReward()).AddTo(bindDisposables);
        }

        var board = GetFieldState();
        // Stops at the shorter of board and cell list, so a saved board of another size cannot
        // index past the cells.
        for (var cell = 0; cell < board.Length && cell < _cellTransforms.Count; cell++)
        {
            if (board[cell] >= 0)
            {
                SpawnVehicle(ShownLevel(board[cell], cell), cell);
            }
        }
    }

    /// <summary>Every token goes back to the pool; the record keeps the board.</summary>
    public void OnHideCleanup()
    {
        // Despawn does not touch this list, so it can be walked here; it is emptied below because
        // the next showing spawns its tokens anew from the record.
        foreach (var vehicle in _cMergeVehicles)
        {
            vehicle.Despawn().RunParallel();
        }

        _cMergeVehicles.Clear();
        _bindDisposables = null;
    }

    /// <summary>Buys a token for <paramref name="cost"/> onto a random empty cell; nothing is charged without the money or a free cell.</summary>
    public void BuyVehicle(double cost)
    {
        var record = _mData?.CCData;
        // The caller names the price: the money button passes _currentCost, an ad reward passes 0.
        // The count and the next price go up in both cases.
        if (record == null || _mMeta == null || record.Money < cost)
        {
            return;
        }

        var board = GetFieldState();
        _emptyCells.Clear();
        for (var cell = 0; cell < board.Length; cell++)
        {
            if (board[cell] < 0)
            {
                _emptyCells.Add(cell);
            }
        }

        if (_emptyCells.Count == 0)
        {
            return;
        }

        record.Money -= cost;
        // The count has to rise before the price is calculated, or the same price would be asked
        // twice.
        SetSpawnedCount(GetSpawnedCount() + 1);
        _currentCost = _mMeta.CalculateVehicleSpawnCost(_connectedToType, GetSpawnedCount());
        SpawnCostText = UtilityCalculations.FormatDoubleShort(_currentCost);
        var target = _emptyCells[GameRandom.Range(0, _emptyCells.Count)];
        // The token still gets the old spawn level, even if this purchase raises it:
        // _minSpawnLevel changes only in UpdateVehicleSpawnLevelProgress below, which then
        // includes the new token in its odd-or-even count.
        board[target] = _minSpawnLevel;
        SpawnVehicle(_minSpawnLevel, target);
        _mSound?.PlaySound(SoundTypes.MergeBuy);
        UpdateVehicleSpawnLevelProgress();
        UpdateEnoughMoney();
        // Called directly because the purchase may have filled the last cell while the money is
        // still enough, in which case _hasEnoughMoney does not notify.
        UpdateButtonsState(_hasEnoughMoney.Value);
    }

    /// <summary>A pooled token of <paramref name="level"/> on cell <paramref name="pos"/>, added to the board's tokens.</summary>
    public UIEMergeVehicle? SpawnVehicle(int level, int pos)
    {
        // Shows a token without writing the record: callers store the level in the board
        // themselves. The cell must be a valid index into _cellTransforms.
        if (_mergeVehiclePrefab == null || _carsOrigin == null)
        {
            LogError("The merge board has no token template or origin; no token is shown");
            return null;
        }

        var vehicle = Pool.Spawn(_mergeVehiclePrefab, _carsOrigin)?.SceneObject.GetComponent<UIEMergeVehicle>();
        if (vehicle == null)
        {
            return null;
        }

        vehicle.SceneObject.SetActive(true);
        // A pooled token carries the values of its last use. Target equal to own cell and no merge
        // is the resting state, so a drag that ends without having moved puts the token back where
        // it stood.
        vehicle.Level = level;
        vehicle.BoardPosIndex = pos;
        vehicle.TargetBoardPosIndex = pos;
        vehicle.CanMerge = false;
        vehicle.Transform.Position = _cellTransforms[pos].Position;
        vehicle.SetImage(VehicleSprite(level));
        vehicle.Transform.LocalScale = Vector3.One;
        _cMergeVehicles.Add(vehicle);
        Bind(vehicle.BeginDrag.Subscribe(this, static (v, tab) => tab.OnVehicleDragBegin(v)), vehicle);
        Bind(vehicle.Drag.Subscribe(this, static (d, tab) => tab.OnVehicleDrag(d)), vehicle);
        Bind(vehicle.EndDrag.Subscribe(this, static (v, tab) => tab.OnVehicleDragEnd(v)), vehicle);
        return vehicle;
    }

    /// <summary>
    /// The spawn level follows the purchases; when it rises and an odd number of tokens of the old level is on
    /// the board, the first of them is promoted so that none is left without a partner.
    /// </summary>
    public void UpdateVehicleSpawnLevelProgress()
    {
        // At least 1, which keeps the division and the remainder below from dividing by zero.
        var perLevel = Math.Max(1, _mConfig?.CarsMerge.CarSpawnsForLevelUp ?? 1);
        // Counts the coming purchase too. With 5 per level, a stored count of 3 gives 4: level 0
        // and a bar at 0.8. A count of 4 gives 5: level 1 and an empty bar, so the first rise
        // comes after four purchases.
        var spawned = GetSpawnedCount() + 1;
        var level = spawned / perLevel;
        if (level > _minSpawnLevel)
        {
            // Candidates are gathered first because the promotion removes from and adds to
            // _cMergeVehicles, which would break the loop if done inside it.
            _promoted.Clear();
            foreach (var vehicle in _cMergeVehicles)
            {
                if (vehicle.Level == _minSpawnLevel)
                {
                    _promoted.Add(vehicle);
                }
            }

            // With three tokens of the old level, one is replaced by a token of the new level and
            // two remain to pair up; with two, nothing happens.
            if (_promoted.Count % 2 == 1)
            {
                var first = _promoted[0];
                var cell = first.BoardPosIndex;
                GetFieldState()[cell] = level;
                // Taken off the list before its replacement is spawned on the same cell, so a
                // search by cell finds the new token and not the fading one.
                _cMergeVehicles.Remove(first);
                first.Despawn().RunParallel();
                SpawnVehicle(level, cell);
            }

            _promoted.Clear();
        }

        _minSpawnLevel = level;
        // Labels count from 1: spawn level 0 reads 1 here and 2 as the next.
        SetText(_currentCarSpawnLevelText, (level + 1).ToString(CultureInfo.InvariantCulture));
        SetText(_nextCarSpawnLevelText, (level + 2).ToString(CultureInfo.InvariantCulture));
        if (_carSpawnLevelProgress != null)
        {
            _carSpawnLevelProgress.FillAmount = spawned % perLevel / (float)perLevel;
        }
    }

    /// <summary>
    /// A missing record counts as no money, which is still enough when the cost is 0.
    /// </summary>
    public void UpdateEnoughMoney() => _hasEnoughMoney.Value = (_mData?.CCData.Money ?? 0) >= _currentCost;

    public void UpdateButtonsState(bool hasEnough)
    {
        var free = HasEmptyCell(GetFieldState());
        var top = GetCurrentLevel() >= TopLevel;
        var maxed = UiTexts.Text(UiTexts.MAXED);
        // Compared first because this runs every second and would otherwise write the same text
        // again each time.
        if (top && SpawnCostText != maxed)
        {
            SpawnCostText = maxed;
        }

        // The order of cases matters. A full board or the top level blocks buying however much
        // money there is; then enough money wins over an ad. Before the tutorial is done, a player
        // at level 0 who lacks the money gets the not-enough button and no ad offer. Otherwise the
        // ad button appears if an ad is ready.
        bool money, twin, ad;
        if (!free || top)
        {
            (money, twin, ad) = (false, true, false);
        }
        else if (hasEnough)
        {
            (money, twin, ad) = (true, false, false);
        }
        else if (GetCurrentLevel() == 0 && _mData?.CarMergeTutorialCompleted.Value != true)
        {
            (money, twin, ad) = (false, true, false);
        }
        else
        {
            var adReady = _mAds is { RewardedAvailable: true };
            (money, twin, ad) = (false, !adReady, adReady);
        }

        SetActive(_buyForMoneyEnoughButton, money);
        SetActive(_buyForMoneyNotEnoughButton, twin);
        SetActive(_buyForAdButton, ad);
    }

    public void OnVehicleDragBegin(UIEMergeVehicle vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        ColorCells(vehicle.BoardPosIndex);
        // Last among its siblings, so that it is drawn over the other tokens while it moves.
        vehicle.Transform.SetAsLastSibling();
    }

    public void OnVehicleDrag((UIEMergeVehicle Vehicle, UiEvent Event) drag)
    {
        var (vehicle, e) = drag;
        ArgumentNullException.ThrowIfNull(vehicle);
        ArgumentNullException.ThrowIfNull(e);
        var own = vehicle.BoardPosIndex;
        // Wipes the highlight left by the previous drag event before a new one is chosen.
        ColorCells(own);
        var camera = _mCamera?.UiCamera;
        if (camera != null)
        {
            // Without a camera the token stays put and the search below uses its present position.
            // The depth of the converted point is dropped to keep the token at Z 0.
            var world = camera.ScreenToWorldPoint(new Vector3(e.Position, 0f));
            vehicle.Transform.Position = world with { Z = 0f };
        }

        // Each event starts again from a return home, so the last event before release decides,
        // and a token pulled away from a valid cell loses that target.
        vehicle.CanMerge = false;
        vehicle.TargetBoardPosIndex = own;
        var position = vehicle.Transform.Position;
        var nearest = -1;
        var nearestDistance = float.MaxValue;
        for (var cell = 0; cell < _cellTransforms.Count; cell++)
        {
            var distance = Vector3.Distance(_cellTransforms[cell].Position, position);
            if (distance < nearestDistance)
            {
                (nearest, nearestDistance) = (cell, distance);
            }
        }

        // The configured distance is scaled with the canvas to match positions on screen: 50 at a
        // scale of 1.5 allows 75. Without a config it is 0, so only an exact hit counts.
        var threshold = (_mConfig?.CarsMerge.MinBoardDistanceToMerge ?? 0f) * (_uim?.MainCanvas?.ScaleFactor ?? 1f);
        if (nearest >= 0 && nearestDistance <= threshold)
        {
            // Only the nearest cell is considered; if its token does not match, the drop goes home
            // and not to the next nearest cell. Over its own cell the dragged token finds itself,
            // because BoardPosIndex does not change during a drag, and the target stays home.
            var standing = VehicleOn(nearest);
            if (standing == null)
            {
                vehicle.TargetBoardPosIndex = nearest;
            }
            else if (!ReferenceEquals(standing, vehicle) && standing.Level == vehicle.Level && vehicle.Level < TopLevel)
            {
                vehicle.CanMerge = true;
                vehicle.TargetBoardPosIndex = nearest;
            }
        }

        if (vehicle.TargetBoardPosIndex == own)
        {
            SetCellColor(own, _originColor);
        }
        else
        {
            SetCellColor(vehicle.TargetBoardPosIndex, vehicle.CanMerge ? _mergeColor : _targetColor);
        }
    }

    public void OnVehicleDragEnd(UIEMergeVehicle vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        var own = vehicle.BoardPosIndex;
        var target = vehicle.TargetBoardPosIndex;
        var board = GetFieldState();
        if (target == own)
        {
            vehicle.Transform.Position = _cellTransforms[own].Position;
        }
        else if (vehicle.CanMerge)
        {
            Merge(vehicle, board, own, target);
        }
        else
        {
            // A move changes three things together: both board cells, the token's cell and its
            // position. BoardPosIndex now equals the target again, which is the resting state the
            // next drag relies on.
            board[own] = ContinentSaveData.EMPTY_MERGE_CELL;
            board[target] = vehicle.Level;
            vehicle.BoardPosIndex = target;
            vehicle.Transform.Position = _cellTransforms[target].Position;
        }

        ColorCells(-1);
    }

    /// <summary>The type's level as the map shows it, followed by the tab's level view.</summary>
    public ReactiveProperty<int> GetCurrentLevelRx() => _connectedToType switch
    {
        VehicleType.Car => _mMeta!.CCCarsLevelRx,
        VehicleType.Train => _mMeta!.CCTrainsLevelRx,
        VehicleType.Plane => _mMeta!.CCPlanesLevelRx,
        _ => throw new ArgumentOutOfRangeException(nameof(_connectedToType)),
    };

    /// <summary>
    /// A record without a board gets a new one stored on first use. Callers change the board by
    /// writing elements of the returned array; there is no separate step to store it.
    /// </summary>
    public int[] GetFieldState()
    {
        var record = _mData!.CCData;
        return _connectedToType switch
        {
            VehicleType.Car => record.CarsMergeFieldState ??= ContinentSaveData.NewMergeField(),
            VehicleType.Train => record.TrainsMergeFieldState ??= ContinentSaveData.NewMergeField(),
            VehicleType.Plane => record.PlanesMergeFieldState ??= ContinentSaveData.NewMergeField(),
            _ => throw new ArgumentOutOfRangeException(nameof(_connectedToType)),
        };
    }

    /// <summary>
    /// Purchases made with an ad are counted as well. This one number drives both the price and the
    /// spawn level.
    /// </summary>
    public int GetSpawnedCount() => _connectedToType switch
    {
        VehicleType.Car => _mData!.CCData.CarsMergeSpawnedCount,
        VehicleType.Train => _mData!.CCData.TrainsMergeSpawnedCount,
        VehicleType.Plane => _mData!.CCData.PlanesMergeSpawnedCount,
        _ => throw new ArgumentOutOfRangeException(nameof(_connectedToType)),
    };

    public void SetSpawnedCount(int count)
    {
        var record = _mData!.CCData;
        switch (_connectedToType)
        {
            case VehicleType.Car:
                record.CarsMergeSpawnedCount = count;
                break;
            case VehicleType.Train:
                record.TrainsMergeSpawnedCount = count;
                break;
            case VehicleType.Plane:
                record.PlanesMergeSpawnedCount = count;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(_connectedToType));
        }
    }

    /// <summary>
    /// The highest level made for this type, counted from 0, which is not the spawn level in
    /// _minSpawnLevel.
    /// </summary>
    public int GetCurrentLevel() => _connectedToType switch
    {
        VehicleType.Car => _mData!.CCData.CarsCurrentLevel,
        VehicleType.Train => _mData!.CCData.TrainsCurrentLevel,
        VehicleType.Plane => _mData!.CCData.PlanesCurrentLevel,
        _ => throw new ArgumentOutOfRangeException(nameof(_connectedToType)),
    };

    /// <summary>
    /// Writes the record only and takes any value; Merge makes sure it never lowers the level. The
    /// labels are redrawn by the subscription on GetCurrentLevelRx, not here.
    /// </summary>
    public void SetCurrentLevel(int level)
    {
        var record = _mData!.CCData;
        switch (_connectedToType)
        {
            case VehicleType.Car:
                record.CarsCurrentLevel = level;
                break;
            case VehicleType.Train:
                record.TrainsCurrentLevel = level;
                break;
            case VehicleType.Plane:
                record.PlanesCurrentLevel = level;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(_connectedToType));
        }
    }

    /// <summary>
    /// There is no train case, so a train merge passes silently, whereas the record accessors throw
    /// for a type they do not know.
    /// </summary>
    public void ExecuteMergedMissionCommand()
    {
        switch (_connectedToType)
        {
            case VehicleType.Car:
                _mMissions?.CarsMerged.Execute(Unit.Default);
                break;
            case VehicleType.Plane:
                _mMissions?.PlanesMerged.Execute(Unit.Default);
                break;
        }
    }

    public void ExecuteGradeUnlockedMissionCommand()
    {
        switch (_connectedToType)
        {
            case VehicleType.Car:
                _mMissions?.CarGradeUnlocked.Execute(Unit.Default);
                break;
            case VehicleType.Plane:
                _mMissions?.PlaneGradeUnlocked.Execute(Unit.Default);
                break;
        }
    }

    /// <summary>The cell pulses return to rest with the tab.</summary>
    protected override void OnDisabled()
    {
        foreach (var pulse in _cellPulseAnimations)
        {
            pulse?.ResetToDefault();
        }
    }

    /// <summary>
    /// Searches below the cell's children one after another, so a component on the cell itself is
    /// passed over. Inactive objects count too, and null means that none was found.
    /// </summary>
    private static T? FirstChild<T>(Transform cell)
        where T : Component
    {
        for (var i = 0; i < cell.ChildCount; i++)
        {
            if (cell.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive: true) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static bool HasEmptyCell(int[] board)
    {
        foreach (var cell in board)
        {
            if (cell < 0)
            {
                return true;
            }
        }

        return false;
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private static void SetActive(Component? part, bool active) => part?.SceneObject.SetActive(active);

    private void Merge(UIEMergeVehicle vehicle, int[] board, int own, int target)
    {
        board[own] = ContinentSaveData.EMPTY_MERGE_CELL;
        // Two tokens of level 3 make one of level 4, held at TopLevel. The drag already refuses to
        // merge at the top, and the cap keeps the stored value in range if CanMerge was set
        // otherwise.
        var level = Math.Min(vehicle.Level + 1, TopLevel);
        board[target] = level;
        // Strictly higher, so making a level again neither reports it nor unlocks the grade a
        // second time.
        if (level > GetCurrentLevel())
        {
            Managers.Resolve<MAnalytics>()?.TrackCarMergeLevel(level);
            SetCurrentLevel(level);
            ExecuteGradeUnlockedMissionCommand();
        }

        // Looked up before the result is spawned on the same cell, or the search could return the
        // new token. The dragged token is not found here, as its BoardPosIndex still names its old
        // cell.
        var standing = VehicleOn(target);
        if (standing != null)
        {
            _cMergeVehicles.Remove(standing);
            standing.Despawn().RunParallel();
        }

        _cMergeVehicles.Remove(vehicle);
        vehicle.Despawn().RunParallel();
        SpawnVehicle(level, target)?.PlayPulseAnimation();
        _cellPulseAnimations[target]?.Pulse();
        UpdateEnoughMoney();
        // A merge frees a cell and may reach the top level; both affect the buttons without any
        // change in _hasEnoughMoney.
        UpdateButtonsState(_hasEnoughMoney.Value);
        ExecuteMergedMissionCommand();
        _mSound?.PlaySound(SoundTypes.MergeMerge);
    }

    /// <summary>A stored level above the top shows as the top, with a warning; the record is left as it is.</summary>
    private int ShownLevel(int stored, int cell)
    {
        if (stored <= TopLevel)
        {
            return stored;
        }

        LogWarning($"Merge cell {cell} of the {_connectedToType} board holds level {stored}, above the top level {TopLevel}; it shows as the top level");
        return TopLevel;
    }

    private void OnAdReward()
    {
        if (HasEmptyCell(GetFieldState()))
        {
            // Goes through the normal purchase at no charge, so the reward also raises the spawned
            // count and with it the next price.
            BuyVehicle(0);
        }
    }

    private void ShowCurrentLevel(int level, bool pulse)
    {
        if (_currentPreviewImage != null)
        {
            _currentPreviewImage.Sprite = VehicleSprite(level);
        }

        SetText(_currentLevelText, (level + 1).ToString(CultureInfo.InvariantCulture));
        // The gain is linear from level 0: at 5 percent per level, level 3 reads +15% and level 0
        // reads +0%. The same text serves all three stats.
        var percent = "+" + (level * (_mConfig?.CarsMerge.DisplayedPerLevelIncreasePercent ?? 0)).ToString(CultureInfo.InvariantCulture) + "%";
        SetText(_speedIncreaseText, percent);
        SetText(_incomeIncreaseText, percent);
        SetText(_expIncreaseText, percent);
        if (pulse)
        {
            _previewPulseAnimation?.Pulse();
            _speedStatPulseAnimation?.Pulse();
            _incomeStatPulseAnimation?.Pulse();
            _expStatPulseAnimation?.Pulse();
        }
    }

    private Sprite? VehicleSprite(int level) =>
        _mConfig?.Sprites.Get(_skinsConfig?.VehicleSkins?.GetVehicleSprite(level, _connectedToType));

    /// <summary>
    /// Goes by the tokens and not by the stored board. A token being dragged still occupies the
    /// cell it came from until it is dropped.
    /// </summary>
    private UIEMergeVehicle? VehicleOn(int cell)
    {
        foreach (var vehicle in _cMergeVehicles)
        {
            if (vehicle.BoardPosIndex == cell)
            {
                return vehicle;
            }
        }

        return null;
    }

    private void Bind(IDisposable subscription, UIEMergeVehicle vehicle)
    {
        // Two owners: the token ends the subscription when it despawns in the middle of a showing,
        // and the showing ends it for tokens still on the board. Without the first, a reused token
        // would report its drags twice.
        subscription.AddTo(vehicle.SpawnedDisposable);
        _bindDisposables?.Add(subscription);
    }

    /// <summary>Every cell idle, except <paramref name="own"/> (none when negative), which shows the dragged token's own colour.</summary>
    private void ColorCells(int own)
    {
        for (var cell = 0; cell < _cellImages.Count; cell++)
        {
            SetCellColor(cell, cell == own ? _originColor : _defaultColor);
        }
    }

    private void SetCellColor(int cell, Color color)
    {
        // An index out of range or a cell without an image is ignored, so callers need no checks
        // of their own.
        if (cell >= 0 && cell < _cellImages.Count && _cellImages[cell] is { } image)
        {
            image.Color = color;
        }
    }
}
