using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The root of a UI drawn over the screen. A root canvas (one with no canvas above it) covers the whole
/// screen: its rectangle is the screen size divided by <see cref="ScaleFactor"/>, its lower-left corner at
/// the screen's. Without a <see cref="Camera"/> UI world coordinates are screen pixels; with one, the canvas
/// covers that camera's view (a pixel-space camera at the origin gives the same). Root canvases draw by <see cref="SortOrder"/>
/// (ties in the order they were enabled); inside one, objects draw in sibling order. A canvas below another
/// draws in its place in the hierarchy; switching it off hides its objects and takes them out of input.
/// Hit testing of a canvas's objects needs a <see cref="CanvasRaycaster"/> on the canvas's object.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
            {
                return;
            }

            _sortOrder = value;
            if (IsActiveAndEnabled)
            {
                SceneObject.Host.Ui.Reorder();
            }
        }
    }

    /// <summary>The camera a root canvas is seen through; none maps UI world units to screen pixels.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Layout units to screen pixels; set from the canvas scaler, 1 without one.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRoot => RootCanvas == this;

    /// <summary>The outermost canvas at or above this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    public RectTransform RectTransform =>
        SceneObject.RectTransform ?? throw new InvalidOperationException($"Canvas '{Name}' needs a UI object.");

    /// <summary>Maps UI world points of this canvas to screen pixels.</summary>
    public Matrix4x4 WorldToScreen => Camera.IsAlive() ? Camera!.WorldToScreen : Matrix4x4.Identity;

    /// <summary>The UI world point of this canvas under a screen point.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        if (!Camera.IsAlive())
        {
            return screen;
        }

        var world = Camera!.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(world.X, world.Y);
    }

    protected override void OnEnabled()
    {
        if (SceneObject.RectTransform == null)
        {
            Log.Error($"[Canvas]: '{Name}' is not a UI object; it draws nothing.", this);
            return;
        }

        SceneObject.Host.Ui.AddCanvas(this);
    }

    protected override void OnDisabled() => SceneObject.Host.Ui.RemoveCanvas(this);
}
