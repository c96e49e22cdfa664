/*
 * Builds a screen by hand from the engine's UI parts and checks fixed pixels of its screenshot.
 * Build lays out a panel, two texts, a progress bar, a scrolling list and two buttons, through the
 * Box, Text and Button helpers, which place each part with UiPlacement.Place. The same numbers
 * serve as layout and as sample points, with y counted upwards from the bottom, so moving a part
 * in Build means moving its samples too. The colour fields are shared in the same way between the
 * layout and the checks.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

using static Halvern.Desktop.Tests.UiPlacement;

namespace Halvern.Desktop.Tests;

public class SampleScreenTests
{
    private static readonly Color Background = new(0.1f, 0.15f, 0.3f);
    private static readonly Color Panel = new(0.95f, 0.92f, 0.85f);
    private static readonly Color Ink = new(0.15f, 0.15f, 0.2f);
    private static readonly Color Track = new(0.6f, 0.6f, 0.6f);
    private static readonly Color Fill = new(0.2f, 0.7f, 0.2f);
    private static readonly Color Orange = new(1f, 0.55f, 0f);
    private static readonly Color Teal = new(0f, 0.6f, 0.6f);
    private static readonly Color Play = new(0.3f, 0.75f, 0.1f);

    [DisplayFact]
    public void A_sample_screen_draws_its_panel_texts_bar_buttons_and_clipped_list()
    {
        using var w = new DesktopTestWindow();
        w.Host.BackgroundColor = Background;
        w.UseGameFonts();
        Build();
        // A few frames let the layout settle and the screen be drawn before it is captured.
        w.Run(3);
        var shot = w.Screenshot("ui-sample-screen");

        // The rounded panel: its corner is cut, its inside is filled.
        ScreenshotAssert.Pixel(Background, shot, 93, 263);
        ScreenshotAssert.Pixel(Panel, shot, 150, 1000);

        // Texts in two sizes leave ink in their boxes, the big one more.
        var title = Inked(shot, 90, 1560, 900, 150);
        var subtitle = Inked(shot, 90, 1480, 900, 60);
        Assert.InRange(subtitle, 200, 20000);
        // The title is set at 96 against the subtitle's 40, so it must leave more than twice the
        // ink.
        Assert.True(title > subtitle * 2, $"title ink {title}, subtitle ink {subtitle}");

        // The bar is filled to 60 %.
        ScreenshotAssert.Pixel(Fill, shot, 300, 1405);
        // The bar starts at x 190 and is 700 wide, so 60 % ends at 190 + 420 = 610. The sample at
        // 300 falls in the fill and this one at 800 on the bare track.
        ScreenshotAssert.Pixel(Track, shot, 800, 1405);

        // The list shows its first row inside the viewport and nothing below it.
        ScreenshotAssert.Pixel(Orange, shot, 540, 1250);
        ScreenshotAssert.Pixel(Teal, shot, 540, 1110);
        // The viewport spans y 700 to 1300. Rows of 130 with gaps of 10 put the first at 1170 to
        // 1300 and the second at 1030 to 1160, which the two samples above hit. The fifth would
        // reach from 740 down to 610, so the panel's colour at 690 proves that it is clipped.
        ScreenshotAssert.Pixel(Panel, shot, 540, 690);

        // An active button and a disabled, greyed one.
        ScreenshotAssert.Pixel(Play, shot, 230, 450);
        var disabled = shot.GetPixel(600, 400);
        // Grey is recognised by its three channels being nearly equal, so the check does not
        // depend on how dark the disabled look is.
        Assert.True(MathF.Abs(disabled.R - disabled.G) < 0.05f && MathF.Abs(disabled.G - disabled.B) < 0.05f, $"disabled button is {disabled.ToHex()}");
        // The play button's caption is white, so white pixels are counted in its box.
        Assert.True(Inked(shot, 190, 380, 330, 140, white: true) > 100);
    }

    private static void Build()
    {
        var canvas = SceneObject.CreateUI("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var root = canvas.RectTransform!;

        // With a radius of 80 the lower left corner's arc is centred on (170, 340). The sample at
        // (93, 263) is about 109 away from it, outside the arc, and so shows the background.
        Box("panel", root, 90, 260, 900, 1500, Panel).CornerRadius = 80;
        Text("title", root, 90, 1560, 900, 150, "<b>Dunmarsh</b>", 96, Ink);
        Text("subtitle", root, 90, 1480, 900, 60, "Roads from city to city", 40, Ink);

        Box("track", root, 190, 1380, 700, 50, Track);
        // Same box as the track and created after it, so it covers the track as far as it is
        // filled.
        var fill = Box("fill", root, 190, 1380, 700, 50, Fill);
        fill.Mode = ImageMode.Filled;
        fill.FillAmount = 0.6f;

        var viewport = Box("viewport", root, 190, 700, 700, 600, Color.White);
        // The mask cuts the rows off at the viewport's edges.
        viewport.SceneObject.AddComponent<RectMask>();
        var view = viewport.SceneObject.AddComponent<ScrollView>();
        var content = SceneObject.CreateUI("content", viewport.Transform).RectTransform!;
        // Anchors and pivot at the top left make the content hang from the viewport's top edge and
        // grow downwards.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        // The height starts at zero and is left to the ContentFitter below. Ten rows and nine gaps
        // need 1390, more than the viewport's 600, so there is something to clip.
        content.SizeDelta = new Vector2(700, 0);
        content.AnchoredPosition = Vector2.Zero;
        var rows = content.SceneObject.AddComponent<VerticalLayout>();
        rows.Spacing = 10;
        rows.ControlChildWidth = rows.ExpandChildWidth = true;
        content.SceneObject.AddComponent<ContentFitter>().VerticalFit = FitMode.PreferredSize;
        view.Content = content;
        for (var i = 0; i < 10; i++)
        {
            // The rows' x, y and width are only placeholders, because the vertical layout sets
            // them; the height of 130 is what counts.
            var row = Box("row" + i, content, 0, 0, 700, 130, i % 2 == 0 ? Orange : Teal);
            row.CornerRadius = 20;
            Text("label", row.RectTransform, 20, 0, 660, 130, $"Road {i + 1}", 48, Color.White).Alignment = UiAlignment.Left;
        }

        Button("play", root, 190, 380, Play, "Play", interactable: true);
        Button("locked", root, 560, 380, new Color(0.5f, 0.5f, 0.5f), "Locked", interactable: false);
    }

    private static void Button(string name, RectTransform parent, float x, float y, Color color, string text, bool interactable)
    {
        var face = Box(name, parent, x, y, 330, 140, color);
        face.CornerRadius = 40;
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // One colour for all three states keeps the sampled pixel the same if the mouse happens to
        // hover over the button or it is selected.
        button.Look = new SelectableLook { NormalColor = color, HighlightedColor = color, SelectedColor = color };
        button.Interactable = interactable;
        Text("label", face.RectTransform, 0, 0, 330, 140, text, 48, Color.White).Alignment = UiAlignment.Center;
    }

    private static Image Box(string name, RectTransform parent, float x, float y, float width, float height, Color color)
    {
        var image = Place(name, parent, x, y, width, height).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static Label Text(string name, RectTransform parent, float x, float y, float width, float height, string text, float size, Color color)
    {
        var label = Place(name, parent, x, y, width, height).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        // Centred unless the caller sets another alignment on the returned label, as the list rows
        // do.
        label.Alignment = UiAlignment.Center;
        return label;
    }

    /// <summary>How many sampled pixels of the box are ink (dark) or, when asked, white.</summary>
    private static int Inked(Texture shot, int x0, int y0, int width, int height, bool white = false)
    {
        var n = 0;
        // Steps of 2 both ways read a quarter of the pixels: a 900 by 150 box gives 450 * 75 =
        // 33750 samples, and the thresholds in the test count these.
        for (var x = x0; x < x0 + width; x += 2)
        {
            for (var y = y0; y < y0 + height; y += 2)
            {
                var c = shot.GetPixel(x, y);
                // Dark means red and green below 0.4, whatever the blue. The screen's background
                // would pass as well, so the box has to lie over the panel.
                n += white ? (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f ? 1 : 0) : (c.R < 0.4f && c.G < 0.4f ? 1 : 0);
            }
        }

        return n;
    }
}
