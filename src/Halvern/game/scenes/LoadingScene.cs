/*
 * Builds the loading screen's canvas and widgets in code and returns the AppLoader that drives
 * them. Build creates the background, the group with title and progress bar, and the hidden error
 * label, then adds the save loader and the app loader to the same root object. The app loader
 * receives the bar, group and label through its fields, plus the ad SDK timeout from the
 * configuration. Rect, Place and Text are the small helpers that create and position the widgets.
 */
using System.Numerics;
using Engine.Device;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppCore;
using Halvern.Configs;
using Halvern.Utilities;

namespace Halvern.Scenes;

/// <summary>
/// The small first scene: the loading screen (the game's name over the map's water, the progress bar),
/// the cloud-save loader and the loader that starts the game underneath it.
/// </summary>
public static class LoadingScene
{
    /// <summary>Above the game's screens, below the services' own overlays.</summary>
    public const int SORT_ORDER = 10000;

    /// <summary>
    /// MainScene also starts its screen manager faded in this colour, so changing it here keeps
    /// both sides of the hand-over alike.
    /// </summary>
    public static readonly Color Background = Color.FromBytes(0x2E, 0x6A, 0x94);
    public static readonly Color BarBack = Color.FromBytes(0x1B, 0x3F, 0x5A);
    public static readonly Color BarFill = Color.FromBytes(0xF4, 0xC4, 0x3A);

    private static readonly Vector2 BarSize = new(720, 44);

    public static AppLoader Build(ConfigLibrary library)
    {
        // Checked before anything is created, so a null library leaves no half-built screen
        // behind.
        ArgumentNullException.ThrowIfNull(library);
        var root = SceneObject.CreateUI("LoadingScreen");
        root.AddComponent<Canvas>().SortOrder = SORT_ORDER;
        root.AddComponent<CanvasScaler>();

        // The screen takes every touch while it is up.
        root.AddComponent<CanvasRaycaster>();
        root.AddComponent<CanvasGroup>();
        var screen = root.RectTransform!;

        var background = Rect("Background", screen).SceneObject.AddComponent<Image>();
        background.RectTransform!.Stretch();
        background.Color = Background;

        var elements = Rect("Elements", screen);
        elements.Stretch();
        var elementsGroup = elements.SceneObject.AddComponent<CanvasGroup>();
        // Title and bar start invisible, and the loader gets this group to reveal them. The
        // background lies outside the group, so it covers the screen from the start.
        elementsGroup.Alpha = 0f;

        var title = Text("Title", elements, new Vector2(0, 260), new Vector2(1000, 200), "<b>" + DeviceInfo.ProductName + "</b>", 150);
        title.Color = Color.White;

        var barBack = Rect("LoadingBar", elements);
        Place(barBack, new Vector2(0.5f, 0.5f), new Vector2(0, -420), BarSize);
        var back = barBack.SceneObject.AddComponent<Image>();
        back.Color = BarBack;
        // Half of the height of 44 gives a radius of 22, which makes the bar's ends fully round.
        back.CornerRadius = BarSize.Y / 2;

        // The fill is anchored to the left edge over the bar's full height and starts with no
        // width. With the pivot on the left, a larger SizeDelta.X extends it to the right only:
        // 360 is half the bar, 720 all of it.
        var barFill = Rect("Fill", barBack);
        barFill.AnchorMin = new Vector2(0, 0);
        barFill.AnchorMax = new Vector2(0, 1);
        barFill.Pivot = new Vector2(0, 0.5f);
        barFill.AnchoredPosition = Vector2.Zero;
        barFill.SizeDelta = Vector2.Zero;
        var fill = barFill.SceneObject.AddComponent<Image>();
        fill.Color = BarFill;
        fill.CornerRadius = BarSize.Y / 2;

        // Parented to the screen and not to the fading group, so an error can be read even while
        // the group's alpha is 0.
        var error = Text("ErrorText", screen, new Vector2(0, -560), new Vector2(1000, 160), string.Empty, 56);
        error.Color = Color.White;
        error.SceneObject.SetActive(false);

        // Beside the loader, which waits for it before the main scene reads the stored settings.
        root.AddComponent<PlayServicesSaveLoader>().devConfig = library.Get<DevConfig>();

        var loader = root.AddComponent<AppLoader>();
        loader._loadingBarBackRt = barBack;
        loader._loadingBarFillRT = barFill;
        loader._elementsCg = elementsGroup;
        loader._errorText = error;
        loader._adSdkInitTimeout = library.Get<CoreConfig>().AdSdkInitTimeout;
        return loader;
    }

    private static RectTransform Rect(string name, RectTransform parent) => SceneObject.CreateUI(name, parent).RectTransform!;

    private static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Anchor and pivot are the same point, so the position is the offset between matching
        // points of parent and rect: with (0.5, 0.5) and (0, -420) the bar's centre lies 420 below
        // its parent's centre.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    private static Label Text(string name, RectTransform parent, Vector2 position, Vector2 size, string text, float fontSize)
    {
        var rect = Rect(name, parent);
        Place(rect, new Vector2(0.5f, 0.5f), position, size);
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = UiAlignment.Center;
        label.Wrap = true;
        return label;
    }
}
