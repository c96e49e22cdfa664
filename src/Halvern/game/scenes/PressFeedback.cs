using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orlick.Core.UI;
using Orlick.Utilities;

namespace Halvern.Scenes;

/// <summary>Every button of a composed graph shrinks while it is pressed and grows back when let go, about its centre.</summary>
internal static class PressFeedback
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Gives each button under <paramref name="root"/>, inactive ones included, its press scaling; buttons that have one keep it.</summary>
    public static void AddBelow(RectTransform root)
    {
        foreach (var button in root.SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            Add(button);
        }
    }

    private static void Add(Button button)
    {
        // The procedural button scales itself on press.
        var target = button.SceneObject;
        if (button is PIButton || target.GetComponent<UIButtonScaleOnPress>() != null)
        {
            return;
        }

        if (target.RectTransform is { } rect)
        {
            CentrePivot(rect);
        }

        target.AddComponent<UIButtonScaleOnPress>().Reset();
    }

    /// <summary>Moves the pivot, about which the scale shrinks, to the middle; the rectangle keeps its place.</summary>
    internal static void CentrePivot(RectTransform rect)
    {
        var (min, max) = (rect.OffsetMin, rect.OffsetMax);
        rect.Pivot = Centre;
        rect.OffsetMin = min;
        rect.OffsetMax = max;
    }
}
