/*
 * Builds the object trees of the mission windows in code and writes each finished part into the
 * component that drives it; it reads no missions and reacts to no presses. MissionsCenter makes
 * the card and its tab, then passes both to PointsTrack and Plates, which fill that same tab
 * through RewardEntry and MissionPlate. MiniMissions is a second way in and fills the HUD's left
 * column through MissionPanel. Looks for different states are stacked on one spot, and the
 * component that receives them has to show the right one.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.UI;
using static Halvern.Scenes.UiParts;

namespace Halvern.Scenes;

/// <summary>
/// The missions screens composed in code on the 1080×1920 reference screen: the mini missions at the top of
/// the HUD's left column, and the centre, a card over a dimmed map with the points track at its
/// top and the mission plates scrolling below it.
/// </summary>
public static class MissionScreens
{
    /// <summary>
    /// The panels stand 130 + 12 = 142 apart, so their tops are at 0, 142 and 284 and the last ends
    /// 414 under the column's top; a fourth panel or a larger height needs that much more room in
    /// the HUD's left column.
    /// </summary>
    public const int MINI_PANELS = 3;
    public const float MINI_WIDTH = HudLayout.LEFT_COLUMN_WIDTH;
    public const float MINI_HEIGHT = 130f;
    public const float MINI_GAP = 12f;

    public static readonly Color PlateColor = Color.FromBytes(0x16, 0x2B, 0x3D, 0xE0);
    public static readonly Color DonePlateColor = Color.FromBytes(0x2E, 0x7D, 0x32, 0xF0);
    public static readonly Color OutlineColor = Color.FromBytes(0x5B, 0x6E, 0x80);
    public static readonly Color DoneOutlineColor = Color.FromBytes(0xFF, 0xD5, 0x4F);
    public static readonly Color TrackColor = Color.FromBytes(0x0B, 0x17, 0x22);
    public static readonly Color FillColor = Color.FromBytes(0x5D, 0xD3, 0x5B);
    public static readonly Color ClaimColor = Color.FromBytes(0xF5, 0x9E, 0x1B);
    public static readonly Color RewardColor = Color.FromBytes(0xFF, 0xD5, 0x4F);

    public const float CARD_WIDTH = 960f;
    public const float CARD_HEIGHT = 1500f;
    public const float TRACK_TOP = 190f;
    public const float TRACK_WIDTH = 640f;
    public const float PLATES_TOP = 430f;
    public const float PLATE_WIDTH = 900f;
    public const float PLATE_HEIGHT = 170f;
    /// <summary>
    /// Four plates take 4 * 170 + 3 * 14 = 722 of the viewport's 880 and need no scrolling; a fifth
    /// brings the column to 906, which does.
    /// </summary>
    public const int AUTHORED_PLATES = 4;
    public const int TRACK_ENTRIES = 5;

    public static readonly Color DimColor = new(0f, 0f, 0f, 0.55f);
    public static readonly Color CardColor = Color.FromBytes(0xF4, 0xEE, 0xE0);
    public static readonly Color InkColor = Color.FromBytes(0x22, 0x2B, 0x33);
    public static readonly Color CloseColor = Color.FromBytes(0xD9, 0x4B, 0x3F);
    public static readonly Color RunningPlateColor = Color.White;
    public static readonly Color ClaimablePlateColor = Color.FromBytes(0xFF, 0xE8, 0xB0);
    public static readonly Color ClaimedPlateColor = Color.FromBytes(0xC9, 0xD3, 0xDB);
    public static readonly Color LockedEntryColor = Color.FromBytes(0x8A, 0x8F, 0x96);
    public static readonly Color AdButtonColor = Color.FromBytes(0x3F, 0xB7, 0xF0);

    /// <summary>
    /// A card over a dimmed screen: the title, the time left and the close button; the points with their
    /// bar and the track's rewards along it; the plates of the missions; the renew button at the bottom.
    /// </summary>
    public static void MissionsCenter(UIPMissionsCenter centre, RectTransform root)
    {
        var dim = Backdrop("Dim", root);
        dim.SceneObject.AddComponent<Engine.UI.Image>().Color = DimColor;
        var card = Place("Card", root, new Vector2(0.5f, 0.5f), HudLayout.PopupCentre, new Vector2(CARD_WIDTH, CARD_HEIGHT));
        Plate(card, CardColor, 40f);
        var title = Text("Title", card, new Vector2(0, -40), new Vector2(700, 90), 60, InkColor, new Vector2(0.5f, 1));
        title.SceneObject.AddComponent<Engine.Localization.LocalizedText>().Term = "Missions/Daily";
        // The tab sits on the card's own object. From here on the parts are shared out: the centre
        // gets the close button, the tab and the points' rect, and the tab gets the texts, bar,
        // rewards, plates and renew button.
        var tab = card.SceneObject.AddComponent<UIEMissionsTab>();
        tab._tabType = MissionSetType.Daily;
        tab._timerText = Text("Timer", card, new Vector2(0, -135), new Vector2(400, 50), 36, InkColor, new Vector2(0.5f, 1));
        var close = Place("Close", card, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(100, 100));
        Plate(close, CloseColor, 50f).RaycastTarget = true;
        Icon(Stretched("Cross", close, 24f), IconShape.Cross, Color.White);
        centre._closeButton = close.SceneObject.AddComponent<Engine.UI.Button>();
        centre._missionsTab = tab;
        PointsTrack(centre, tab, card);
        Plates(tab, card);

        var ad = Button("Renew", card, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(520, 110), AdButtonColor, "Missions/Renew", 40);
        var reward = ad.SceneObject.AddComponent<UIERewardButton>();
        reward._button = ad;
        // The face is looked up on the object that Button made, so Button must keep its image
        // there and not on a child, or the two colours below would have nothing to tint. The
        // active colour is the one the button was built with, so the first switch to active
        // changes nothing.
        reward._face = ad.SceneObject.GetComponent<Engine.UI.Image>();
        (reward._activeColor, reward._inactiveColor) = (AdButtonColor, LockedEntryColor);
        reward._activePulse = ad.SceneObject.AddComponent<Orlick.Core.UI.UIScalePulseOneTimeAnimation>();
        tab._adButton = reward;
    }

    /// <summary>The points icon and number, the bar, and the track's rewards spread along the bar at their share of the last target.</summary>
    private static void PointsTrack(UIPMissionsCenter centre, UIEMissionsTab tab, RectTransform card)
    {
        var points = Top("Points", card, 50, TRACK_TOP, 150, 150);
        centre._dailyMissionsPointsRt = points;
        Icon(Stretched("Icon", points, 10f), IconShape.Star, RewardColor);
        tab._pointsProgressText = Text("Value", points, Vector2.Zero, new Vector2(150, 150), 44, InkColor);
        tab._pointsProgressGainAnimation = points.SceneObject.AddComponent<Orlick.Core.UI.UIScalePulseOneTimeAnimation>();
        var track = Top("Track", card, 240, TRACK_TOP + 120, TRACK_WIDTH, 36);
        tab._pointsProgressFillImage = Bar("Bar", track, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TRACK_WIDTH, 36), TrackColor, FillColor);
        for (var i = 0; i < TRACK_ENTRIES; i++)
        {
            // Places the rewards at even steps: 640 * (i + 1) / 5 gives 128, 256, 384, 512 and
            // 640, so the last stands over the bar's end and none at its start. Taking off 55,
            // half of an entry's 110, centres it on x. The product is a float, so the division
            // drops nothing.
            var x = TRACK_WIDTH * (i + 1) / TRACK_ENTRIES;
            tab._rewardEntries.Add(RewardEntry(Place("Reward " + i, track, new Vector2(0, 0.5f), new Vector2(x - 55, 80), new Vector2(110, 110))));
        }
    }

    /// <summary>
    /// Makes one reward of the track: three stacked looks, the target's number under the bar, and a
    /// preview with two gifts below. None of the looks is hidden here; the returned entry holds
    /// their switches and must pick one.
    /// </summary>
    private static UIEMissionsCenter_RewardEntry RewardEntry(RectTransform rect)
    {
        var look = rect.SceneObject.AddComponent<Engine.UI.Image>();
        look.Color = new Color(1f, 1f, 1f, 0f);
        var entry = rect.SceneObject.AddComponent<UIEMissionsCenter_RewardEntry>();
        entry._mainButton = rect.SceneObject.AddComponent<Engine.UI.Button>();
        entry._notClaimedPartSwitch = Part("Locked", rect, LockedEntryColor, IconShape.Lock);
        entry._readyForClaimPartSwitch = Part("Ready", rect, ClaimColor, IconShape.Star);
        entry._claimedPartSwitch = Part("Claimed", rect, FillColor, IconShape.Check);
        var pulse = entry._readyForClaimPartSwitch.SceneObject.AddComponent<Orlick.Core.UI.UIScalePulseLoopAnimation>();
        pulse._pulseScale = new Vector2(1.12f, 1.12f);
        pulse._pulseCycleDuration = 0.8f;
        entry._readyToClaimPulseAnimation = pulse;
        // The number hangs from 51 to 95 under the entry's foot. That foot is 25 above the bar's
        // middle and the bar reaches 18 below it, so the number clears the bar by 51 - 25 - 18 =
        // 8.
        entry._targetPointsText = Text("Target", rect, new Vector2(0, -95), new Vector2(110, 44), 30, InkColor, new Vector2(0.5f, 0));

        var preview = Place("GiftsPreview", rect, new Vector2(0.5f, 0), new Vector2(0, -230), new Vector2(360, 170));
        Plate(preview, InkColor, 24f);
        preview.SceneObject.AddComponent<Engine.UI.CanvasGroup>();
        entry._giftsPreviewSwitch = preview.SceneObject.AddComponent<Orlick.Utilities.UISmoothActiveStateSwitchWithFade>();
        var list = preview.SceneObject.AddComponent<UIEGiftsList>();
        for (var i = 0; i < 2; i++)
        {
            var view = Place("Gift " + i, preview, new Vector2(0.5f, 0.5f), new Vector2((i * 180) - 90, 0), new Vector2(170, 160));
            var gift = view.SceneObject.AddComponent<UIEGiftRewardView>();
            var icon = Place("Icon", view, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(90, 90)).SceneObject.AddComponent<Engine.UI.Image>();
            icon.RaycastTarget = false;
            gift._rewardIcon = icon;
            gift._rewardDescriptionText = Text("Description", view, new Vector2(0, 10), new Vector2(170, 50), 30, Color.White, new Vector2(0.5f, 0));
            list._gifts.Add(gift);
        }

        var divider = Place("Divider", preview, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4, 120));
        Plate(divider, OutlineColor, 2f);
        list._dividers.Add(divider.SceneObject);
        entry._giftsPreviewList = list;
        return entry;
    }

    /// <summary>One look of a reward: a disc with an icon, faded in and out.</summary>
    private static Orlick.Utilities.UISmoothActiveStateSwitchWithFade Part(string name, RectTransform entry, Color color, IconShape shape)
    {
        var part = Stretched(name, entry);
        Plate(part, color, 55f);
        Icon(Stretched("Icon", part, 22f), shape, Color.White);
        part.SceneObject.AddComponent<Engine.UI.CanvasGroup>();
        return part.SceneObject.AddComponent<Orlick.Utilities.UISmoothActiveStateSwitchWithFade>();
    }

    /// <summary>The scrolling column of plates; more plates come from the same template when the set needs them.</summary>
    private static void Plates(UIEMissionsTab tab, RectTransform card)
    {
        // The viewport is 1500 - 430 - 190 = 880 high. The 190 at the foot holds the renew button,
        // 40 up and 110 high, and 40 of air over it.
        var viewport = Top("Viewport", card, (CARD_WIDTH - PLATE_WIDTH) / 2, PLATES_TOP, PLATE_WIDTH, CARD_HEIGHT - PLATES_TOP - 190);
        viewport.SceneObject.AddComponent<Engine.UI.Image>().Color = new Color(1f, 1f, 1f, 0f);
        viewport.SceneObject.AddComponent<Engine.UI.RectMask>();
        var scroll = viewport.SceneObject.AddComponent<Engine.UI.ScrollView>();
        scroll.Horizontal = false;
        var content = Place("Content", viewport, new Vector2(0, 1), Vector2.Zero, new Vector2(PLATE_WIDTH, 0));
        var rows = content.SceneObject.AddComponent<Engine.UI.VerticalLayout>();
        rows.Spacing = 14;
        content.SceneObject.AddComponent<Engine.UI.ContentFitter>().VerticalFit = Engine.UI.FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = viewport;
        tab._missionsScroll = scroll;
        // The template only stores how to make a plate; nothing is made until it is used. The
        // parent then has to be a RectTransform, as another type fails in the cast.
        tab._plateTemplate = new SceneTemplate("MissionPlate", parent =>
        {
            // Plates made when more missions come than were authored press like the others.
            var plate = MissionPlate((RectTransform)parent!).SceneObject;
            PressFeedback.AddBelow(plate.RectTransform!);
            return plate;
        });
        for (var i = 0; i < AUTHORED_PLATES; i++)
        {
            tab._missionsPanels.Add(MissionPlate(content));
        }
    }

    /// <summary>
    /// Makes the three backgrounds first, so that the text, bar and reward lie over them. The claim
    /// button belongs to the claimable state and the done mark to the claimed one; both take the
    /// same 200 by 56 at the lower right, so the two lists must not be shown together. Nothing is
    /// hidden here: that is left to the panel.
    /// </summary>
    private static UIEMissionPanelBig MissionPlate(RectTransform content)
    {
        var rect = Place("MissionPlate", content, new Vector2(0, 1), Vector2.Zero, new Vector2(PLATE_WIDTH, PLATE_HEIGHT));
        var plate = rect.SceneObject.AddComponent<UIEMissionPanelBig>();
        plate._activeStateObjects.Add(Plate(Stretched("Running", rect), RunningPlateColor, 26f).SceneObject);
        plate._completedNotClaimedStateObjects.Add(Plate(Stretched("Claimable", rect), ClaimablePlateColor, 26f).SceneObject);
        plate._completedClaimedStateObjects.Add(Plate(Stretched("Claimed", rect), ClaimedPlateColor, 26f).SceneObject);

        // The text ends at 30 + 580 = 610 and the reward starts at 900 - 40 - 200 = 660. In height
        // the text runs from 18 to 88 under the plate's top and the bar from 102 to 142.
        var description = Text("Description", rect, new Vector2(30, -18), new Vector2(580, 70), 34, InkColor, new Vector2(0, 1));
        description.Alignment = Engine.UI.UiAlignment.Left;
        (description.AutoSize, description.MinFontSize, description.MaxFontSize) = (true, 20, 34);
        plate._descriptionText = description;
        var bar = Place("ProgressBar", rect, new Vector2(0, 0), new Vector2(30, 28), new Vector2(580, 40));
        plate._progressBarGo = bar.SceneObject;
        plate._progressFillImage = Bar("Bar", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580, 40), TrackColor, FillColor);
        plate._progressText = Text("Progress", bar, Vector2.Zero, new Vector2(580, 40), 28, Color.White);

        // The reward covers 10 to 100 under the plate's top and the claim button 170 - 14 - 56 =
        // 100 to 156, so they meet without overlapping; making either taller puts one over the
        // other.
        var reward = Place("Reward", rect, new Vector2(1, 1), new Vector2(-40, -10), new Vector2(200, 90));
        var icon = Place("Icon", reward, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(80, 80));
        plate._rewardIconImage = Icon(icon, IconShape.Star, RewardColor);
        plate._rewardAnimatedRt = reward;
        plate._rewardText = Text("Points", reward, Vector2.Zero, new Vector2(100, 70), 44, InkColor, new Vector2(1, 0.5f));
        var claim = Button("Claim", rect, new Vector2(1, 0), new Vector2(-40, 14), new Vector2(200, 56), ClaimColor, "Common/Claim", 30);
        plate._claimButton = claim;
        plate._completedNotClaimedStateObjects.Add(claim.SceneObject);
        var done = Place("Done", rect, new Vector2(1, 0), new Vector2(-40, 14), new Vector2(200, 56));
        Icon(Place("Check", done, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 56)), IconShape.Check, FillColor);
        var doneText = Text("Text", done, Vector2.Zero, new Vector2(140, 56), 30, InkColor, new Vector2(1, 0.5f));
        doneText.SceneObject.AddComponent<Engine.Localization.LocalizedText>().Term = "Missions/Done";
        plate._completedClaimedStateObjects.Add(done.SceneObject);
        return plate;
    }

    /// <summary>Three mission panels one under the other; a done one turns green and shows its claim button.</summary>
    public static void MiniMissions(UIPMiniMissions panel, RectTransform root)
    {
        var column = HudLayout.Region(root, HudRegion.LeftColumn);
        for (var i = 0; i < MINI_PANELS; i++)
        {
            var rect = Top("MissionPanel " + i, column, 0, i * (MINI_HEIGHT + MINI_GAP), MINI_WIDTH, MINI_HEIGHT);
            panel.MiniMissionsPanels.Add(MissionPanel(rect));
        }
    }

    /// <summary>
    /// The plate on the rect is the outline and the inner one, inset by 5, the background, so 5
    /// units of outline show all round. Both go into lists with a colour for each state, and the
    /// panel is built in the not-completed ones.
    /// </summary>
    private static UIEMissionPanel MissionPanel(RectTransform rect)
    {
        var mission = rect.SceneObject.AddComponent<UIEMissionPanel>();
        mission._outlineColoredImages.Add(Plate(rect, OutlineColor, 22f));
        var back = Stretched("Back", rect, 5f);
        mission._backgroundColoredImages.Add(Plate(back, PlateColor, 18f));
        (mission._outlineNotCompletedColor, mission._outlineCompletedColor) = (OutlineColor, DoneOutlineColor);
        (mission._backgroundNotCompletedColor, mission._backgroundCompletedColor) = (PlateColor, DonePlateColor);
        (mission._descriptionNotCompletedColor, mission._descriptionCompletedColor) = (Color.White, Color.White);

        // The description over the bar (or the claim button once done) at the left, the reward's star over its amount at the right.
        const float textWidth = MINI_WIDTH - 18 - 20 - 110 - 12;
        // The width takes off 18 at the left, the amount's 110 and its 20 at the right, and 12
        // more. As the back is 10 narrower than the panel, the text ends at MINI_WIDTH - 142 and
        // the amount starts at MINI_WIDTH - 140, so there are only 2 units to spare.
        var description = Text("Description", back, new Vector2(18, -12), new Vector2(textWidth, 58), 28, Color.White, new Vector2(0, 1));
        description.Alignment = Engine.UI.UiAlignment.Left;
        description.Wrap = true;
        (description.AutoSize, description.MinFontSize, description.MaxFontSize) = (true, 16, 28);
        mission._descriptionText = description;
        mission._progressFillImage = Bar("Progress", back, new Vector2(0, 0), new Vector2(18, 16), new Vector2(textWidth, 24), TrackColor, FillColor);

        // Star and amount share a centre line: 41 + 68 / 2 and 20 + 110 / 2 are both 75 from the
        // right edge. In height they just meet: the star ends 74 under the back's top, and the
        // amount starts at 120 - 6 - 40 = 74.
        var reward = Place("Reward", back, new Vector2(1, 1), new Vector2(-41, -6), new Vector2(68, 68));
        Icon(Stretched("Bubble", reward), IconShape.Star, RewardColor);
        mission._scaledRt = reward;
        mission._rewardFxSpawnRt = reward;
        mission._rewardAmountText = Text("Amount", back, new Vector2(-20, 6), new Vector2(110, 40), 26, Color.White, new Vector2(1, 0));
        mission._rewardBubbleAnimationDuration = 0.8f;
        mission._rewardBubbleAnimationScale = 1.15f;

        // The claim button covers 6 to 46 over the foot and so hides the bar, which covers 16 to
        // 40. It is made after the bar to lie on it, is listed as a done part for the panel to
        // show, and starts inactive because a new panel is built as not completed.
        var claim = Button("Claim", back, new Vector2(0, 0), new Vector2(18, 6), new Vector2(textWidth, 40), ClaimColor, "Common/Claim", 28);
        mission._claimButton = claim;
        mission._doneParts.Add(claim.SceneObject);
        claim.SceneObject.SetActive(false);
        return mission;
    }
}
