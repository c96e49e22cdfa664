using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Utilities.AnimationCurves;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The full-screen layer where rewards fly to their counter: a burst of icons springs up around the start,
/// scatters and then streams into the target icon. Icons are pooled per sprite and never destroyed; every
/// flight holds a contiguous index range of its sprite's pool until it ends.
/// </summary>
public sealed class UIPFlyingItems : UIOnTopPanel, IFlyingItems
{
    public const int START_ITEMS_COUNT = 64;

    /// <summary>A flight lasts this many durations: the last icon may start a tenth late.</summary>
    private const float FLIGHT_LENGTH = 1.1f;

    /// <summary>Added to an arrived icon's progress so that it is not counted twice.</summary>
    private const float ARRIVED = 1337f;

    private const float MAX_START_DELAY = 0.1f;

    /// <summary>More icons than this would only cover the screen; a larger amount is read as this one.</summary>
    private const int MAX_AMOUNT = 1024;

    /// <summary>Authored: one icon, anchored at the panel's lower-left corner.</summary>
    internal SceneTemplate? _itemPrefab;

    /// <summary>Authored: an icon's progress to its blend towards the target.</summary>
    internal AnimationCurve _flightCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Authored: an icon's progress to its uniform scale.</summary>
    internal AnimationCurve _scaleCurve = AnimationCurve.Constant(0f, 1f, 1f);

    private readonly Dictionary<Sprite, ItemTypePool> _itemDictionary = new();
    private List<FlyingItemInfo>? _startItemList = new(START_ITEMS_COUNT);
    private Camera? _mainCamera;
    private Camera? _uiCamera;

    /// <summary>The icons made at creation, until the first sprite takes them.</summary>
    internal IReadOnlyList<FlyingItemInfo>? StartItems => _startItemList;

    internal IReadOnlyDictionary<Sprite, ItemTypePool> Pools => _itemDictionary;

    /// <summary>From a map object to another, both through the map camera.</summary>
    public void AnimateItemsFly(Transform startTransform, Transform targetTransform, Sprite? sprite, int amount, float duration, float maxRadius, ReactiveCommand? onOneItemReached = null) =>
        Fly(startTransform, _mainCamera, targetTransform, _mainCamera, sprite, amount, duration, maxRadius, onOneItemReached);

    /// <summary>From a map object (through the map camera) to a HUD icon (through the UI camera).</summary>
    public void AnimateItemsFly(Transform startTransform, RectTransform targetTransform, Sprite? sprite, int amount, float duration, float maxRadius, ReactiveCommand? onOneItemReached = null) =>
        Fly(startTransform, _mainCamera, targetTransform, _uiCamera, sprite, amount, duration, maxRadius, onOneItemReached);

    /// <summary>From one screen element to another, both through the UI camera.</summary>
    public void AnimateItemsFly(RectTransform startTransform, RectTransform targetTransform, Sprite? sprite, int amount, float duration, float maxRadius, ReactiveCommand? onOneItemReached = null) =>
        Fly(startTransform, _uiCamera, targetTransform, _uiCamera, sprite, amount, duration, maxRadius, onOneItemReached);

    /// <summary>
    /// Flies <paramref name="amount"/> − 1 icons from one viewport position to another: each bursts out to a
    /// point within <paramref name="maxRadius"/> panel widths of the start, then arrives between
    /// <paramref name="duration"/> and 1.1 × <paramref name="duration"/> seconds of game time later, firing
    /// <paramref name="onOneItemReached"/> as it lands.
    /// </summary>
    public void AnimateItemsFly(Vector2 startClipPos, Vector2 targetClipPos, Sprite? sprite, int amount, float duration, float maxRadius, ReactiveCommand? onOneItemReached = null)
    {
        if (sprite == null)
        {
            LogError("A flight without a sprite flies nothing");
            return;
        }

        if (_itemPrefab == null)
        {
            LogError("No icon to fly with");
            return;
        }

        // Fewer than one is read as one: no icon flies, the empty range is still held.
        amount = Math.Max(amount, 1);
        if (amount > MAX_AMOUNT)
        {
            LogWarning($"A flight of {amount - 1} icons flies {MAX_AMOUNT - 1}");
            amount = MAX_AMOUNT;
        }

        if (!IsOpen.Value)
        {
            Show(true).RunParallel();
        }

        Transform.SetAsLastSibling();
        var pool = PoolFor(sprite, amount);
        var range = Reserve(pool, sprite, amount);
        var size = SceneObject.RectTransform!.Rect.Size;
        var flight = new Flight(this, pool, range, startClipPos * size, targetClipPos * size, maxRadius * size.X, duration, onOneItemReached);
        flight.Start();
    }

