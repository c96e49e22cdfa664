/*
 * Steps the started game frame by frame and checks how screens enter and leave, how pressed
 * buttons shrink and what the back key closes. A motion test attaches a ScreenEnds to a screen
 * before showing it, then calls AssertMovesIn and AssertMovesOut, which compare Look between
 * frames and use the ScreenEnds counts to tell when an animation has ended. AssertMovesIn comes
 * first, because AssertMovesOut takes the look it finds on entry as the authored one. Show, Hide
 * and FindButton hide the differences between popups, windows and the capital's popup, so one test
 * body serves many screens.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Interfaces;
using Halvern.Testing;
using Halvern.Tests.Game.Features.Race;
using Halvern.Tests.Game.UI.Features;
using Halvern.Tests.Game.UI.Hud;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.Tests.Game.Scenes;

/// <summary>How the screens of the started game come and go, how its buttons answer a press, and what the back key closes.</summary>
public sealed class ScreenMotionTests
{
    /// <summary>The test host's screen height in layout units, the farthest a screen slides.</summary>
    private const float ScreenHeight = 1920f;

    /// <summary>The popups and windows a player opens from the map.</summary>
    public static TheoryData<Type> OpenedFromTheMap => new()
    {
        typeof(UIPSettingsPopUp),
        typeof(UIPExitPopup),
        typeof(UIPRateUsPopup),
        typeof(UIPDailyRewards),
        typeof(UIPMissionsCenter),
        typeof(UIPShop),
        typeof(UIPVehiclesMerge),
        typeof(UIPStarterPackOfferPopup),
        typeof(UIPNoAdsPopup),
        typeof(UIPCapitalUpgradePopup),
        typeof(UIWInventory),
        typeof(UIWChainOffer),
        typeof(UIWRaceEvent),
        typeof(UIWContinentSelection),
    };

    /// <summary>The popups with a close button.</summary>
    public static TheoryData<Type> Closable => new()
    {
        typeof(UIPSettingsPopUp),
        typeof(UIPDailyRewards),
        typeof(UIPRateUsPopup),
        typeof(UIPMissionsCenter),
        typeof(UIPShop),
        typeof(UIPVehiclesMerge),
        typeof(UIPStarterPackOfferPopup),
        typeof(UIPNoAdsPopup),
    };

    /// <summary>Buttons of several screens and builders, each found on the started game.</summary>
    public static TheoryData<string> Buttons => new() { "bottom bar shop", "settings", "settings close", "settings next language", "exit back" };

    [Theory]
    [MemberData(nameof(OpenedFromTheMap))]
    public void A_screen_moves_in_when_shown_and_out_when_hidden_and_rests_in_its_authored_look(Type type)
    {
        using var game = new HudGame();
        var screen = Resolve(game.Host, type);
        // The authored look has to hold before the first show too, otherwise the comparisons below
        // would have no fixed point.
        Assert.True(AtRest(screen));
        // Created before the show begins, so that its end is counted.
        using var ends = new ScreenEnds(screen);
        Show(screen);
        AssertMovesIn(game.Host, screen, ends);
        AssertMovesOut(game.Host, screen, ends, () => Hide(screen));
        Assert.Empty(game.Host.Messages(LogLevel.Exception));
    }

    [Fact]
    public void Back_on_the_map_the_counters_slide_down_from_the_top_and_the_bottom_bar_up_from_the_bottom()
    {
        using var game = new HudGame();
        using var counters = new ScreenEnds(game.Counters);
        using var bar = new ScreenEnds(game.Bar);
        // Both start at zero, the resting offset, and keep the farthest position seen in any
        // frame. Looking only at the end would miss the slide, since both panels are back in place
        // by then.
        var (top, bottom) = (0f, 0f);
        using var watch = Observable.EveryUpdate().Subscribe(_ =>
        {
            top = Math.Max(top, game.Counters.SceneObject.RectTransform!.OffsetMin.Y);
            bottom = Math.Min(bottom, game.Bar.SceneObject.RectTransform!.OffsetMin.Y);
        });
        game.ReturnThroughCrossFade();

        // One finished show for each, so neither panel was brought in twice on the way back to the
        // map.
        Assert.Equal((1, 1), (counters.Shown, bar.Shown));
        // Half the height is 960 units: the counters must have been seen above +960 and the bar
        // below -960, which also proves that they come from opposite edges.
        Assert.True(top > 0.5f * ScreenHeight && bottom < -0.5f * ScreenHeight, $"the counters came from {top}, the bar from {bottom}");
        Assert.True(AtRest(game.Counters) && AtRest(game.Bar));
    }

    [Fact]
    public void With_the_game_s_time_stopped_a_popup_still_comes_and_goes_in_real_time()
    {
        using var game = new HudGame();
        var settings = Resolve(game.Host, typeof(UIPSettingsPopUp));
        // At scale 0 an animation that ran on game time would never advance, and the one-second
        // wait in AssertMovesIn would run out.
        GameTime.TimeScale = 0f;
        using var ends = new ScreenEnds(settings);
        settings.Show().RunParallel();
        AssertMovesIn(game.Host, settings, ends);
        AssertMovesOut(game.Host, settings, ends, () => settings.Hide().RunParallel());
    }

    [Fact]
    public void The_pending_race_s_offer_grows_in_and_the_back_key_closes_it_with_its_animation_and_asks_nothing()
    {
        using var t = new TestHost(fakeServices: true);
        var race = new RaceGame(t).Start();
        var popup = race.Popup;
        t.RunUntil(() => popup.IsOpen.Value, maxSeconds: 5);
        // The popup has opened by itself at a moment the test does not control. It is hidden at
        // once and shown again, so that the show starts after ScreenEnds is attached and can be
        // followed from its first frame.
        UIM.HidePanel<UIPRaceEventActivationPopup>(withAnimation: false).RunParallel();
        t.Step();
        using var ends = new ScreenEnds(popup);
        UIM.ShowPanel<UIPRaceEventActivationPopup>().RunParallel();
        AssertMovesIn(t, popup, ends);

        // The key press takes the place of a call to Hide, so the same checks prove that the back
        // key plays the full close animation.
        AssertMovesOut(t, popup, ends, () => t.Host.Input.Key(Keys.Escape));
        // Leaves time for an exit popup to appear if the same press had also reached it. The race
        // state must still be pending, because closing the offer is not an answer to it.
        t.Run(0.5);
        Assert.False(UIM.ResolveUIEntity<UIPExitPopup>()!.IsOpen.Value);
        Assert.Equal(MRaceEvent.EventState.ActivationPending, race.State);
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_pressed_button_shrinks_about_its_middle_and_grows_back_a_tenth_of_a_second_after_it_is_let_go(string name)
    {
        using var game = new HudGame();
        AssertShrinksWhilePressed(game.Host, FindButton(game, name).SceneObject.RectTransform!);
    }

    [Fact]
    public void An_item_card_made_as_the_inventory_fills_shrinks_while_pressed_like_every_button()
    {
        using var game = new ItemsGame();
        // The state is set before the inventory opens, because its cards are made as it fills. The
        // item given level 1 supplies the unlocked card that is pressed below.
        game.Data.GachaTutorialCaseOpened.Value = true;
        game.Data.GachaSD.ItemsData[2].Level = 1;
        game.Items.ReceiveItemCards([]);
        game.OpenInventory();
        AssertShrinksWhilePressed(game.Host, game.Inventory.UnlockedCards[0].SceneObject.RectTransform!);
    }

    [Fact]
    public void The_spin_key_s_face_sinks_onto_its_lip_with_its_labels_while_held_and_rises_again_when_let_go()
    {
        using var game = new ItemsGame();
        game.Data.SlotTickets.Value = 0;
        game.OpenInventory();
        var machine = game.Machine;
        var face = machine._spinButtonRt!.Find("Face") as RectTransform;
        var content = machine._spinButtonRt.Find("Content") as RectTransform;
        // The resting values: a face 190 high, with the labels at their own place.
        Assert.Equal((190f, Vector2.Zero), (face!.Size.Y, content!.AnchoredPosition));

        game.Press(machine._spinButtonRt);
        // The face loses 190 - 178 = 12 units of height and the labels move down by the same 12,
        // so they stay in step with it.
        Assert.Equal((178f, new Vector2(0, -12)), (face.Size.Y, content.AnchoredPosition));
        Assert.Equal("SpinFacePressed", face.SceneObject.GetComponent<Image>()!.Sprite!.Name);

        game.Release(machine._spinButtonRt);
        Assert.Equal((190f, Vector2.Zero), (face.Size.Y, content.AnchoredPosition));
        Assert.Equal("SpinFace", face.SceneObject.GetComponent<Image>()!.Sprite!.Name);
    }

    [Theory]
    [MemberData(nameof(Closable))]
    public void The_back_key_closes_an_open_popup_and_opens_no_exit_popup(Type type)
    {
        using var game = new HudGame();
        var popup = Resolve(game.Host, type);
        var exit = game.Screens.ResolveUIEntity<UIPExitPopup>()!;
        Show(popup);
        game.Host.RunUntil(() => popup.IsOpen.Value, maxSeconds: 1);
        // Half a second more lets the show animation play on, so the key meets a popup that is
        // standing open.
        game.Host.Run(0.5);

        game.Host.Host.Input.Key(Keys.Escape);
        game.Host.Run(0.5);
        // IsOpen already turns false when a hide begins, so the partial state is read here: it is
        // false only once the close animation is over.
        Assert.False(popup.IsAtLeastPartiallyOpen.Value);
        Assert.False(exit.IsOpen.Value);

        // The same key with nothing left to close must now open the exit popup. This shows that
        // the first press was used up by the popup and that the key works at all.
        game.Host.Host.Input.Key(Keys.Escape);
        game.Host.Run(0.5);
        Assert.True(exit.IsOpen.Value);
        Assert.Empty(game.Host.Messages(LogLevel.Exception));
    }

    [Fact]
    public void Settings_opened_by_its_button_closes_on_the_back_key_and_a_second_press_asks_to_quit()
    {
        using var game = new HudGame();
        var button = game.Screens.ResolveUIEntity<UIPSettingsButton>()!;
        var settings = game.Screens.ResolveUIEntity<UIPSettingsPopUp>()!;
        var exit = game.Screens.ResolveUIEntity<UIPExitPopup>()!;
        game.Host.RunUntil(() => button.IsOpen.Value, maxSeconds: 5);
        game.Host.Run(1);
        // A real tap on the button instead of a call to Show, so the popup is opened along the
        // player's own path. The wait before it lets the button come in first.
        game.Map.TapUi(button.Button!.SceneObject.RectTransform!);
        game.Host.RunUntil(() => settings.IsOpen.Value, maxSeconds: 1);

        game.Host.Host.Input.Key(Keys.Escape);
        // One frame is enough for the popup to count as closed; its animation may still be
        // running, which the half second below allows for.
        game.Host.Step();
        Assert.False(settings.IsOpen.Value);
        game.Host.Run(0.5);
        Assert.False(exit.IsOpen.Value);
        // The list of shown panels must be clear of both popups, or the next press could be spent
        // on a panel that is no longer visible.
        Assert.DoesNotContain(game.Screens.ShowedPanels, p => p is UIPSettingsPopUp or UIPExitPopup);

        game.Host.Host.Input.Key(Keys.Escape);
        game.Host.Run(0.5);
        Assert.True(exit.IsOpen.Value);
    }

    private static void AssertShrinksWhilePressed(TestHost host, RectTransform rect)
    {
        var rest = rect.LocalScale;
        // Measured before the press and used for both pointer events. It is also the point that
        // the shrunken button's middle is compared with.
        var middle = MapDriver.ScreenOfUi(rect);
        host.Host.Input.PointerDown(middle);
        host.Step();
        // The shrink is complete within one frame: a button at scale 1 stands at exactly 0.9 after
        // this step.
        Assert.Equal(rest * 0.9f, rect.LocalScale);
        // A button scaled about a corner would move its middle, so the middle may drift by less
        // than half a unit on the screen.
        Assert.True(Vector2.Distance(middle, MapDriver.ScreenOfUi(rect)) < 0.5f, "the button shrank towards a corner");

        host.Host.Input.PointerUp(middle);
        host.Step();
        // Growing back takes time, unlike the shrink: one frame after the release the scale lies
        // strictly between 0.9 and 1 of its rest. A tenth of a second later it must equal the rest
        // exactly.
        Assert.True(rect.LocalScale.X > rest.X * 0.9f && rect.LocalScale.X < rest.X);
        host.Run(0.1);
        Assert.Equal(rest, rect.LocalScale);
    }

    /// <summary>
    /// Waits until the screen can be resolved, for at most five seconds, so callers may ask for it
    /// right after the game starts.
    /// </summary>
    private static UIEntity Resolve(TestHost host, Type type)
    {
        host.RunUntil(() => UIM.ResolveUIEntity(type) != null, maxSeconds: 5);
        return UIM.ResolveUIEntity(type)!;
    }

    /// <summary>The show just begun is under way in the next frame, and when it has ended the screen rests in its authored look.</summary>
    private static void AssertMovesIn(TestHost host, UIEntity screen, ScreenEnds ends)
    {
        var shown = ends.Shown;
        host.Step();
        Assert.False(AtRest(screen));
        // The count must not have moved after one frame. A show without animation would fail on
        // this line or the one above.
        Assert.Equal(shown, ends.Shown);
        host.RunUntil(() => ends.Shown > shown, maxSeconds: 1);
        Assert.True(AtRest(screen));
        Assert.True(screen.IsOpen.Value);
    }

    /// <summary>
    /// The hide that <paramref name="hide"/> begins keeps the screen drawn while it fades, shrinks or slides
    /// away; the last frame drawn is nearly gone, and once the hide has ended the screen is switched off in its
    /// authored look again.
    /// </summary>
    private static void AssertMovesOut(TestHost host, UIEntity screen, ScreenEnds ends, Action hide)
    {
        // Taken as the look to return to, so the screen must be at rest when this method is
        // called.
        var drawn = Look(screen);
        var hidden = ends.Hidden;
        hide();

        host.Step();
        // The two states part during a hide: IsOpen drops at once, while IsAtLeastPartiallyOpen
        // holds until the animation has ended.
        Assert.False(screen.IsOpen.Value);
        Assert.True(screen.IsAtLeastPartiallyOpen.Value);
        Assert.NotEqual(drawn, Look(screen));
        var last = Look(screen);
        // The look is read before each step, so when the loop ends it belongs to the frame before
        // the hide finished. If the tenth step ends the hide, last holds what the ninth left. A
        // reading taken afterwards would show the restored look instead.
        for (var frames = 0; ends.Hidden == hidden; frames++)
        {
            Assert.True(frames < 60, "the close animation did not end within a second");
            last = Look(screen);
            host.Step();
        }

        // Any one of three ways out is enough: opacity below 0.3, scale below 95 percent of the
        // start, or a distance over 0.7 * 1920 = 1344 units. A screen that vanished half way would
        // meet none of them.
        Assert.True(last.Alpha < 0.3f || last.Scale < 0.95f * drawn.Scale || last.Offset.Length() > 0.7f * ScreenHeight, $"the last frame was {last}");
        Assert.False(screen.IsAtLeastPartiallyOpen.Value);
        // The look is put back although the screen is off, so the next show starts from the
        // authored values.
        Assert.Equal(drawn, Look(screen));
    }

    private static void Show(UIEntity screen)
    {
        // The capital's popup has to be told which city it is for, so it has its own way of
        // opening.
        if (screen is UIPCapitalUpgradePopup capital)
        {
            capital.ShowPopupForCity(Capital());
        }
        else
        {
            screen.Show().RunParallel();
        }
    }

    private static void Hide(UIEntity screen)
    {
        // A window is closed through UIM, which takes no argument and hides the current one, so
        // the window under test must be the current window.
        if (screen is UIWindow)
        {
            UIM.HideCurrentWindow().RunParallel();
        }
        else
        {
            screen.Hide().RunParallel();
        }
    }

    /// <summary>
    /// Throws if the start area has no capital, so a map without one stops the test here.
    /// </summary>
    private static CCity Capital() =>
        Managers.Resolve<MMeta>()!.CurrentContinent.Value!.StartArea!.Cities.First(c => c.IsCapital);

    /// <summary>What the player sees of the screen's motion: its opacity, the scale of its card (or of itself) and how far it stands from its place.</summary>
    private static (float Alpha, float Scale, Vector2 Offset) Look(UIEntity screen)
    {
        var root = screen.SceneObject.RectTransform!;
        // The part that scales differs by screen: a focusable popup names its own rectangle,
        // others use a child called Card, and a screen with neither is measured by its root.
        var content = screen is IFocusablePopup focusable ? focusable.SizeRect : root.Find("Card") as RectTransform ?? root;
        return (screen.CG!.Alpha, content.LocalScale.X, root.OffsetMin);
    }

    /// <summary>
    /// Exact comparison without tolerance, so an animation must end on precisely 1, 1 and zero, not
    /// merely near them.
    /// </summary>
    private static bool AtRest(UIEntity screen) => Look(screen) == (1f, 1f, Vector2.Zero);

    private static Button FindButton(HudGame game, string name)
    {
        // Gives the started game a second to settle before a button is looked for or a popup is
        // opened.
        game.Host.Run(1);
        var settings = game.Screens.ResolveUIEntity<UIPSettingsPopUp>()!;
        var exit = game.Screens.ResolveUIEntity<UIPExitPopup>()!;
        (UIEntity? popup, Func<Button> button) = name switch
        {
            "bottom bar shop" => ((UIEntity?)null, (Func<Button>)(() => game.Bar._shopButton!._mainButton!)),
            "settings" => (null, () => game.Screens.ResolveUIEntity<UIPSettingsButton>()!.Button!),
            "settings close" => (settings, () => settings._closeButton1!),
            "settings next language" => (settings, () => settings.NextLanguageButton!),
            _ => (exit, () => exit._backButton!),
        };
        // A button inside a popup can be pressed only while that popup is open, so it is shown
        // first and given half a second to come in.
        if (popup != null)
        {
            popup.Show().RunParallel();
            game.Host.Run(0.5);
        }

        // The lookup is held back as a function until now, so it runs after the popup has been
        // shown.
        return button();
    }
}
