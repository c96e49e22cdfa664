/*
 * Presses the HUD's visible buttons while a connected city lies right beneath them, and checks
 * that the press reaches the button and leaves the city, the roads and the tap speed-up alone.
 * HudButtons collects the buttons a finger could hit; for each of them PutUnder moves the camera,
 * Press plays the pointer, and CloseWhatOpened restores the HUD for the next round. The rounds
 * share one game, so the list of panels taken at the start serves as the state to return to.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Systems;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.UI;
using R3;

namespace Halvern.Tests.Game.UI.Hud;

/// <summary>Presses on the HUD's buttons belong to the HUD: the map under them never hears of them.</summary>
public sealed class HudTapTests
{
    /// <summary>A press that slips this far before its release: past the drag threshold, as a hurried finger does.</summary>
    private const float SLIP = 25f;

    [Fact]
    public void A_tap_or_a_slipping_press_on_each_hud_button_over_a_connected_city_opens_no_city_popup_and_starts_no_road_drag()
    {
        using var game = new HudGame();
        var (city, _) = game.ConnectedPair();
        // Copied with ToList as the baseline: panels shown later and missing from this copy count
        // as opened by a press.
        var hud = game.Screens.ShowedPanels.ToList();
        var buttons = HudButtons(game);
        // Guards the loop below, which would pass without checking anything if no button were
        // found.
        Assert.True(buttons.Count >= 8, $"only {buttons.Count} HUD buttons are shown");
        var roads = game.Host.Host.Scenes.FindFirst<ESRoadBuilding>()!;
        var speedUps = Halvern.Tests.Game.World.TapSpeedUpTests.Grants();
        // The launch and the building of the road may already have played this sound, so the test
        // compares with a count taken here and not with zero.
        var selected = game.Played(SoundTypes.CitySelected);

        foreach (var button in buttons)
        {
            // With no slip the press is a plain tap. With 25 pixels it passes the drag threshold,
            // which is the case where the map could take the movement for the start of a road.
            foreach (var slip in new[] { Vector2.Zero, new Vector2(SLIP, 0) })
            {
                // Worked out anew for each press, since a button may have moved after an earlier
                // one.
                var at = MapDriver.ScreenOfUi(button.SceneObject.RectTransform!);
                PutUnder(game, city, at);
                var clicks = 0;
                using (button.Clicked.Subscribe(_ => clicks++))
                {
                    // Read before the press, because the press itself can change it. A greyed
                    // button must count no click, yet it still has to keep the press from the
                    // city.
                    var interactable = button.IsInteractable;
                    Press(game, at, slip);
                    Assert.Equal(interactable ? 1 : 0, clicks);
                }

                var what = $"{Path(button.SceneObject)} pressed with a slip of {slip.X}";
                Assert.False(game.CityPopup.IsOpen.Value, what);
                Assert.False(city.Selected.Value, what);
                // An active selection line would mean that a road drag had begun.
                Assert.DoesNotContain(roads.SelectionLines, l => l.SceneObject.ActiveSelf);
                Assert.Equal(selected, game.Played(SoundTypes.CitySelected));
                Assert.Equal(0, speedUps());
                CloseWhatOpened(game, hud);
            }
        }
    }

    /// <summary>The buttons of the HUD's panels that are the topmost of the interface under their own middle.</summary>
    private static List<Button> HudButtons(HudGame game)
    {
        var hits = new List<RaycastHit>();
        var buttons = new List<Button>();
        // The gameplay window is not among the shown panels, so it is put in front to have its own
        // buttons searched too.
        foreach (var panel in game.Screens.ShowedPanels.Prepend<UIEntity>(game.Window))
        {
            foreach (var button in panel.SceneObject.GetComponentsInChildren<Button>(includeInactive: false))
            {
                // The list is reused, so it is emptied to make sure the first hit belongs to this
                // button.
                hits.Clear();
                game.Host.Host.Ui.Raycast(MapDriver.ScreenOfUi(button.SceneObject.RectTransform!), hits);
                // The first hit is the topmost. It may be the button or a child such as its icon;
                // a button whose middle is covered by something else is left out, as a finger
                // could not press it there.
                if (hits.Count > 0 && Within(hits[0].Target.Transform, button.Transform))
                {
                    buttons.Add(button);
                }
            }
        }

        return buttons;
    }

    /// <summary>Moves the camera so that the city lies under the screen point, and checks that it does.</summary>
    private static void PutUnder(HudGame game, CCity city, Vector2 screen)
    {
        var camera = game.Map.Camera;
        var world = camera.MainCamera!.ScreenToWorldPoint(new Vector3(screen, 0f));
        // Moving the camera by the city's position minus the world point now under the finger
        // brings the city there. If the point shows x 2 and the city stands at x 5, the camera
        // goes 3 to the right. Its z is kept, so the view depth does not change.
        var shift = city.Transform.Position - world;
        camera.CamTrans.Position += new Vector3(shift.X, shift.Y, 0f);
        game.Host.Step();
        var hits = new List<RaycastHit>();
        // Without this check a missed city would make the whole test pass for the wrong reason, as
        // nothing would lie under the button.
        game.Host.Host.EventSystem.RaycastAll(screen, hits);
        Assert.Contains(hits, h => Within(h.Target.Transform, city.Transform));
    }

    private static void Press(HudGame game, Vector2 at, Vector2 slip)
    {
        var input = game.Host.Host.Input;
        input.PointerDown(at);
        game.Host.Step();
        // The slip is split into two moves with a step after each, at 12.5 and 25 pixels, so the
        // game sees a movement in progress and not just a release elsewhere.
        if (slip != Vector2.Zero)
        {
            input.PointerMove(at + (slip / 2));
            game.Host.Step();
            input.PointerMove(at + slip);
            game.Host.Step();
        }

        input.PointerUp(at + slip);
        game.Host.Run(0.6);
    }

    /// <summary>Hides every screen the press opened, so that the next button is pressed on the bare HUD.</summary>
    private static void CloseWhatOpened(HudGame game, List<UIPanel> hud)
    {
        // The difference is copied before anything is hidden, because hiding changes the list
        // being compared.
        foreach (var panel in game.Screens.ShowedPanels.Except(hud).ToList())
        {
            game.Screens.HidePanel(panel, withAnimation: false).RunParallel();
        }

        game.Host.Run(0.3);
        Assert.IsType<UIWGameplay>(game.Screens.CurrentWindow.CurrentValue);
        // Compares contents and order with the baseline, so a press that hid a HUD panel is
        // noticed as well as one that left a popup behind.
        Assert.Equal(hud, game.Screens.ShowedPanels);
    }

    /// <summary>
    /// Counts a transform as within itself, so a hit on the button or the city directly is accepted
    /// like one on a child.
    /// </summary>
    private static bool Within(Transform t, Transform ancestor)
    {
        for (var at = t; at != null; at = at.Parent)
        {
            if (ReferenceEquals(at, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Names the button in failure messages. The walk goes from the object up to its root, so the
    /// names are reversed to read root first.
    /// </summary>
    private static string Path(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
