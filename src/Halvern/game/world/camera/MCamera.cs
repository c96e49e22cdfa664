/*
 * Drives the map camera from one reactive zoom value, _cameraOrthoSize. ManagerInitialization puts
 * the continent-selection limits in force, resolves the other managers, then binds the input
 * catcher and subscribes to the zoom and to the frame update. Each zoom value passes through
 * ApplyZoom to the camera, the border material and the ambience volume, so a size written straight
 * to the camera would miss the other two. The catcher's handlers share _dragAccumulator to tell a
 * tap from a drag, while FrameStep turns the distance between two fingers into zoom ratios.
 * OnManagerDisable clears the move and fade subscriptions and takes the handlers off the catcher.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;
using Orlick.Utilities;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The map's orthographic camera: its zoom as a reactive value, the bounds it keeps to, pans and pinches
/// from the input catcher, taps on roads, scripted moves and zooms, the culling rectangle of the vehicle
/// world's drawing, and the map's gameplay and continent-selection looks.
/// </summary>
public sealed partial class MCamera : Manager<MCamera>
{
    /// <summary>A press whose net movement stays below this (in pixels, squared) is a tap.</summary>
    private const float TAP_MOVEMENT_SQUARED = 900f;

    private static readonly string SCALE_ID = Shader.SdfScaleProperty;
    private static readonly string FADE_OUT_FACTOR_ID = Shader.FadeOutFactorProperty;

    public Camera? _mainCamera;
    public Triggerable? _inputCatcher;
    public Vector2 _minMaxContinentSelectZoomSize = new(5f, 50f);
    public Rect _continentSelectCameraBoundsRect = new(-100f, -100f, 200f, 200f);
    public float _panSpeed = 1f;
    public float _zoomSpeed = 1f;
    public Material? _borderSdfMaterial;

    /// <summary>A scripted move or zoom owns the camera; gestures and new uncancellable moves are refused.</summary>
    public bool CameraIsControlled;

    /// <summary>A scripted position move is running.</summary>
    public bool CameraIsMoved;

    public Camera? UiCamera;
    public float _cullingBoundsWidthExtension = 0.3f;
    public float _cullingBoundsHeightExtension = 0.1f;
    public Vector2 CamMinCullingBound;
    public Vector2 CamMaxCullingBound;

    /// <summary>
    /// The starting 5 is only a placeholder until ManagerInitialization copies in the camera's own
    /// size.
    /// </summary>
    private readonly ReactiveProperty<float> _cameraOrthoSize = new(5f);
    private readonly CompositeDisposable _camMoveDisposable = new();
    private readonly CompositeDisposable _cancellableCamMoveDisposable = new();
    private readonly CompositeDisposable _materialFadeDisposable = new();
    private Transform? _camT;
    /// <summary>
    /// The finger distance of the previous frame; 0 means no pinch is under way, so the next
    /// distance is recorded without zooming.
    /// </summary>
    private float _lastFingerDistance;
    private Vector2 _minMaxZoomSize;
    private Rect _cameraBoundsRect;
    private bool _isInSelection;
    private int _roadClickColliderLM;
    private MSound? _mSound;
    private UIManager? _uiManager;
    private Configs.SkinsConfig? _skins;
    /// <summary>
    /// Signed pixel movement since the press, shared by the four input handlers.
    /// </summary>
    private Vector2 _dragAccumulator;

    public Camera? MainCamera => _mainCamera;

    public Triggerable? InputCatcher => _inputCatcher;

    /// <summary>The current zoom: the orthographic half-height in world units.</summary>
    public ReactiveProperty<float> CurrentZoom => _cameraOrthoSize;

    /// <summary>
    /// Looked up on first use and then kept, so the main camera must be assigned before the first
    /// read.
    /// </summary>
    public Transform CamTrans => _camT ??= _mainCamera!.Transform;

    /// <summary>The zoom limits (minimum, maximum) in force now.</summary>
    public Vector2 MinMaxZoomSize => _minMaxZoomSize;

    /// <summary>The bounds the view is kept inside now.</summary>
    public Rect CameraBoundsRect => _cameraBoundsRect;

    public bool IsInSelection => _isInSelection;

    protected override async Task ManagerInitialization()
    {
        if (_mainCamera == null)
        {
            Engine.Log.Error("[CameraManager]: Main camera is not assigned", this);
            AbortRegistration();
            return;
        }

        // Set before the first await, so the limits and bounds already hold values while the other
        // managers are being resolved.
        _minMaxZoomSize = CheckedZoomLimits(_minMaxContinentSelectZoomSize, "the continent selection");
        _cameraBoundsRect = _continentSelectCameraBoundsRect;
        _borderSdfMaterial?.SetFloat(FADE_OUT_FACTOR_ID, 0f);

        _mSound = await Managers.ResolveAsync<MSound>();
        _uiManager = await Managers.ResolveAsync<UIManager>();
        var config = await Managers.ResolveAsync<MConfig>();
        _roadClickColliderLM = config?.Core.RoadClicksLM ?? 0;
        var data = await Managers.ResolveAsync<MData>();
        // The manager may have been disabled during the awaits. Handlers bound after
        // OnManagerDisable had run would stay on the catcher, so nothing is wired in that case.
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (data != null && config != null)
        {
            // Must be set before the subscription below, which delivers the current scheme at once
            // and reads the skins.
            _skins = config.Skins;
            data.CurrentColorSchemeId.Subscribe(this, static (id, m) => m._mainCamera!.BackgroundColor = m._skins!.ColorSchemeOf(id).WaterColor)
                .AddTo(LifetimeDisposables);
        }

        BindInputCatcher();
        // The camera's size is copied in before ApplyZoom is subscribed. Subscribing delivers the
        // current value at once, so in the other order the camera would be overwritten with the
        // field's initial 5.
        _cameraOrthoSize.Value = _mainCamera.OrthographicSize;
        _cameraOrthoSize.Subscribe(this, static (v, m) => m.ApplyZoom(v)).AddTo(LifetimeDisposables);
        Observable.EveryUpdate().Subscribe(this, static (_, m) => m.FrameStep()).AddTo(LifetimeDisposables);
    }

    protected override void OnManagerDisable()
    {
        _camMoveDisposable.Clear();
        _cancellableCamMoveDisposable.Clear();
        _materialFadeDisposable.Clear();
        // The catcher may be destroyed before this manager is disabled, so it is checked for life
        // and not only for null.
        if (_inputCatcher.IsAlive())
        {
            _inputCatcher!.RemoveTrigger(UiEventKind.PointerDown);
            _inputCatcher.RemoveTrigger(UiEventKind.BeginDrag);
            _inputCatcher.RemoveTrigger(UiEventKind.Drag);
            _inputCatcher.RemoveTrigger(UiEventKind.PointerUp);
        }
    }

    /// <summary>Limits whose minimum lies above their maximum would make every clamp fail: they are swapped.</summary>
    private Vector2 CheckedZoomLimits(Vector2 limits, string owner)
    {
        // Equal limits pass unchanged; ApplyZoom handles an empty range itself. Limits of (50, 5)
        // come back as (5, 50).
        if (limits.X <= limits.Y)
        {
            return limits;
        }

        LogError($"The zoom limits of {owner} have their minimum {limits.X} above their maximum {limits.Y}; they are swapped.");
        return new Vector2(limits.Y, limits.X);
    }

    private void BindInputCatcher()
    {
        if (_inputCatcher == null)
        {
            LogError("No input catcher: the map takes no pans, pinches or taps.");
            return;
        }

        _dragAccumulator = Vector2.Zero;
        _inputCatcher.SetTrigger(UiEventKind.PointerDown, _ => _dragAccumulator = Vector2.Zero);

        // The movement before the drag threshold was passed counts too, so the sum is the net movement since the press.
        _inputCatcher.SetTrigger(UiEventKind.BeginDrag, e => _dragAccumulator = e.Position - e.Delta - e.PressPosition);
        // Adds each delta to the sum that BeginDrag started without its own delta. With a press at
        // x 100 and a drag beginning at x 112 with delta 4, the sum starts at 8, and a drag event
        // of delta 4 brings it to 12.
        _inputCatcher.SetTrigger(UiEventKind.Drag, e =>
        {
            _dragAccumulator += e.Delta;
            HandlePanGesture(e);
        });
        // Popups close on each release, after a drag as well as a tap. Only the road click depends
        // on the distance: a net move of (20, 20) gives 800 and is a tap, while (30, 0) gives 900
        // and is not.
        _inputCatcher.SetTrigger(UiEventKind.PointerUp, e =>
        {
            HideAllInGamePopups();
            if (_dragAccumulator.LengthSquared() < TAP_MOVEMENT_SQUARED)
            {
                HandleOnRoadClick(e);
            }
        });
    }

    private void ApplyZoom(float v)
    {
        _mainCamera!.OrthographicSize = v;
        _borderSdfMaterial?.SetFloat(SCALE_ID, Math.Clamp(v, 0f, 14f));
        var (min, max) = (_minMaxZoomSize.X, _minMaxZoomSize.Y);
        // The position in the zoom range, 0 at the closest size and 1 at the farthest, so the
        // ambience fades as the view widens. With limits 5 to 50, a size of 14 gives 9 / 45 = 0.2
        // and a volume of 0.8. An empty range counts as closest, which avoids dividing by zero.
        var a = max > min ? Math.Clamp((v - min) / (max - min), 0f, 1f) : 0f;
        _mSound?.SetAmbienceVolume(1f - a);
    }

    private void FrameStep()
    {
        // During continent selection neither the pinch nor the culling rectangle is updated.
        if (_isInSelection)
        {
            return;
        }

        var input = SceneObject.Host.Input;
        // A scripted move resets the pinch just as lifting a finger does, so the first frame
        // afterwards cannot zoom by a ratio against an old distance.
        if (input.PointersDown >= 2 && !CameraIsControlled)
        {
            var d = FirstTwoTouchesDistance(input);
            if (_lastFingerDistance > 0)
            {
                // The factor is the change since the last frame: fingers going from 200 to 220
                // pixels apart give 1.1.
                HandleZoomGesture(d / _lastFingerDistance);
            }

            _lastFingerDistance = d;
        }
        else
        {
            _lastFingerDistance = 0;
        }

        CalculateCullingBounds();
    }

    /// <summary>
    /// Scans the pointers in id order and measures between the first two that are down, ignoring
    /// further ones. Fewer than two give 0, which FrameStep treats as no earlier distance.
    /// </summary>
    private static float FirstTwoTouchesDistance(InputDevice input)
    {
        Vector2? first = null;
        for (var id = 0; id < InputDevice.MaxPointers; id++)
        {
            ref readonly var p = ref input.Pointer(id);
            if (!p.IsDown)
            {
                continue;
            }

            if (first == null)
            {
                first = p.Position;
            }
            else
            {
                return Vector2.Distance(first.Value, p.Position);
            }
        }

        return 0;
    }
}
