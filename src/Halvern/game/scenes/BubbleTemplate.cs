using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.Components;

namespace Halvern.Scenes;

/// <summary>
/// A reward bubble that the pools copy: it floats above its city with the reward's icon on a round plate
/// (gold for an ad, green when free), a lifetime bar across its foot and the reward's amount over it, so that
/// neither stands on the city nor where the city's income coins rise. Its tap circle
/// stands nearer the camera than the city's, so a tap on the bubble takes the bubble.
/// </summary>
internal static class BubbleTemplate
{
    /// <summary>Over the map's names and buildings, under the income popups.</summary>
    public const int SORTING_ORDER = 12;

    public const float LIFT = 0.9f;
    public const float TAP_RADIUS = 0.55f;
    public static readonly Color ForAdColor = Color.FromBytes(0xF6, 0xC3, 0x2E);
    public static readonly Color ForFreeColor = Color.FromBytes(0x4C, 0xC2, 0x4A);

    private const float PLATE_SIZE = 1f;
    private const float ICON_SIZE = 0.6f;
    private static readonly Vector2 BarSize = new(0.9f, 0.12f);
    private static readonly Color BarBack = new(0.1f, 0.1f, 0.12f, 0.85f);

    public static SceneTemplate Create(string name, MapSprites sprites, Sprite icon, Font? font) => new(name, parent =>
    {
        var root = new SceneObject(name, parent);
        var bubble = root.AddComponent<COnCityBubble>();
        bubble.ClickableComponent = root.AddComponent<CClickable>();

        var view = new SceneObject("View", root.Transform);
        view.Transform.LocalPosition = new Vector3(0f, LIFT, -1f);
        bubble.ViewPartT = view.Transform;
        var tap = new SceneObject("Tap", view.Transform) { Layer = MapLayers.Widgets };
        tap.AddComponent<CircleCollider2D>().Radius = TAP_RADIUS;

        var pulse = new SceneObject("Pulse", view.Transform);
        bubble.LifetimeAnimationT = pulse.Transform;
        bubble.ForAdPlateGo = Picture(pulse, "ForAdPlate", sprites.Circle, PLATE_SIZE, ForAdColor, SORTING_ORDER).SceneObject;
        bubble.ForFreePlateGo = Picture(pulse, "ForFreePlate", sprites.Circle, PLATE_SIZE, ForFreeColor, SORTING_ORDER).SceneObject;
        Picture(pulse, "Icon", icon, ICON_SIZE, Color.White, SORTING_ORDER + 1);
        bubble.PickUpFxSpawnT = pulse.Transform;

        var canvas = SceneObject.CreateUI("Canvas", view.Transform);
        canvas.RectTransform!.SizeDelta = new Vector2(PLATE_SIZE, PLATE_SIZE);
        canvas.AddComponent<WorldCanvas>().SortingOrder = SORTING_ORDER + 2;
        var bar = SceneObject.CreateUI("LifetimeBar", canvas.Transform);
        bar.RectTransform!.SizeDelta = BarSize;
        bar.RectTransform.AnchoredPosition = new Vector2(0f, -0.42f);
        bar.AddComponent<Image>().Color = BarBack;
        var fill = SceneObject.CreateUI("Fill", bar.Transform);
        fill.RectTransform!.SizeDelta = BarSize;
        bubble.LifetimeProgressImage = fill.AddComponent<Image>();
        bubble.LifetimeProgressImage.Color = ForFreeColor;
        bubble.LifetimeProgressImage.Mode = ImageMode.Filled;
        bubble.LifetimeProgressImage.FillMethod = FillMethod.Horizontal;
        bubble.LifetimeProgressPart = bar;

        var text = SceneObject.CreateUI("RewardAmount", canvas.Transform);
        text.RectTransform!.SizeDelta = new Vector2(1.6f, 0.4f);
        text.RectTransform.AnchoredPosition = new Vector2(0f, 0.72f);
        bubble.RewardAmountText = text.AddComponent<Label>();
        bubble.RewardAmountText.Font = font;
        bubble.RewardAmountText.FontSize = 0.32f;
        bubble.RewardAmountText.Alignment = UiAlignment.Center;
        bubble.RewardAmountText.Color = Color.White;
        return root;
    });

    private static SpriteRenderer Picture(SceneObject parent, string name, Sprite sprite, float size, Color color, int sortingOrder)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalScale = new Vector3(size / sprite.Size.X);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }
}
