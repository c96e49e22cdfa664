using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Something a canvas draws on its object's rectangle: an image or a text.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers can hit this graphic (and so its object).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Whether masks above clip this graphic.</summary>
    public bool Maskable { get; set; } = true;

    public RectTransform RectTransform =>
        SceneObject.RectTransform ?? throw new InvalidOperationException($"Graphic '{Name}' needs a UI object.");

    /// <summary>Draws the graphic; the context carries the inherited opacity.</summary>
    internal abstract void Draw(UiDrawContext context);
}
