/*
 * Notes requested icon flights in one list, in call order, and animates nothing. Both overloads
 * store the same tuple, with a RectTransform start kept as a Transform.
 */
using Engine.Rendering;
using Engine.Scenes;
using Halvern.UI;
using R3;

namespace Halvern.Tests.Game.State;

/// <summary>A flying-icons layer that only notes each flight asked of it.</summary>
internal sealed class FakeFlyingItems : IFlyingItems
{
    public List<(Transform From, RectTransform To, Sprite? Sprite, int Amount, float Duration, float Radius)> Flights { get; } = new();

    /// <summary>
    /// The onOneItemReached command is neither kept nor executed, so effects that hang on an icon's
    /// arrival do not occur.
    /// </summary>
    public void AnimateItemsFly(Transform startTransform, RectTransform targetTransform, Sprite? sprite, int amount, float duration, float maxRadius, ReactiveCommand? onOneItemReached = null) =>
        Flights.Add((startTransform, targetTransform, sprite, amount, duration, maxRadius));

    public void AnimateItemsFly(RectTransform startTransform, RectTransform targetTransform, Sprite? sprite, int amount, float duration, float maxRadius, ReactiveCommand? onOneItemReached = null) =>
        Flights.Add((startTransform, targetTransform, sprite, amount, duration, maxRadius));
}