    protected override async Task OnCreation()
    {
        _uiCamera = (await Managers.ResolveAsync<UIManager>())?.UiCamera;
        _mainCamera = (await Managers.ResolveAsync<MCamera>())?.MainCamera;
        if (_itemPrefab == null)
        {
            LogError("No icon to fly with");
            return;
        }

        for (var i = 0; i < START_ITEMS_COUNT; i++)
        {
            _startItemList!.Add(NewItem(null));
        }
    }

    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    /// <summary>The smallest power of two at least <paramref name="amount"/>.</summary>
    private static int PowerOfTwo(int amount) => (int)BitOperations.RoundUpToPowerOf2((uint)amount);

    private static void InsertInOrder(List<Int2> ranges, Int2 range)
    {
        var at = 0;
        while (at < ranges.Count && ranges[at].x <= range.x)
        {
            at++;
        }

        ranges.Insert(at, range);
    }

    /// <summary>The first index at which <paramref name="amount"/> − 1 icons fit with a free icon after them, or −1.</summary>
    private static int FindStart(ItemTypePool pool, int amount)
    {
        var ranges = pool.ActiveRanges;
        if (ranges.Count == 0)
        {
            return 0;
        }

        for (var i = 0; i < ranges.Count; i++)
        {
            var previousEnd = i == 0 ? 0 : ranges[i - 1].y;
            var nextStart = i + 1 < ranges.Count ? ranges[i + 1].x : pool.ItemList.Count - 1;
            if (ranges[i].x - previousEnd >= amount)
            {
                return previousEnd;
            }

            if (nextStart - ranges[i].y >= amount)
            {
                return ranges[i].y;
            }
        }

        return -1;
    }

    private static bool TryProject(Transform transform, Camera? camera, out Vector2 viewport)
    {
        var point = camera?.WorldToViewportPoint(transform.Position) ?? Vector3.Zero;
        viewport = new Vector2(point.X, point.Y);
        return camera != null;
    }

    private void Fly(Transform start, Camera? startCamera, Transform target, Camera? targetCamera, Sprite? sprite, int amount, float duration, float maxRadius, ReactiveCommand? onOneItemReached)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(target);
        if (!TryProject(start, startCamera, out var from) | !TryProject(target, targetCamera, out var to))
        {
            LogError("No camera to place the flight with; nothing flies");
            return;
        }

