using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The root of a UI drawn over the screen. A root canvas (one with no canvas above it) covers the whole
/// screen: its rectangle is the screen size divided by <see cref="ScaleFactor"/>, its lower-left corner at
/// the screen's, so UI world coordinates are screen pixels. Root canvases draw by <see cref="SortOrder"/>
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
            if (IsActiveAndEnabled && IsRoot)
            {
                SceneObject.Host.Ui.Reorder(this);
            }
        }
    }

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
