/*
 * Builds a canvas with a stretched background and a centred label showing the given text, all in
 * one call that returns no handle to it.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Halvern.Desktop;

/// <summary>What the window shows when the game cannot start: the reason, in white on the loading screen's blue.</summary>
public static class StartErrorScreen
{
    private static readonly Color Background = Color.FromBytes(0x2E, 0x6A, 0x94);

    public static void Show(string text)
    {
        var root = SceneObject.CreateUI("StartErrorScreen");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var background = SceneObject.CreateUI("Background", root.RectTransform).AddComponent<Image>();
        background.RectTransform!.Stretch();
        background.Color = Background;

        var rect = SceneObject.CreateUI("Text", root.RectTransform).RectTransform!;
        // Anchors and pivot share the canvas's middle, so the 960 by 1600 box reaches 480 units to
        // each side and 800 up and down.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(960, 1600);
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        // With rich text off, angle brackets in an error message show as written.
        label.RichText = false;
        label.FontSize = 48;
        label.Alignment = UiAlignment.Center;
        label.Wrap = true;
        label.Color = Color.White;
    }
}
