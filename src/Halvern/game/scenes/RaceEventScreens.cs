/*
 * Builds the object trees of the two race screens and stores the texts, buttons, switches and
 * lists they hold in fields of the popup and window components, which is how those components
 * reach them later. The first RaceWindow overload turns the loaded configuration into a lane
 * count, and the second builds the header and lines, then the lanes, the results and two podiums.
 * Nothing is kept here between calls beyond constant colours and place tables. Build each window
 * once, since lanes, result rows and podium rewards are appended to its lists and a second pass
 * would double them.
 */
using System.Numerics;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Utilities;
using static Halvern.Scenes.HudScreens;
using static Halvern.Scenes.UiParts;

namespace Halvern.Scenes;

/// <summary>
/// The race-event screens composed in code on the 1080×1920 reference screen: the popup that offers a
/// pending race, and the race window with its lanes, time left, podium rewards and results.
/// </summary>
public static class RaceEventScreens
{
    public const float LANE_WIDTH = 1000f;
    public const float LANE_HEIGHT = 170f;
    public const float LANE_SPACING = 16f;
    /// <summary>
    /// The result rows start from this same offset in Results, so moving the lanes moves the
    /// finished view as well.
    /// </summary>
    public const float LANES_TOP = 350f;

    /// <summary>The line under the title: the race's progress, or how it ended.</summary>
    public const float TOP_LINE_TOP = OfferScreens.WINDOW_TITLE_TOP + OfferScreens.WINDOW_TITLE_HEIGHT + 15;

    /// <summary>The podium's rewards stand at the foot of the window, the finish button above them.</summary>
    public const float PODIUM_BOTTOM = 30f;
    public const float PODIUM_HEIGHT = 200f;
    /// <summary>
    /// 30 + 200 + 30 = 260 units from the foot, which leaves a gap of 30 above the podium's
    /// rewards. The rewards line is placed from this value too, so all three move together.
    /// </summary>
    public const float FINISH_BOTTOM = PODIUM_BOTTOM + PODIUM_HEIGHT + 30f;

    /// <summary>Where a lane's track starts (from the lane's left edge) and how far its car travels.</summary>
    public const float TRACK_LEFT = 330f;
    /// <summary>
    /// The car's range only; the drawn road is 100 longer, see Lane.
    /// </summary>
    public const float TRACK_WIDTH = 400f;

    public static readonly Color BackgroundColor = Color.FromBytes(0x1B, 0x2A, 0x4A);
    public static readonly Color OddLaneColor = Color.FromBytes(0x24, 0x38, 0x5E);
    public static readonly Color EvenLaneColor = Color.FromBytes(0x33, 0x4E, 0x80);
    public static readonly Color PlayerPlateColor = Color.FromBytes(0xF6, 0xC3, 0x2E);
    /// <summary>
    /// Also the colour of the place digits on medals and badges and of the podium labels, so a
    /// change here reaches further than the player's name.
    /// </summary>
    public static readonly Color PlayerTextColor = Color.FromBytes(0x2A, 0x1E, 0x05);
    /// <summary>
    /// Also the plate behind the time left and behind each lane's score, the player's included.
    /// </summary>
    public static readonly Color BotPlateColor = Color.FromBytes(0x0F, 0x1A, 0x30);
    public static readonly Color BotTextColor = Color.White;
    public static readonly Color PlayerCarColor = Color.FromBytes(0xFF, 0x5A, 0x4E);
    public static readonly Color BotCarColor = Color.FromBytes(0x9F, 0xB3, 0xD1);
    public static readonly Color TrackColor = Color.FromBytes(0x12, 0x1C, 0x33);
    public static readonly Color GoldColor = Color.FromBytes(0xFF, 0xD2, 0x3F);
    public static readonly Color SilverColor = Color.FromBytes(0xC9, 0xD3, 0xDD);
    public static readonly Color BronzeColor = Color.FromBytes(0xD0, 0x8A, 0x4B);
    public static readonly Color RowColor = Color.FromBytes(0x2A, 0x3F, 0x68);

