using System.Collections;
using System.Numerics;
using Engine.Scenes;
using Engine.Timing;
using Halvern.Components;
using Halvern.Interfaces;
using Halvern.Utilities.AnimationCurves;
using Orlick.Utilities;

namespace Halvern.AppManagers;

/// <summary>The camera's scripted moves and zooms, continent entry and the selection look.</summary>
public sealed partial class MCamera
{
    /// <summary>The camera always stands here on the z axis once a scripted move has placed it.</summary>
    private const float CAMERA_Z = -20f;
    private const float SAME_POINT_SQUARED = 0.00001f * 0.00001f;
    private const float CONTINENT_FLY_SECONDS = 3.5f;
    private const float CONTINENT_JUMP_SECONDS = 0.1f;
    private const float SNAP_SECONDS = 1f;
    private const float POPUP_FOCUS_SECONDS = 0.5f;
    private const float SELECTION_FADE_SECONDS = 1f;

    /// <summary>Moves and zooms together (the move never clamped nor cancellable), then calls <paramref name="onComplete"/>.</summary>
    public void MoveAndZoomSmoothlyTo(Vector2 targetPos, float targetZoom, float duration, bool clamp, Action? onComplete = null)
    {
        StopAllMoves();
        Run(Together(LerpMoveTo(targetPos, duration, false, false), LerpZoomTo(targetZoom, duration, clamp), onComplete), _camMoveDisposable);
    }

    /// <summary>Ignored while the camera is controlled; a cancellable move stops at the next pan or pinch.</summary>
    public void MoveSmoothlyTo(Vector2 targetPos, float duration, bool clamp, bool isCancellable = false)
    {
        if (CameraIsControlled)
        {
            return;
        }

        StopAllMoves();
        var move = Run(LerpMoveTo(targetPos, duration, clamp, isCancellable), _camMoveDisposable);
        if (isCancellable)
        {
            _cancellableCamMoveDisposable.Add(move);
        }
    }

    /// <summary>Nothing in the game calls it: scripted zooms come with a move.</summary>
    public void ZoomSmoothlyTo(float targetZoom, float duration, bool clamp)
    {
        StopAllMoves();
        Run(LerpZoomTo(targetZoom, duration, clamp), _camMoveDisposable);
    }

    /// <summary>Moves the camera the least distance that lets the popup, standing on the anchor, fit its limit zone.</summary>
    public void MoveSmoothlyToInGamePopup(IFocusablePopup popup, Vector3 anchor)
    {
        ArgumentNullException.ThrowIfNull(popup);
        var area = (popup.PivotParent.Parent as RectTransform)?.Rect.Size ?? Vector2.One;
        var (w, h) = (Math.Max(area.X, 1e-4f), Math.Max(area.Y, 1e-4f));
        var origin = World(0f, 0f);
        var size = World(popup.SizeRect.Rect.Width / w, popup.SizeRect.Rect.Height / h) - origin;
        var zone = popup.LimitZone;
        var mR = World(-zone.OffsetMax.X / w, 0f).X - origin.X;
        var mL = World(zone.OffsetMin.X / w, 0f).X - origin.X;
        var mT = World(0f, -zone.OffsetMax.Y / h).Y - origin.Y;
        var mB = World(0f, zone.OffsetMin.Y / h).Y - origin.Y;

        var s = _cameraOrthoSize.Value;
        var halfWidth = s * _mainCamera!.Aspect;
        var camera = CamTrans.Position;
        var x = camera.X;
        var y = camera.Y;
        if (anchor.X + (size.X / 2) > camera.X + halfWidth - mR)
        {
            x = anchor.X - halfWidth + (size.X / 2) + mR;
        }
        else if (anchor.X - (size.X / 2) < camera.X - halfWidth + mL)
        {
            x = anchor.X + halfWidth - (size.X / 2) - mL;
        }

        if (anchor.Y + size.Y > camera.Y + s - mT)
        {
            y = anchor.Y - s + size.Y + mT;
        }
        else if (anchor.Y < camera.Y - s + mB)
        {
            y = anchor.Y + s - mB;
        }

        MoveSmoothlyTo(new Vector2(x, y), POPUP_FOCUS_SECONDS, true);
    }

