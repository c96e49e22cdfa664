/*
 * Checks that two windows caught in the middle of a cross fade, under a half opaque black fade,
 * blend as their alphas say. Red fills the screen and blue its upper half, so one picture shows
 * both the red window alone and the two stacked. The test runs the fade until red is half gone,
 * stops game time, takes the picture and recomputes the expected colours from the alphas of that
 * moment.
 */
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

public class CrossFadeScreenshotTests
{
    private static readonly Color Background = new(0.1f, 0.15f, 0.3f);
    private static readonly Color Red = new(0.9f, 0.2f, 0.1f);
    private static readonly Color Blue = new(0.1f, 0.4f, 0.9f);

    [DisplayFact]
    public void Two_windows_half_way_through_a_cross_fade_under_a_half_opaque_fade_blend_as_their_alphas_say()
    {
        using var w = new DesktopTestWindow();
        w.Host.BackgroundColor = Background;
        var config = new UIConfig();
        config.UIEntities.Add(ScreenTemplate.Row(ScreenTemplate.Of<RedWindow>((_, root) => Fill(root, 0, 1, Red)), true));
        config.UIEntities.Add(ScreenTemplate.Row(ScreenTemplate.Of<BlueWindow>((_, root) => Fill(root, 0.5f, 1, Blue)), true));
        config.Transitions.Add(GameScreens.CROSS_FADE, ScreenTemplate.Of<UITCrossFade>());
        UIManager manager;
        // Holds back the lifecycle calls of the new objects until the block ends, so that
        // _startFaded is already off when the manager starts.
        using (w.Host.Scenes.DeferLifecycle())
        {
            manager = MainScene.ScreenManager(config);
            manager._startFaded = false;
        }

        w.Run(2);
        _ = manager.ShowWindow<RedWindow>();
        w.Run(2);
        _ = manager.ShowWindowWithTransition<BlueWindow>(GameScreens.CROSS_FADE);
        var red = manager.ResolveUIEntity<RedWindow>()!.CG!;
        // Waits for the alpha itself, not for a number of frames; the limit of 600 ends the loop
        // if the fade never moves.
        for (var i = 0; i < 600 && red.Alpha > 0.5f; i++)
        {
            w.Run(1);
        }

        // Time stands still half-way, so the picture holds while it is taken.
        GameTime.TimeScale = 0;
        manager.SetFadeColor(Color.Black);
        // A duration of 0 applies the fade at once, which matters because time is standing still.
        _ = manager.FadeTo(0.5f, 0);
        w.Run(2);
        var shot = w.Screenshot("ui-cross-fade");
        var redAlpha = red.Alpha;
        var blueAlpha = manager.ResolveUIEntity<BlueWindow>()!.CG!.Alpha;
        // The time scale is static and would otherwise stay at 0 for whatever runs next in this
        // process.
        GameTime.TimeScale = 1;

        // Layers are blended from the back: background, red, blue, then black. With red at 0.5 the
        // red channel goes from 0.1 to 0.5, and the black fade halves it to 0.25.
        var bottom = Color.Lerp(Background, Red, redAlpha);
        var top = Color.Lerp(bottom, Blue, blueAlpha);
        // Height 400 is in the lower half, where there is no blue; 1500 is in the upper half.
        ScreenshotAssert.Pixel(Color.Lerp(bottom, Color.Black, 0.5f), shot, 540, 400);
        ScreenshotAssert.Pixel(Color.Lerp(top, Color.Black, 0.5f), shot, 540, 1500);
        // Rules out a pass with a fade that had already finished or not begun.
        Assert.InRange(redAlpha, 0.4f, 0.6f);
        Assert.InRange(blueAlpha, 0.4f, 0.6f);
    }

    /// <summary>An image over the part of the window between the two heights (fractions of the screen).</summary>
    private static void Fill(RectTransform root, float from, float to, Color color)
    {
        var rect = SceneObject.CreateUI("Fill", root).RectTransform!;
        rect.AnchorMin = new System.Numerics.Vector2(0, from);
        rect.AnchorMax = new System.Numerics.Vector2(1, to);
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        rect.SceneObject.AddComponent<Image>().Color = color;
    }

    /// <summary>
    /// Empty on purpose: the manager finds windows by type, so two windows need two types.
    /// </summary>
    public sealed class RedWindow : UIWindow
    {
    }

    public sealed class BlueWindow : UIWindow
    {
    }
}