    /// <summary>
    /// Indexed by zero-based place, like the two arrays below, so all three need the same order and
    /// length. Static fields are initialised in the order they are written: placed above GoldColor,
    /// this array would be filled with default colours.
    /// </summary>
    private static readonly Color[] PlaceColors = [GoldColor, SilverColor, BronzeColor];
    private static readonly string[] PlaceNames = ["1st", "2nd", "3rd"];
    private static readonly string[] PlaceTerms = ["Race/First", "Race/Second", "Race/Third"];

    /// <summary>A card with the race's length, a start button and a close button.</summary>
    public static void ActivationPopup(UIPRaceEventActivationPopup popup, RectTransform root)
    {
        // The shade takes raycasts, so a tap beside the card lands on it and not on what lies
        // behind.
        Plate(Backdrop("Shade", root), new Color(0f, 0f, 0f, 0.55f), raycast: true);
        // The name and the place directly under the root matter: ScreenMotion looks for "Card"
        // there to scale it. Under another name the popup would only fade, and an error would be
        // logged.
        var card = Place("Card", root, new Vector2(0.5f, 0.5f), HudLayout.PopupCentre, new Vector2(860, 820));
        Plate(card, CardColor, raycast: true);
        Localized(Text("Title", card, new Vector2(0, 300), new Vector2(560, 110), 64, Color.Black), "Race/Title");
        var pitch = Localized(Text("Pitch", card, new Vector2(0, 170), new Vector2(720, 130), 38, Color.Black), "Race/Pitch");
        pitch.Wrap = true;
        Icon(Place("Flag", card, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(130, 130)), IconShape.Star, GoldColor);
        Localized(Text("DurationLabel", card, new Vector2(0, -90), new Vector2(700, 60), 34, Color.Gray), "Race/Length");
        // Unlike the labels around it, this text gets no term here; it is stored for the popup to
        // write the length into.
        popup._raceDurationText = Text("Duration", card, new Vector2(0, -160), new Vector2(700, 80), 52, Color.Black);
        popup._activateButton = TextButton("Activate", card, new Vector2(0, -300), new Vector2(420, 130), PlusColor, "Race/Start");
        // Offsets count from the card's centre, whose edges are at 430 and 410. A cross of 110
        // centred on (360, 340) reaches 415 and 395, so it stays 15 inside the corner.
        popup._closeButton = CloseCross("Close", card, new Vector2(360, 340), 110, CloseColor);
    }

    /// <summary>The race window with one lane per racer of the loaded race configuration.</summary>
    public static void RaceWindow(UIWRaceEvent window, RectTransform root) =>
        RaceWindow(window, root, (LoadedAssets.FindFirst<RaceEventConfig>()?.BotsCount ?? 0) + 1);

    /// <summary>The race window with <paramref name="racers"/> lanes.</summary>
    public static void RaceWindow(UIWRaceEvent window, RectTransform root, int racers)
    {
        // The background fills the whole screen, so its corners are made square; rounded ones
        // would leave gaps at the screen's corners.
        Plate(Backdrop("Background", root), BackgroundColor, raycast: true).CornerRadius = 0;
        window._closeButton = OfferScreens.WindowHeader(root, "Race/Title");
        window._raceActiveString = new LocalizedTerm("Race/ActiveLine");
        window._finishedOnPodiumString = new LocalizedTerm("Race/OnPodium");
        window._finishedNotOnPodiumString = new LocalizedTerm("Race/NotOnPodium");

        // This line and the finished one below take up the same rectangle. Each has its own
        // switch, so the window can swap them without moving anything.
        var topLine = Switch(Place("InProgressTopLine", root, new Vector2(0.5f, 1), new Vector2(0, -TOP_LINE_TOP), new Vector2(1000, 70)));
        window._inProgressTopLineTextSwitch = topLine.Switch;
        window._topLineInProgressText = Text("Text", topLine.Rect, Vector2.Zero, new Vector2(1000, 70), 40, GoldColor);
        var finishedLine = Switch(Place("FinishedTopLine", root, new Vector2(0.5f, 1), new Vector2(0, -TOP_LINE_TOP), new Vector2(1000, 70)));
        window._finishedTopLineTextSwitch = finishedLine.Switch;
        window._topLineFinishedText = Text("Text", finishedLine.Rect, Vector2.Zero, new Vector2(1000, 70), 40, GoldColor);

        // Only the timer and the lanes hang under this switch. The top lines, results and podiums
        // are children of the root, so hiding the running race leaves them alone.
        var inProgress = Switch(Stretched("InProgress", root));
        window._inProgressViewSwitch = inProgress.Switch;
        // 85 is the top line's height of 70 plus a gap of 15.
        var timer = Place("Timer", inProgress.Rect, new Vector2(0.5f, 1), new Vector2(0, -(TOP_LINE_TOP + 85)), new Vector2(360, 80));
        Plate(timer, BotPlateColor, raycast: true);
        window._raceDurationText = Text("TimeLeft", timer, Vector2.Zero, new Vector2(360, 80), 46, Color.White);
        Lanes(window, inProgress.Rect, racers);

        Results(window, root);
        var all = Switch(Stretched("AllRewardsPodium", root));
        window._allRewardsPodiumSwitch = all.Switch;
        var single = Switch(Stretched("SingleRewardPodium", root));
        window._singleRewardPodiumSwitch = single.Switch;
        // Both podiums get the same three places at the same positions, under separate switches.
        // The two lists are filled in step, so index 0 is first place in each.
        for (var place = 0; place < 3; place++)
        {
            window._podiumRewardsWhenAll.Add(PodiumReward(all.Rect, place));
            window._dedicatedRewardsOnPodiumWhenOne.Add(PodiumReward(single.Rect, place));
        }
    }