        AnimateItemsFly(from, to, sprite, amount, duration, maxRadius, onOneItemReached);
    }

    private ItemTypePool PoolFor(Sprite sprite, int amount)
    {
        if (_itemDictionary.TryGetValue(sprite, out var pool))
        {
            var held = 0;
            foreach (var range in pool.ActiveRanges)
            {
                held += range.y - range.x;
            }

            if (pool.ItemList.Count - held < amount)
            {
                ExpandItemList(pool.ItemList, sprite, amount);
            }

            return pool;
        }

        if (_startItemList != null)
        {
            foreach (var item in _startItemList)
            {
                item.Image.Sprite = sprite;
            }

            pool = new ItemTypePool(_startItemList);
            _startItemList = null;
            if (pool.ItemList.Count < amount)
            {
                ExpandItemList(pool.ItemList, sprite, amount);
            }
        }
        else
        {
            pool = new ItemTypePool(new List<FlyingItemInfo>(PowerOfTwo(amount)));
            ExpandItemList(pool.ItemList, sprite, amount);
        }

        _itemDictionary.Add(sprite, pool);
        return pool;
    }

    private Int2 Reserve(ItemTypePool pool, Sprite sprite, int amount)
    {
        int start;
        while ((start = FindStart(pool, amount)) < 0)
        {
            ExpandItemList(pool.ItemList, sprite, amount);
        }

        var range = new Int2(start, start + amount - 1);
        InsertInOrder(pool.ActiveRanges, range);
        return range;
    }

    private void ExpandItemList(List<FlyingItemInfo> items, Sprite sprite, int amount)
    {
        var count = PowerOfTwo(amount);
        for (var i = 0; i < count; i++)
        {
            items.Add(NewItem(sprite));
        }
    }

    private FlyingItemInfo NewItem(Sprite? sprite)
    {
        var image = _itemPrefab!.Instantiate<Image>(Transform) ?? throw new InvalidOperationException("The flying icon template has no image.");
        image.Sprite = sprite;
        image.SceneObject.SetActive(false);
        return new FlyingItemInfo(image);
    }

    /// <summary>One pooled icon.</summary>
    public sealed class FlyingItemInfo
    {
        public FlyingItemInfo(Image image)
        {
            Image = image;
            Trans = image.SceneObject.RectTransform!;
        }

        public RectTransform Trans { get; }

        /// <summary>The icon's scatter point in panel coordinates, drawn anew for every flight.</summary>
        public Vector2 LerpTarget { get; set; }

        /// <summary>Below 0 before its approach, 0 to 1 on its way, above 1 arrived (and then 1337 more).</summary>
        public float Progress { get; set; }

        internal Image Image { get; }
    }

    /// <summary>Every icon of one sprite, and the index ranges that running flights hold.</summary>
    public sealed class ItemTypePool
    {
        public ItemTypePool(List<FlyingItemInfo> itemList) => ItemList = itemList;

        /// <summary>In creation order; only ever grows.</summary>
        public List<FlyingItemInfo> ItemList { get; }

        /// <summary>A range (x, y) holds the indices x to y − 1; kept in ascending order of x.</summary>
        public List<Int2> ActiveRanges { get; } = new();
    }

    /// <summary>One burst: its icons' shared clock and where they fly from and to, stepped once per frame.</summary>
    private sealed class Flight
    {
        private readonly UIPFlyingItems _panel;
        private readonly ItemTypePool _pool;
        private readonly Int2 _range;
        private readonly Vector2 _start;
        private readonly Vector2 _target;
        private readonly float _radius;
        private readonly float _duration;
        private readonly ReactiveCommand? _onOneItemReached;
        private readonly AnimationCurve? _burstCurve = Curves.FastIn;
        private IDisposable? _frames;
        private float _t;
        private int _steppedFrame;

        public Flight(UIPFlyingItems panel, ItemTypePool pool, Int2 range, Vector2 start, Vector2 target, float radius, float duration, ReactiveCommand? onOneItemReached)
        {
            _panel = panel;
            _pool = pool;
            _range = range;
            _start = start;
            _target = target;
            _radius = radius;
            _duration = duration;
            _onOneItemReached = onOneItemReached;
        }

        public void Start()
        {
            for (var i = _range.x; i < _range.y; i++)
            {
                var item = _pool.ItemList[i];
                item.Progress = -MAX_START_DELAY * GameRandom.Value;
                item.LerpTarget = _start + (GameRandom.InsideUnitCircle * _radius);
                item.Trans.SceneObject.SetActive(true);
            }

            Step();
            _frames = Observable.EveryUpdate().Subscribe(this, static (_, flight) => flight.OnFrame());
            _panel.ShowtimeDisposables.Add(_frames);
        }

        private static float Clamped01(float value) => Math.Clamp(value, 0f, 1f);

        private void OnFrame()
        {
            if (GameTime.FrameCount == _steppedFrame)
            {
                return;
            }

            if (_t >= FLIGHT_LENGTH)
            {
                End();
                return;
            }

            Step();
        }

        private void Step()
        {
            _steppedFrame = GameTime.FrameCount;

            // A duration that is not positive lands every icon at once.
            var advance = _duration > 0 ? GameTime.DeltaTime / _duration : FLIGHT_LENGTH;
            _t += advance;
            var burst = Clamped01(_burstCurve?.Evaluate(_t) ?? _t);
            for (var i = _range.x; i < _range.y; i++)
            {
                var item = _pool.ItemList[i];
                if (item.Progress >= ARRIVED)
                {
                    continue;
                }

                item.Progress += advance;
                if (item.Progress > 1f)
                {
                    Land(item);
                    continue;
                }

                var f = Clamped01(_panel._flightCurve.Evaluate(item.Progress));
                var burstPoint = _start + ((item.LerpTarget - _start) * burst);
                var approach = item.LerpTarget + ((_target - item.LerpTarget) * f);
                item.Trans.AnchoredPosition = burstPoint + ((approach - burstPoint) * f);
                var scale = _panel._scaleCurve.Evaluate(item.Progress);
                item.Trans.LocalScale = new Vector3(scale, scale, scale);
            }
        }

        private void Land(FlyingItemInfo item)
        {
            _onOneItemReached?.Execute(Unit.Default);
            item.Progress += ARRIVED;
            item.Trans.SceneObject.SetActive(false);
        }

        /// <summary>
        /// Frees the range. An icon whose progress stopped at exactly 1 (it started the full tenth late) has
        /// not landed yet: it lands now rather than staying on screen for good.
        /// </summary>
        private void End()
        {
            for (var i = _range.x; i < _range.y; i++)
            {
                var item = _pool.ItemList[i];
                if (item.Progress < ARRIVED)
                {
                    Land(item);
                }
            }

            _pool.ActiveRanges.Remove(_range);
            _panel.ShowtimeDisposables.Remove(_frames!);
            _frames!.Dispose();
        }
    }
}
