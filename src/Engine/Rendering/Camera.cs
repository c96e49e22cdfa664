using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera looking along its transform's forward axis (+z unturned): smaller z is nearer.
/// <see cref="OrthographicSize"/> is half the visible height in world units; the aspect follows the screen
/// unless set. Screen points are pixels with the origin at the bottom-left and y up; viewport points run
/// 0..1 over the screen; the z of both is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _orthographicSize = 5f;
    private float? _aspect;

    /// <summary>Half the visible height in world units (at least a tiny positive value).</summary>
    public float OrthographicSize
    {
        get => PixelSpace ? ScreenHeight * 0.5f : _orthographicSize;
        set => _orthographicSize = Math.Max(1e-4f, value);
    }

    /// <summary>Width over height of the view: the screen's unless set.</summary>
    public float Aspect
    {
        get => PixelSpace || _aspect == null ? (float)ScreenWidth / ScreenHeight : _aspect.Value;
        set => _aspect = value > 0 ? value : null;
    }

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Fill the screen with <see cref="BackgroundColor"/> before drawing.</summary>
    public bool ClearBackground { get; set; } = true;

    /// <summary>Cameras draw in ascending depth.</summary>
    public int Depth { get; set; }

    /// <summary>Layers of the objects this camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Layers (among those it draws) whose colliders take pointer events through this camera.</summary>
    public LayerMask EventMask { get; set; } = LayerMask.Everything;

    /// <summary>
    /// The UI camera's mode: one world unit per screen pixel, with world (0, 0) at the screen's bottom-left
    /// corner (plus the transform's position), so a canvas laid out in pixels maps straight to the screen.
    /// </summary>
    public bool PixelSpace { get; set; }

    public int ScreenWidth => SceneObject.Host.ScreenWidth;

    public int ScreenHeight => SceneObject.Host.ScreenHeight;

    /// <summary>The world direction the camera looks along.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Transform.Rotation);

    /// <summary>Half the visible width and height in world units.</summary>
    public Vector2 HalfExtents => new(OrthographicSize * Aspect, OrthographicSize);

    /// <summary>The world rectangle in view (the bounds of the view when the camera is turned).</summary>
    public Rect CullingRect
    {
        get
        {
            var bounds = new RectBuilder();
            for (var corner = 0; corner < 4; corner++)
            {
                var p = ViewportToWorldPoint(new Vector3(corner & 1, corner >> 1, 0));
                bounds.Add(new Vector2(p.X, p.Y));
            }

            return bounds.ToRect();
        }
    }

    /// <summary>Maps world points to screen pixels (the matrix form of <see cref="WorldToScreenPoint"/>).</summary>
    public Matrix4x4 WorldToScreen
    {
        get
        {
            var half = HalfExtents;
            return Matrix4x4.CreateTranslation(-ViewOrigin)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation))
                * Matrix4x4.CreateScale(ScreenWidth / (2 * half.X), ScreenHeight / (2 * half.Y), 1f)
                * Matrix4x4.CreateTranslation(ScreenWidth * 0.5f, ScreenHeight * 0.5f, 0f);
        }
    }

    /// <summary>Forgets a set aspect: the view follows the screen again.</summary>
    public void ResetAspect() => _aspect = null;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world - ViewOrigin, Quaternion.Inverse(Transform.Rotation));
        var half = HalfExtents;
        return new Vector3((view.X / (2 * half.X)) + 0.5f, (view.Y / (2 * half.Y)) + 0.5f, view.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtents;
        var view = new Vector3((viewport.X - 0.5f) * 2 * half.X, (viewport.Y - 0.5f) * 2 * half.Y, viewport.Z);
        return ViewOrigin + Vector3.Transform(view, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * ScreenWidth, v.Y * ScreenHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / ScreenWidth, screen.Y / ScreenHeight, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / ScreenWidth, screen.Y / ScreenHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * ScreenWidth, viewport.Y * ScreenHeight, viewport.Z);

    /// <summary>The ray from the camera's plane at the screen point, along the view direction.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => new(ScreenToWorldPoint(new Vector3(screen, 0)), Forward);

    protected override void OnEnabled() => SceneObject.Host.WorldRenderer.Add(this);

    protected override void OnDisabled() => SceneObject.Host.WorldRenderer.Remove(this);

    /// <summary>The world point at the centre of the view.</summary>
    private Vector3 ViewOrigin => PixelSpace ? Transform.Position + new Vector3(ScreenWidth * 0.5f, ScreenHeight * 0.5f, 0) : Transform.Position;
}