    /// <summary>The lanes stand in a column, first place on top, each the car's track between its name and its score.</summary>
    private static void Lanes(UIWRaceEvent window, RectTransform parent, int racers)
    {
        // Five racers give 5 × 170 + 4 × 16 = 914. Max keeps the spacing from going negative when
        // there are no racers. On a screen 1920 high the podium's rewards begin 1690 from the top:
        // seven lanes end at 1636, but eight would end at 1822 and overlap them.
        var height = (racers * LANE_HEIGHT) + (Math.Max(0, racers - 1) * LANE_SPACING);
        var column = Place("Lanes", parent, new Vector2(0.5f, 1), new Vector2(0, -LANES_TOP), new Vector2(LANE_WIDTH, height));
        var layout = column.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = LANE_SPACING;
        layout.ChildAlignment = UiAlignment.TopLeft;
        window._lanesLg = layout;
        for (var i = 0; i < racers; i++)
        {
            window._raceLanes.Add(Lane(column, i));
        }
    }

    private static UIERaceEventRaceLane Lane(RectTransform column, int index)
    {
        var rect = SceneObject.CreateUI("Lane " + index, column).RectTransform!;
        // With both anchors on one point, SizeDelta is the lane's full size and not a margin. The
        // top-left corner matches the column's ChildAlignment.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(LANE_WIDTH, LANE_HEIGHT);
        var lane = rect.SceneObject.AddComponent<UIERaceEventRaceLane>();
        // Each lane starts with the even colour, whatever its index, which serves only for the
        // object's name. The lane component receives both colours, and so the means to alternate
        // them.
        lane._laneBackgroundImage = Plate(Stretched("Background", rect), EvenLaneColor, raycast: true);
        (lane._oddLaneBackgroundColor, lane._evenLaneBackgroundColor) = (OddLaneColor, EvenLaneColor);
        (lane._asPlayerNamePlateColor, lane._asPlayerNameTextColor) = (PlayerPlateColor, PlayerTextColor);
        (lane._asBotNamePlateColor, lane._asBotNameTextColor) = (BotPlateColor, BotTextColor);

        // Each lane carries all three medals on the same spot, each with its own switch, because
        // the racer's place is not known while building.
        lane._firstPlaceMedal = Medal(rect, 0);
        lane._secondPlaceMedal = Medal(rect, 1);
        lane._thirdPlaceMedal = Medal(rect, 2);

        var name = Place("NamePlate", rect, new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(210, 90));
        lane._namePlateImage = Plate(name, BotPlateColor, raycast: true);
        lane._namePlateLg = Row(name);
        // The text box is 20 narrower than the plate, and the font size may drop from 36 to 20 so
        // that long names fit.
        lane._nameText = Text("Name", name, Vector2.Zero, new Vector2(190, 90), 36, BotTextColor);
        (lane._nameText.AutoSize, lane._nameText.MinFontSize, lane._nameText.MaxFontSize) = (true, 20, 36);

        var track = Place("Track", rect, new Vector2(0, 0.5f), new Vector2(TRACK_LEFT, 0), new Vector2(TRACK_WIDTH, 70));
        // The extra 100 equals the car anchor's width, so a car moved the full 400 still has road
        // beneath it: the track spans 330 to 730 and the road 330 to 830. Change the two widths
        // together.
        Plate(Place("Road", rect, new Vector2(0, 0.5f), new Vector2(TRACK_LEFT, 0), new Vector2(TRACK_WIDTH + 100, 16)), TrackColor, raycast: true);
        lane._carMovementRangeRt = track;
        var anchor = Place("CarAnchor", track, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 70));
        lane._carAnchorRt = anchor;
        // Both cars fill the same anchor and neither is switched off here; the lane holds both
        // objects so that it can show the one that fits its racer.
        lane._asPlayerCarGo = Car(anchor, "PlayerCar", PlayerCarColor);
        lane._asBotCarGo = Car(anchor, "BotCar", BotCarColor);