    /// <summary>Flies to the point at the continent's default zoom; the continent's limits and bounds apply once it has arrived.</summary>
    public void SetCameraParamsAndZoomToContinent(CContinent continent, Vector2 targetPos, bool withAnimation)
    {
        ArgumentNullException.ThrowIfNull(continent);
        MoveAndZoomSmoothlyTo(targetPos, continent.DefaultZoom, withAnimation ? CONTINENT_FLY_SECONDS : CONTINENT_JUMP_SECONDS, false, () =>
        {
            _minMaxZoomSize = CheckedZoomLimits(continent.MinMaxZoomSize, $"continent {continent.UniqueID}");
            _cameraBoundsRect = continent.CameraBoundsRect;
        });
        SetMaterialsToSelection(false);
    }

    /// <summary>Frames the continent as the continent selection shows it.</summary>
    public void SnapCameraToContinent(CContinent continent)
    {
        ArgumentNullException.ThrowIfNull(continent);
        var centre = continent.SelectionCentrePosition?.Position ?? continent.Transform.Position;
        MoveAndZoomSmoothlyTo(new Vector2(centre.X, centre.Y), continent.SelectionZoom, SNAP_SECONDS, false);
    }

    /// <summary>Enters or leaves the selection look: the borders fade out or in over a second that no camera move stops.</summary>
    public void SetMaterialsToSelection(bool selection)
    {
        _isInSelection = selection;
        _materialFadeDisposable.Clear();
        var material = _borderSdfMaterial;
        if (material == null)
        {
            return;
        }

        void Write(float v) => material.SetFloat(FADE_OUT_FACTOR_ID, selection ? v : 1f - v);
        var curve = Curves.EaseInOut;
        var fade = curve != null ? CorCol.LerpValue01(SELECTION_FADE_SECONDS, curve, Write) : CorCol.LerpValue01(SELECTION_FADE_SECONDS, Write);
        Run(fade, _materialFadeDisposable);
    }

    /// <summary>The frame-stepped move of the camera's position to <paramref name="targetPos"/> along the ease-in-out curve.</summary>
    public IEnumerator LerpMoveTo(Vector2 targetPos, float duration, bool clamp, bool isCancellable)
    {
        var from = CamTrans.Position with { Z = CAMERA_Z };
        var target = new Vector3(targetPos, CAMERA_Z);
        var dx = from.X - target.X;
        var dy = from.Y - target.Y;
        if ((dx * dx) + (dy * dy) < SAME_POINT_SQUARED)
        {
            yield break;
        }

        var t = 0f;
        do
        {
            t += GameTime.DeltaTime / duration;
            var position = from + ((target - from) * Eased(t));
            CamTrans.Position = clamp ? ClampPositionInBounds(position) : position;
            if (!isCancellable)
            {
                CameraIsControlled = true;
            }

            CameraIsMoved = true;
            yield return null;
        }
        while (t < 1f);

        CamTrans.Position = clamp ? ClampPositionInBounds(target) : target;
        if (!isCancellable)
        {
            CameraIsControlled = false;
        }

        CameraIsMoved = false;
    }

    /// <summary>The frame-stepped change of the zoom to <paramref name="camSize"/>; it always takes control of the camera.</summary>
    public IEnumerator LerpZoomTo(float camSize, float duration, bool clamp)
    {
        var start = _cameraOrthoSize.Value;
        var t = 0f;
        do
        {
            t += GameTime.DeltaTime / duration;
            _cameraOrthoSize.Value = start + ((camSize - start) * Eased(t));
            if (clamp)
            {
                CamTrans.Position = ClampPositionInBounds(CamTrans.Position);
            }

            CameraIsControlled = true;
            yield return null;
        }
        while (t < 1f);

        _cameraOrthoSize.Value = camSize;
        CameraIsControlled = false;
    }

    private static float Eased(float t) => Math.Clamp(Curves.EaseInOut?.Evaluate(t) ?? t, 0f, 1f);

    /// <summary>Steps both routines frame by frame until each has ended, then calls <paramref name="onComplete"/>.</summary>
    private static IEnumerator Together(IEnumerator first, IEnumerator second, Action? onComplete)
    {
        var firstRuns = true;
        var secondRuns = true;
        while (true)
        {
            firstRuns = firstRuns && first.MoveNext();
            secondRuns = secondRuns && second.MoveNext();
            if (!firstRuns && !secondRuns)
            {
                break;
            }

            yield return null;
        }

        onComplete?.Invoke();
    }

    private IDisposable Run(IEnumerator routine, R3.CompositeDisposable holder)
    {
        var running = routine.RunOn(this);
        holder.Add(running);
        return running;
    }

    private void StopAllMoves()
    {
        _camMoveDisposable.Clear();
        _cancellableCamMoveDisposable.Clear();
    }

    private Vector3 World(float viewportX, float viewportY) => _mainCamera!.ViewportToWorldPoint(new Vector3(viewportX, viewportY, 0f));
}
