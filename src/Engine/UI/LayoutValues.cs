using Engine.Scenes;

namespace Engine.UI;

/// <summary>The smallest, wanted and share-of-spare sizes of an object along one axis.</summary>
internal readonly record struct LayoutValues(float Min, float Preferred, float Flexible)
{
    /// <summary>The combined values of the live layout items on the object (largest of each).</summary>
    public static LayoutValues Of(RectTransform rect, int axis)
    {
        float min = 0, preferred = 0, flexible = 0;
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutItem item && components[i] is Behaviour { IsActiveAndEnabled: true })
            {
                var v = item.GetLayout(axis);
                min = MathF.Max(min, v.Min);
                preferred = MathF.Max(preferred, v.Preferred);
                flexible = MathF.Max(flexible, v.Flexible);
            }
        }

        return new LayoutValues(min, MathF.Max(min, preferred), flexible);
    }
}
