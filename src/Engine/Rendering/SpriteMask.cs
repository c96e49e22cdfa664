using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>While enabled, clips everything drawn below its object (its children and their children) to its sprite's rectangle.</summary>
public sealed class SpriteMask : Behaviour
{
    public Sprite? Sprite { get; set; }

    /// <summary>The world rectangle drawing is clipped to (the bounds of the sprite as placed).</summary>
    public Rect WorldRect => Sprite == null ? Bounds2D.At(Transform.Position) : Bounds2D.Place(Sprite.Bounds, Transform.LocalToWorld);

    /// <summary>The nearest live mask above <paramref name="transform"/>, or null.</summary>
    internal static SpriteMask? Above(Transform transform)
    {
        for (var t = transform.Parent; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is SpriteMask { IsActiveAndEnabled: true, Sprite: not null } mask)
                {
                    return mask;
                }
            }
        }

        return null;
    }
}