        var score = Place("ScorePlate", rect, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(150, 90));
        Plate(score, BotPlateColor, raycast: true);
        lane._scorePlateLg = Row(score);
        lane._scoreText = Text("Score", score, Vector2.Zero, new Vector2(150, 90), 44, Color.White);
        return lane;
    }

    private static UISmoothActiveStateSwitchWithFade Medal(RectTransform lane, int place)
    {
        var medal = Place(PlaceNames[place] + "Medal", lane, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(70, 70));
        var image = medal.SceneObject.AddComponent<Image>();
        // The sprite is drawn white so that the image's colour alone decides the tint, here and
        // for the cars and badges.
        image.Sprite = SpriteFactory.Circle(64, Color.White);
        image.Color = PlaceColors[place];
        image.RaycastTarget = false;
        Text("Place", medal, Vector2.Zero, new Vector2(70, 70), 36, PlayerTextColor).Text = (place + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var medalSwitch = medal.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();

        // Medals fade with the lanes' animations, on game time.
        medalSwitch._useScaledTime = true;
        return medalSwitch;
    }

    private static SceneObject Car(RectTransform anchor, string name, Color color)
    {
        var car = Stretched(name, anchor);
        var image = car.SceneObject.AddComponent<Image>();
        image.Sprite = SpriteFactory.Icon(IconShape.Car, 64, Color.White);
        image.Color = color;
        image.RaycastTarget = false;
        return car.SceneObject;
    }

    /// <summary>
    /// Three podium rows and the player's own row off the podium from the top; from the foot, over the podium's
    /// rewards, the finish button and the player's rewards above it.
    /// </summary>
    private static void Results(UIWRaceEvent window, RectTransform root)
    {
        var finished = Switch(Stretched("Finished", root));
        window._finishedViewSwitch = finished.Switch;
        for (var row = 0; row < 4; row++)
        {
            // The rows' top edges lie at -350, -510, -670 and -870. Rows are 140 high, so the gaps
            // are 20 between podium rows and 60 before the player's own row.
            var y = -LANES_TOP - (row * 160f) - (row == 3 ? 40f : 0f);
            window._finishedPodiumEntries.Add(ResultRow(finished.Rect, row, y));
        }

        // 170 is the finish button's height of 140 plus a gap of 30, so the line starts 430 above
        // the foot.
        var line = Place("RewardsLine", finished.Rect, new Vector2(0.5f, 0), new Vector2(0, FINISH_BOTTOM + 170), new Vector2(900, 200));
        window._rewardsLineGo = line.SceneObject;
        Localized(Text("Label", line, new Vector2(0, 70), new Vector2(900, 60), 36, Color.White), "Race/YourRewards");
        window._rewardGiftsList = GiftsList(Place("Gifts", line, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(900, 130)), 3, 280f, Color.White);

        // The button has its own switch inside the finished view, so it can appear later than the
        // rows or be hidden without them.
        var button = Switch(Place("FinishButtonPart", finished.Rect, new Vector2(0.5f, 0), new Vector2(0, FINISH_BOTTOM), new Vector2(480, 140)));
        window._finishButtonViewPart = button.Switch;
        Plate(button.Rect, PlusColor, raycast: true);
        window._finishButton = button.Rect.SceneObject.AddComponent<Button>();
        window._finishButtonText = Text("Label", button.Rect, Vector2.Zero, new Vector2(480, 140), 52, Color.White);
    }

    private static UIERaceEventFinishPlaceEntry ResultRow(RectTransform parent, int row, float y)
    {
        var rect = Place("Row " + row, parent, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(900, 140));
        // With the pivot on the top edge, y is where the row begins, which the spacing in Results
        // relies on.
        rect.Pivot = new Vector2(0.5f, 1);
        var entry = rect.SceneObject.AddComponent<UIERaceEventFinishPlaceEntry>();
        entry._entryBackgroundImage = Plate(Stretched("Background", rect), RowColor, raycast: true);
        // Only the player's colours are handed over; a bot's row keeps the colours it is built
        // with here.
        entry._asPlayerEntryBackgroundColor = Color.FromBytes(0xE8, 0xD5, 0x9A);
        (entry._asPlayerNamePlateColor, entry._asPlayerNameTextColor) = (PlayerPlateColor, PlayerTextColor);
        // The player's own row, index 3, gets no badge: its place is not fixed, and PlaceColors
        // has no fourth entry.
        if (row < 3)
        {
            var badge = Place("Badge", rect, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(90, 90));
            var image = badge.SceneObject.AddComponent<Image>();
            image.Sprite = SpriteFactory.Circle(64, Color.White);
            image.Color = PlaceColors[row];
            Text("Place", badge, Vector2.Zero, new Vector2(90, 90), 44, PlayerTextColor).Text = (row + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var name = Place("NamePlate", rect, new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(460, 100));
        entry._namePlateImage = Plate(name, BotPlateColor, raycast: true);
        entry._namePlateLg = Row(name);
        entry._nameText = Text("Name", name, Vector2.Zero, new Vector2(440, 100), 44, BotTextColor);
        entry._scoreText = Text("Score", rect, new Vector2(-40, 0), new Vector2(200, 100), 52, BotTextColor, new Vector2(1, 0.5f));
        return entry;
    }

    /// <summary>A place badge that opens a bubble above it with the place's gifts.</summary>
    private static UIERaceEventPodiumReward PodiumReward(RectTransform parent, int place)
    {
        // Gives -340, 0 and 340, so first place stands on the left, second in the middle and third
        // on the right.
        var x = (place - 1) * 340f;
        var rect = Place(PlaceNames[place] + "Reward", parent, new Vector2(0.5f, 0), new Vector2(x, PODIUM_BOTTOM), new Vector2(240, PODIUM_HEIGHT));
        rect.Pivot = new Vector2(0.5f, 0);
        var reward = rect.SceneObject.AddComponent<UIERaceEventPodiumReward>();
        var badge = Stretched("Info", rect);
        Plate(badge, PlaceColors[place], raycast: true);
        // The button sits on the badge that fills the whole reward, so a tap anywhere on the
        // reward reaches it.
        reward._infoButton = badge.SceneObject.AddComponent<Button>();
        Icon(Place("Trophy", badge, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(90, 90)), IconShape.Star, Color.White);
        Localized(Text("Place", badge, new Vector2(0, -55), new Vector2(220, 70), 44, PlayerTextColor), PlaceTerms[place]);

        var bubble = Place("Bubble", rect, new Vector2(0.5f, 1), new Vector2(0, 20), new Vector2(420, 200));
        // The pivot on the bottom edge makes the bubble grow upwards from 20 above the badge; a
        // taller bubble would not cover the badge.
        bubble.Pivot = new Vector2(0.5f, 0);
        Plate(bubble, CardColor, raycast: true);
        reward._rewardsPreviewBubbleParent = bubble;
        reward._rewardsViewSwitch = bubble.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        var gifts = Place("Gifts", bubble, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 180));
        reward._rewardsPreviewLg = Row(gifts);
        reward._rewardGiftsList = GiftsList(gifts, 3, 130f, Color.Black);
        return reward;
    }

    /// <summary>
    /// Centres a plate's children in a row. Callers keep the returned layout in the component's
    /// field, so the component can reach it once texts or gifts change.
    /// </summary>
    private static HorizontalLayout Row(RectTransform rect)
    {
        var row = rect.SceneObject.AddComponent<HorizontalLayout>();
        row.ChildAlignment = UiAlignment.Center;
        return row;
    }
}
