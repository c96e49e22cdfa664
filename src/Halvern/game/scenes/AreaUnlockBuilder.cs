/*
 * Builds the widget tree shown at a locked area or region and fills a CAreaUnlock with references
 * to its parts, buttons, labels and progress bar. Build makes four sibling parts under one root:
 * locked, unlock for a price, unlock for free, and the running timer with its skip button. The
 * parts come out hidden and nothing here picks one, so whoever holds the returned component has to
 * activate the right part. Button adds the press area, Plate and Picture the sprites, PriceButton
 * a priced face and TimerDisplay the countdown.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.Components;
using Halvern.UI;
using Orlick.Utilities;

namespace Halvern.Scenes;

/// <summary>
/// Builds the lock and unlock widgets of an area or a region: each of the four parts starts hidden, for the
/// area view shows exactly the one of the current state.
/// </summary>
internal sealed class AreaUnlockBuilder
{
    private static readonly Color Affordable = new(0.36f, 0.72f, 0.3f);
    private static readonly Color TooDear = new(0.55f, 0.58f, 0.62f);
    private static readonly Color Free = new(0.27f, 0.6f, 0.9f);
    private static readonly Color Timer = new(0.2f, 0.22f, 0.28f, 0.85f);
    private static readonly Color TimerBarBack = new(0.1f, 0.1f, 0.12f, 0.9f);
    private static readonly Vector2 ButtonSize = new(2.4f, 1f);
    private static readonly Vector2 TimerBarSize = new(2f, 0.2f);

    private readonly MapSprites _sprites;
    private readonly Font? _font;

    public AreaUnlockBuilder(MapSprites sprites, Font? font)
    {
        _sprites = sprites;
        _font = font;
    }

    /// <summary>The widgets under <paramref name="parent"/> at <paramref name="position"/>; the buy buttons show <paramref name="price"/> (coins or keys).</summary>
    public CAreaUnlock Build(Transform parent, Vector2 position, Sprite price, int sortingOrder)
    {
        var root = new SceneObject("AreaUnlock", parent);
        // The negative depth brings the widgets nearer the camera than the map's cities, which lie
        // at -0.2.
        root.Transform.LocalPosition = new Vector3(position, -0.5f);
        var unlock = root.AddComponent<CAreaUnlock>();

        unlock.LockedGO = Part(root, "Locked");
        Picture(unlock.LockedGO, "Lock", _sprites.Lock, Vector2.Zero, 0.8f, sortingOrder);

        unlock.UnlockForMoneyGO = Part(root, "UnlockForMoney");
        // One press box on the part serves both price faces, so a press arrives at the same
        // Triggerable whichever face shows. Both faces are built active and at the same spot, so
        // one has to be switched off.
        unlock.UnlockForMoneyButton = Button(unlock.UnlockForMoneyGO);
        unlock.EnoughButtonObject = new SceneObject("Enough", unlock.UnlockForMoneyGO.Transform);
        unlock.EnoughCostLabel = PriceButton(unlock.EnoughButtonObject, Affordable, price, sortingOrder);
        unlock.NotEnoughButtonObject = new SceneObject("NotEnough", unlock.UnlockForMoneyGO.Transform);
        unlock.NotEnoughCostLabel = PriceButton(unlock.NotEnoughButtonObject, TooDear, price, sortingOrder);

        unlock.UnlockForFreeGO = Part(root, "UnlockForFree");
        unlock.UnlockForFreeButton = Button(unlock.UnlockForFreeGO);
        Plate(unlock.UnlockForFreeGO, Free, sortingOrder);
        Picture(unlock.UnlockForFreeGO, "Check", _sprites.Check, Vector2.Zero, 0.7f, sortingOrder + 1);

        unlock.UnlockTimerGO = Part(root, "UnlockTimer");
        Plate(unlock.UnlockTimerGO, Timer, sortingOrder);
        // Needs UnlockTimerGO to be set already, since the display hangs its canvas under it.
        TimerDisplay(unlock, sortingOrder);
        var skip = new SceneObject("Skip", unlock.UnlockTimerGO.Transform);
        // The skip button's press box is 1 high, so it spans -1.6 to -0.6 and stays clear of the
        // timer's canvas, which ends at -0.5.
        skip.Transform.LocalPosition = new Vector3(0f, -1.1f, 0f);
        unlock.SkipUnlockTimerButton = Button(skip);
        Plate(skip, Free, sortingOrder);
        // ForAd and ForFree share the skip button's place and press box; both are left active for
        // the component's holder to choose between.
        unlock.UnlockForAdPartGO = new SceneObject("ForAd", skip.Transform);
        Picture(unlock.UnlockForAdPartGO, "Ad", _sprites.Lightning, Vector2.Zero, 0.7f, sortingOrder + 1);
        unlock.UnlockForAdButton = unlock.UnlockForAdPartGO.AddComponent<UIERewardButton>();
        unlock.UnlockTimerFreePartGO = new SceneObject("ForFree", skip.Transform);
        Picture(unlock.UnlockTimerFreePartGO, "Check", _sprites.Check, Vector2.Zero, 0.7f, sortingOrder + 1);
        return unlock;
    }

    private static SceneObject Part(SceneObject root, string name)
    {
        var part = new SceneObject(name, root.Transform);
        // Hiding the part itself also hides what is added under it later, so its children need no
        // switching off of their own.
        part.SetActive(false);
        return part;
    }

    private static Triggerable Button(SceneObject button)
    {
        button.Layer = MapLayers.Widgets;
        button.AddComponent<BoxCollider2D>().Size = ButtonSize;
        return button.AddComponent<Triggerable>();
    }

    private static SpriteRenderer Picture(SceneObject parent, string name, Sprite sprite, Vector2 at, float size, int sortingOrder)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = new Vector3(at, 0f);
        // Scales by the sprite's width and keeps its proportions: a sprite 2 wide asked for at 0.8
        // gets scale 0.4, and its height shrinks by the same factor. The sprite must have a width
        // above zero.
        o.Transform.LocalScale = new Vector3(size / sprite.Size.X);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }

    private void Plate(SceneObject parent, Color color, int sortingOrder)
    {
        // The width becomes 2.4; the height follows from the sprite's proportions, not from
        // ButtonSize.Y.
        var plate = Picture(parent, "Plate", _sprites.Button, Vector2.Zero, ButtonSize.X, sortingOrder);
        plate.Color = color;
    }

    private WorldText PriceButton(SceneObject button, Color color, Sprite price, int sortingOrder)
    {
        Plate(button, color, sortingOrder);
        Picture(button, "Icon", price, new Vector2(-0.75f, 0f), 0.6f, sortingOrder + 1);
        var label = new SceneObject("Cost", button.Transform);
        label.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        var text = label.AddComponent<WorldText>();
        text.Font = _font;
        text.FontSize = 0.55f;
        text.SortingOrder = sortingOrder + 1;
        return text;
    }

    /// <summary>The countdown over its bar, UI drawn in the world just above the timer's plate.</summary>
    private void TimerDisplay(CAreaUnlock unlock, int sortingOrder)
    {
        var canvas = SceneObject.CreateUI("TimerCanvas", unlock.UnlockTimerGO!.Transform);
        canvas.RectTransform!.SizeDelta = ButtonSize;
        canvas.AddComponent<WorldCanvas>().SortingOrder = sortingOrder + 1;

        var text = SceneObject.CreateUI("TimerText", canvas.Transform);
        text.RectTransform!.SizeDelta = new Vector2(ButtonSize.X, 0.55f);
        // With the canvas 1 high, the text spans -0.105 to 0.445 and the bar -0.35 to -0.15, so
        // they do not overlap.
        text.RectTransform.AnchoredPosition = new Vector2(0f, 0.17f);
        unlock.UnlockTimerText = text.AddComponent<Label>();
        unlock.UnlockTimerText.Font = _font;
        unlock.UnlockTimerText.FontSize = 0.45f;
        unlock.UnlockTimerText.Alignment = UiAlignment.Center;
        unlock.UnlockTimerText.Color = Color.White;

        var back = SceneObject.CreateUI("TimerBarBack", canvas.Transform);
        back.RectTransform!.SizeDelta = TimerBarSize;
        back.RectTransform.AnchoredPosition = new Vector2(0f, -0.25f);
        back.AddComponent<Image>().Color = TimerBarBack;
        // Has the size and place of the back made before it, so an empty fill leaves the back
        // showing in full.
        var bar = SceneObject.CreateUI("TimerBar", canvas.Transform);
        bar.RectTransform!.SizeDelta = TimerBarSize;
        bar.RectTransform.AnchoredPosition = new Vector2(0f, -0.25f);
        unlock.UnlockTimerProgressBarFillImage = bar.AddComponent<Image>();
        unlock.UnlockTimerProgressBarFillImage.Color = Affordable;
        unlock.UnlockTimerProgressBarFillImage.Mode = ImageMode.Filled;
        unlock.UnlockTimerProgressBarFillImage.FillAmount = 0f;
    }
}
