using Engine.Rendering;
using Engine.Scenes;
using R3;

namespace Halvern.UI;

/// <summary>What the reward effects ask of the flying-icons layer: a burst of icons from a map object or a screen element to a HUD icon.</summary>
public interface IFlyingItems
{
    /// <summary>From a map object (through the map camera) to a HUD icon; flies <paramref name="amount"/> − 1 icons.</summary>
    void AnimateItemsFly(Transform startTransform, RectTransform targetTransform, Sprite? sprite, int amount, float duration, float maxRadius, ReactiveCommand? onOneItemReached = null);

    /// <summary>From one screen element to another; flies <paramref name="amount"/> − 1 icons.</summary>
    void AnimateItemsFly(RectTransform startTransform, RectTransform targetTransform, Sprite? sprite, int amount, float duration, float maxRadius, ReactiveCommand? onOneItemReached = null);
}
