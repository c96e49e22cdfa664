/*
 * Pages through continent cards, with _currentIndex as the one source of the page in view. The
 * arrows only write that index; its subscription runs OnPageChanged, which moves the preview
 * state, dots, arrows, camera and strip target, and Glide eases the strip towards the target on
 * each update. OnCreation works out the page range and step, which OnShowBegin relies on when it
 * picks the starting page, fills the cards and binds the input. Input bindings live in
 * ButtonsBindingsDisposables so that ClearButtonBindings can end them early, while the glide is
 * held in ShowtimeDisposables and is not stopped by it.
 */
using Engine.Animation;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Components;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// The window of the continent selection: a strip of continent cards paged with two arrows, page dots under
/// it, and the continent of the card in view previewed on the map with the camera on it. A card's go button
/// launches its continent; the back key asks for the exit popup.
/// </summary>
public sealed class UIWContinentSelection : UIWindow
{
    // Authored.
    internal Button? _leftButton;
    internal Button? _rightButton;
    internal RectTransform? _continentContentRt;
    internal List<UIEContinentPanel> _continentPanels = new();
    internal List<UIEContinentIndexIndicator> _indexIndicators = new();
    internal float _smoothTime = 0.3f;

    private readonly ReactiveProperty<int> _currentIndex = new(0);
    private MData? _mData;
    private MCamera? _mCamera;
    private MMeta? _mMeta;
    private MOfflineIncome? _mOfflineIncome;
    private CContinent[] _allContinents = [];
    /// <summary>
    /// The index subscription delivers only the new page, so the page being left is remembered here
    /// for OnPageChanged to deactivate.
    /// </summary>
    private int _prevIndex;
    /// <summary>
    /// Last page that has both a card and a continent; -1 when there is none, which makes the loops
    /// up to it do nothing.
    /// </summary>
    private int _maxIndex;
    private float _contentPosPerIndex;
    private float _contentTargetPos;
    /// <summary>
    /// Speed carried from one Glide call to the next, so a new target in mid-glide bends the
    /// movement instead of restarting it.
    /// </summary>
    private float _contentPosVelocity;
    private SceneObject? _leftButtonGO;
    private SceneObject? _rightButtonGO;

    /// <summary>The index of the continent in view.</summary>
    public ReadOnlyReactiveProperty<int> CurrentIndex => _currentIndex;

    public IReadOnlyList<UIEContinentPanel> ContinentPanels => _continentPanels;

    /// <summary>Sets each card's mark from whether its continent has offline income waiting.</summary>
    public void UpdateContinentsOfflineIncomeStatus()
    {
        // Without both managers the marks stay as they were.
        if (_mData == null || _mOfflineIncome == null)
        {
            return;
        }

        for (var i = 0; i < _continentPanels.Count && i < _allContinents.Length; i++)
        {
            var summary = _mData.GetSimplifiedContinentData(_allContinents[i]);
            _continentPanels[i].SetOfflineIndicator(summary != null && _mOfflineIncome.HasPendingOfflineIncome(summary));
        }
    }

    /// <summary>Ends the arrows, paging, go buttons and back key until the next show.</summary>
    public void ClearButtonBindings() => ButtonsBindingsDisposables.Clear();

    protected override async Task OnCreation()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mCamera = await Managers.ResolveAsync<MCamera>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mOfflineIncome = await Managers.ResolveAsync<MOfflineIncome>();
        _allContinents = _mMeta?.AllContinents ?? [];
        _maxIndex = _continentPanels.Count - 1;
        if (_continentPanels.Count != _allContinents.Length)
        {
            LogError($"{_continentPanels.Count} continent cards for {_allContinents.Length} continents; only the first of either are paged");
            // The shorter list sets the range: 5 cards for 4 continents give 3, so pages 0 to 3
            // are reachable and both lists can be indexed by page.
            _maxIndex = Math.Min(_continentPanels.Count, _allContinents.Length) - 1;
        }

