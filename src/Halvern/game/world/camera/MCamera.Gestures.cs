using System.Numerics;
using Engine.Input;
using Halvern.Components;
using Halvern.Interfaces;

namespace Halvern.AppManagers;

/// <summary>The camera's gestures, bounds, road taps and culling rectangle.</summary>
public sealed partial class MCamera
{
    private const float ROAD_RAY_LENGTH = 100f;

    /// <summary>Pans by the pointer's movement of this event, kept inside the bounds.</summary>
    public void HandlePanGesture(UiEvent pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        if (_isInSelection || CameraIsControlled)
        {
            return;
        }

        StopCancellableMove();
        HideAllInGamePopups();
        var viewport = _mainCamera!.ScreenToViewportPoint(new Vector3(pointer.Delta, 0f));
        var s = _cameraOrthoSize.Value;
        var a = _mainCamera.Aspect;
        var position = CamTrans.LocalPosition + new Vector3(viewport.X * a * _panSpeed * s, viewport.Y * _panSpeed * s, 0f);
        CamTrans.LocalPosition = ClampPositionInBounds(position);
    }

    /// <summary>Zooms by the ratio of this frame's two-finger distance to the last frame's: spreading zooms in.</summary>
    public void HandleZoomGesture(float deltaScale)
    {
        if (CameraIsControlled || _isInSelection)
        {
            return;
        }

        StopCancellableMove();
        HideAllInGamePopups();
        var zoom = _cameraOrthoSize.Value - ((deltaScale - 1f) * _zoomSpeed);
        _cameraOrthoSize.Value = Math.Clamp(zoom, _minMaxZoomSize.X, _minMaxZoomSize.Y);
        CamTrans.LocalPosition = ClampPositionInBounds(CamTrans.LocalPosition);
    }

    /// <summary>Hides the in-game popups; it can be bound to a pointer event of its own.</summary>
    public void HandleTapGesture(UiEvent pointer) => HideAllInGamePopups();

    /// <summary>Fires the click of the road whose tap box lies under the pointer, if any.</summary>
    public void HandleOnRoadClick(UiEvent pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        var ray = _mainCamera!.ScreenPointToRay(pointer.Position);
        if (!SceneObject.Host.Physics.RayCast(ray, ROAD_RAY_LENGTH, _roadClickColliderLM, out var hit))
        {
            return;
        }

        hit.Collider.Transform.Parent?.SceneObject.GetComponent<CPairedRoad>()?.OnClicked.Execute(R3.Unit.Default);
    }

    public void HideAllInGamePopups() => _uiManager?.HideAllPanelsOfType<IInGamePopup>();

    /// <summary>
    /// The position moved so that the view lies inside the bounds: x from the right edge, else the left;
    /// y from the top, else the bottom. A view wider or taller than the bounds keeps to the right or top edge.
    /// </summary>
    public Vector3 ClampPositionInBounds(Vector3 targetPos)
    {
        var s = _cameraOrthoSize.Value;
        var halfWidth = s * _mainCamera!.Aspect;
        var b = _cameraBoundsRect;
        var x = targetPos.X;
        var y = targetPos.Y;
        if (x + halfWidth > b.X + b.Width)
        {
            x = b.X + b.Width - halfWidth;
        }
        else if (x - halfWidth < b.X)
        {
            x = b.X + halfWidth;
        }

        if (y + s > b.Y + b.Height)
        {
            y = b.Y + b.Height - s;
        }
        else if (y - s < b.Y)
        {
            y = b.Y + s;
        }

        return new Vector3(x, y, targetPos.Z);
    }

    /// <summary>The view widened by the extensions on each side; the vehicle world draws only what lies in it.</summary>
    public void CalculateCullingBounds()
    {
        var s = _cameraOrthoSize.Value;
        var halfWidth = s * _mainCamera!.Aspect * (1f + _cullingBoundsWidthExtension);
        var halfHeight = s * (1f + _cullingBoundsHeightExtension);
        var p = CamTrans.Position;
        CamMinCullingBound = new Vector2(p.X - halfWidth, p.Y - halfHeight);
        CamMaxCullingBound = new Vector2(p.X + halfWidth, p.Y + halfHeight);
    }

    /// <summary>Whether the point lies in the culling rectangle, edges included.</summary>
    public bool IsInCullingBounds(Vector3 point) =>
        point.X >= CamMinCullingBound.X && point.X <= CamMaxCullingBound.X && point.Y >= CamMinCullingBound.Y && point.Y <= CamMaxCullingBound.Y;

    private void StopCancellableMove()
    {
        if (CameraIsMoved)
        {
            _cancellableCamMoveDisposable.Clear();
        }
    }
}