        var spacing = _continentContentRt?.SceneObject.GetComponent<HorizontalLayout>()?.Spacing ?? 0f;
        // Measured on the first card alone, so paging relies on all cards having the same width.
        _contentPosPerIndex = _continentPanels.Count > 0 ? _continentPanels[0].SceneObject.RectTransform!.Rect.Width + spacing : 0f;
        _leftButtonGO = _leftButton?.SceneObject;
        _rightButtonGO = _rightButton?.SceneObject;
    }

    protected override void OnShowBegin()
    {
        // Set before the index is subscribed to, so OnPageChanged does not run for the starting
        // page; the calls below set up the strip, dots and arrows instead, and neither continent
        // state nor camera is touched.
        _currentIndex.Value = IndexOfLastSelected();
        _prevIndex = _currentIndex.Value;
        for (var i = 0; i <= _maxIndex; i++)
        {
            _continentPanels[i].AssignToContinent(_allContinents[i], ButtonsBindingsDisposables);
        }

        // Placed at once, so the window does not open with the strip sliding over from an earlier
        // page.
        SetContentIndexImmediate(_currentIndex.Value);
        SetIndexIndicator(_currentIndex.Value);
        UpdateLeftRightButtons(_currentIndex.Value);
        UpdateContinentsOfflineIncomeStatus();
        _leftButton?.Clicked
            .Subscribe(this, static (_, w) => w._currentIndex.Value = w._currentIndex.Value > 0 ? w._currentIndex.Value - 1 : 0)
            .AddTo(ButtonsBindingsDisposables);
        // The inner Max keeps the index at 0 when _maxIndex is -1. A press at either end writes
        // the same value, which a ReactiveProperty does not publish, so no page change follows.
        _rightButton?.Clicked
            .Subscribe(this, static (_, w) => w._currentIndex.Value = Math.Min(w._currentIndex.Value + 1, Math.Max(w._maxIndex, 0)))
            .AddTo(ButtonsBindingsDisposables);
        // A ReactiveProperty sends its current value on subscription; Skip(1) drops it so that
        // only real page changes get through.
        _currentIndex.Skip(1).Subscribe(this, static (index, w) => w.OnPageChanged(index)).AddTo(ButtonsBindingsDisposables);
        Observable.EveryUpdate().Subscribe(this, static (_, w) => w.Glide()).AddTo(ShowtimeDisposables);
    }

    /// <summary>
    /// The back key is bound only once the show has ended, and in the same set as the arrows, so a
    /// launch silences it too.
    /// </summary>
    protected override void OnShowEnd() => TryToOpenExitPopupOperation.RunOnBackActions(this)?.AddTo(ButtonsBindingsDisposables);

    /// <summary>
    /// Finds the page of the stored continent; an id that matches none of the paged continents
    /// gives the first page.
    /// </summary>
    private int IndexOfLastSelected()
    {
        var wanted = _mData?.LastSelectedContinent.Value;
        for (var i = 0; i <= _maxIndex; i++)
        {
            if (_allContinents[i].UniqueID == wanted)
            {
                return i;
            }
        }

        return 0;
    }

    private void OnPageChanged(int index)
    {
        // The old page is deactivated before the new one is previewed, so this change never puts
        // both in Preview, the state a card's go button requires.
        _allContinents[_prevIndex].State.Value = ContinentState.Inactive;
        _allContinents[index].State.Value = ContinentState.Preview;
        _prevIndex = index;
        SetContentIndexPos(index);
        SetIndexIndicator(index);
        UpdateLeftRightButtons(index);
        _mCamera?.SnapCameraToContinent(_allContinents[index]);
    }

    private void SetContentIndexImmediate(int index)
    {
        // Leftover speed from an interrupted glide would push the strip off its place on the next
        // update.
        _contentPosVelocity = 0f;
        SetContentIndexPos(index);
        if (_continentContentRt != null)
        {
            _continentContentRt.AnchoredPosition = _continentContentRt.AnchoredPosition with { X = _contentTargetPos };
        }
    }

    /// <summary>
    /// The strip moves left as the index grows: with a step of 640, page 2 has its target at -1280.
    /// </summary>
    private void SetContentIndexPos(int index) => _contentTargetPos = -index * _contentPosPerIndex;

    private void SetIndexIndicator(int index)
    {
        for (var i = 0; i < _indexIndicators.Count; i++)
        {
            _indexIndicators[i].SetSelected(i == index);
        }
    }

    /// <summary>
    /// Hides the arrow that has nowhere to go; with one page or none, both are hidden.
    /// </summary>
    private void UpdateLeftRightButtons(int index)
    {
        _leftButtonGO?.SetActive(index > 0);
        _rightButtonGO?.SetActive(index < _maxIndex);
    }

    private void Glide()
    {
        if (_continentContentRt == null)
        {
            return;
        }

        var position = _continentContentRt.AnchoredPosition;
        var x = Damping.SmoothDamp(position.X, _contentTargetPos, ref _contentPosVelocity, _smoothTime, GameTime.DeltaTime);
        _continentContentRt.AnchoredPosition = position with { X = x };
    }
}
