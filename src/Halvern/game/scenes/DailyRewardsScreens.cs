/*
 * Builds the daily-rewards popup's object tree under a given root and hands the parts that change
 * at run time to the components that drive them. DailyRewards is the one entry point: it makes the
 * card, hangs a UIEDailyRewardsView on it, and passes both to the private helpers, which add their
 * pieces and fill the view's lists and fields. Positions come from the constants and the day
 * table, so those have to stay consistent with one another. No rewards, day numbers or times are
 * set here; the view and its entries receive only references, colours and widths.
 */
using System.Numerics;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.UI;
using Orlick.Core.UI;
using Orlick.Utilities;
using static Halvern.Scenes.UiParts;

namespace Halvern.Scenes;

/// <summary>
/// The daily-rewards popup composed in code on the 1080×1920 reference screen: a card over a dimmed map
/// with the week's milestones joined by bars at its top, the seven days in three rows (days 4 and 7 with
/// room for two gifts), and the claim button or the timer with the rewarded-ad skip at its bottom.
/// </summary>
public static class DailyRewardsScreens
{
    /// <summary>
    /// Widths add up across the card: three narrow days with two gaps take 3 * 280 + 2 * 20 = 880,
    /// which leaves the 40 of ENTRIES_LEFT on both sides.
    /// </summary>
    public const float CARD_WIDTH = 960f;
    public const float CARD_HEIGHT = 1500f;
    /// <summary>
    /// The vertical middle of the milestone row, not its top: bars and circles each subtract half
    /// their own height from it, so they stay centred on one line.
    /// </summary>
    public const float MILESTONES_Y = 200f;
    public const float MILESTONE_SIZE = 96f;
    /// <summary>
    /// Distance between the left edges of neighbouring circles. The fifth starts at 60 + 4 * 186 =
    /// 804 and ends at 900, leaving the same 60 on the right as MILESTONES_LEFT does on the left.
    /// </summary>
    public const float MILESTONE_STEP = 186f;
    public const float MILESTONES_LEFT = 60f;
    public const float BAR_HEIGHT = 26f;
    public const float ENTRY_HEIGHT = 320f;
    public const float ENTRY_WIDTH = 280f;
    /// <summary>
    /// Two narrow entries and the gap between them, 280 + 20 + 280, so a wide day keeps to the same
    /// columns as the row of three.
    /// </summary>
    public const float WIDE_ENTRY_WIDTH = 580f;
    public const float ENTRY_GAP = 20f;
    /// <summary>
    /// Top of the first row. Rows step by 320 + 20, so they start at 300, 640 and 980, and the last
    /// ends at 1300, just above the bottom part, which takes up 1320 to 1450 of the card's height.
    /// </summary>
    public const float ENTRIES_TOP = 300f;
    public const float ENTRIES_LEFT = 40f;
    /// <summary>
    /// Half of ENTRY_GAP, so the frame round one day reaches the middle of the gap and stays off
    /// its neighbour.
    /// </summary>
    public const float OUTLINE = 10f;
    public const float SLOT_WIDTH = 250f;
    /// <summary>
    /// As wide as two ordinary slots with the spacing of 20 between them. That fits the 580 of a
    /// wide entry but is more than a narrow entry's 280.
    /// </summary>
    public const float SKIN_SLOT_WIDTH = 520f;
    /// <summary>
    /// Counts the circles; there is one bar fewer, since bars only join neighbours.
    /// </summary>
    public const int MILESTONES = 5;

    /// <summary>
    /// Most of the palette is taken from MissionScreens, so changing a colour there changes this
    /// popup as well.
    /// </summary>
    public static readonly Color CardColor = MissionScreens.CardColor;
    public static readonly Color InkColor = MissionScreens.InkColor;
    public static readonly Color OutlineColor = MissionScreens.DoneOutlineColor;
    public static readonly Color ClaimColor = MissionScreens.FillColor;
    public static readonly Color NotClaimedColor = Color.White;
    public static readonly Color ClaimedColor = MissionScreens.ClaimedPlateColor;
    public static readonly Color DayBackColor = Color.FromBytes(0x2E, 0x3A, 0x46);
    public static readonly Color PendingColor = MissionScreens.OutlineColor;

    /// <summary>Where each day sits on the card, from its top-left corner, and whether it has room for a second gift.</summary>
    private static readonly (float X, int Row, bool TwoSlots)[] Days =
    [
        (ENTRIES_LEFT, 0, false),
        (ENTRIES_LEFT + ENTRY_WIDTH + ENTRY_GAP, 0, false),
        (ENTRIES_LEFT + (2 * (ENTRY_WIDTH + ENTRY_GAP)), 0, false),
        (ENTRIES_LEFT, 1, true),
        (ENTRIES_LEFT + WIDE_ENTRY_WIDTH + ENTRY_GAP, 1, false),
        (ENTRIES_LEFT, 2, false),
        (ENTRIES_LEFT + ENTRY_WIDTH + ENTRY_GAP, 2, true),
    ];

    /// <summary>
    /// Call it once for each popup: it creates new objects every time, so a second call would leave
    /// two cards under the root, with the popup's fields pointing at the later one.
    /// </summary>
    public static void DailyRewards(UIPDailyRewards popup, RectTransform root)
    {
        // Made before the card so that the dimming lies behind it.
        Backdrop("Dim", root).SceneObject.AddComponent<Image>().Color = MissionScreens.DimColor;
        var card = Place("Card", root, new Vector2(0.5f, 0.5f), HudLayout.PopupCentre, new Vector2(CARD_WIDTH, CARD_HEIGHT));
        Plate(card, CardColor, 40f);
        var title = Text("Title", card, new Vector2(0, -40), new Vector2(700, 90), 60, InkColor, new Vector2(0.5f, 1));
        title.SceneObject.AddComponent<LocalizedText>().Term = "DailyRewards/Title";
        var close = Place("Close", card, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(100, 100));
        // Made a raycast target so that the close button has a surface to be pressed on; the
        // radius of 50 is half the side, which makes the plate a circle.
        Plate(close, MissionScreens.CloseColor, 50f).RaycastTarget = true;
        Icon(Stretched("Cross", close, 24f), IconShape.Cross, Color.White);
        popup._closeButton = close.SceneObject.AddComponent<Button>();

        var view = card.SceneObject.AddComponent<UIEDailyRewardsView>();
        Milestones(view, card);
        // Entries are added in day order, so index i in the view's list is day i + 1. Day 4, for
        // example, has i = 3 and row 1, giving a top of 300 + 340 = 640 and a width of 580.
        for (var i = 0; i < Days.Length; i++)
        {
            var (x, row, twoSlots) = Days[i];
            var width = twoSlots ? WIDE_ENTRY_WIDTH : ENTRY_WIDTH;
            view._rewards.Add(Entry(Top("Day " + (i + 1), card, x, ENTRIES_TOP + (row * (ENTRY_HEIGHT + ENTRY_GAP)), width, ENTRY_HEIGHT), twoSlots));
        }

        ClaimPart(view, card);
        TimerPart(view, card);
        popup._dailyRewardsView = view;
    }

    /// <summary>The bars first, so that the circles cover their ends.</summary>
    private static void Milestones(UIEDailyRewardsView view, RectTransform card)
    {
        for (var i = 0; i < MILESTONES - 1; i++)
        {
            // Each bar runs from the centre of one circle to the centre of the next: the first
            // starts at 60 + 48 = 108 and ends at 294, where the second circle has its centre.
            var left = MILESTONES_LEFT + (i * MILESTONE_STEP) + (MILESTONE_SIZE / 2f);
            var bar = Top("WeekBar " + i, card, left, MILESTONES_Y - (BAR_HEIGHT / 2f), MILESTONE_STEP, BAR_HEIGHT);
            Plate(bar, MissionScreens.TrackColor, BAR_HEIGHT / 2f);
            // Starts with no width, held at the bar's left end, so the bar looks empty until the
            // fill is widened through the progress component.
            var fill = Place("Fill", bar, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, BAR_HEIGHT));
            Plate(fill, ClaimColor, BAR_HEIGHT / 2f);
            var progress = bar.SceneObject.AddComponent<UIEDailyRewardsWeekProgressBar>();
            progress._fillRT = fill;
            view._weekProgressBars.Add(progress);
        }

        for (var i = 0; i < MILESTONES; i++)
        {
            var rect = Top("Milestone " + i, card, MILESTONES_LEFT + (i * MILESTONE_STEP), MILESTONES_Y - (MILESTONE_SIZE / 2f), MILESTONE_SIZE, MILESTONE_SIZE);
            var circle = rect.SceneObject.AddComponent<UIEDailyRewardsMilestoneCircle>();
            circle._outlinePI = Plate(rect, PendingColor, MILESTONE_SIZE / 2f);
            // Inset by 8 with a radius smaller by the same 8, which leaves an even ring of the
            // outline plate visible round it.
            circle._fillPI = Plate(Stretched("Fill", rect, 8f), NotClaimedColor, (MILESTONE_SIZE / 2f) - 8f);
            var done = Stretched("Completed", rect, 22f);
            Icon(done, IconShape.Check, Color.White);
            circle._completedPartGo = done.SceneObject;
            // Shares the circle with the check mark. Both objects are handed over separately so
            // that one can be shown in place of the other.
            var pending = Stretched("NotCompleted", rect);
            circle._dayText = Text("Day", pending, Vector2.Zero, new Vector2(MILESTONE_SIZE, MILESTONE_SIZE), 36, InkColor);
            circle._notCompletedPartGo = pending.SceneObject;
            (circle._completedOutlineColor, circle._completedFillColor) = (OutlineColor, ClaimColor);
            (circle._notCompletedOutlineColor, circle._notCompletedFillColor) = (PendingColor, NotClaimedColor);
            view._milestoneCircles.Add(circle);
        }
    }

    /// <summary>The outline behind the plate shows as a frame round today's day.</summary>
    private static UIEDayRewardEntry Entry(RectTransform rect, bool twoSlots)
    {
        var entry = rect.SceneObject.AddComponent<UIEDayRewardEntry>();
        // The negative inset makes this plate larger than the entry by OUTLINE on every side, and
        // the radius grows equally to keep the corners parallel. It has to come before the main
        // plate, which covers its middle.
        entry._selectedOutlinePI = Plate(Stretched("Outline", rect, -OUTLINE), OutlineColor, 30f + OUTLINE);
        entry._mainPI = Plate(Stretched("Main", rect), NotClaimedColor, 30f);
        var label = Place("DayLabel", rect, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(200, 56));
        entry._dayTextPI = Plate(label, DayBackColor, 28f);
        entry._dayText = Text("Text", label, Vector2.Zero, new Vector2(200, 56), 32, Color.White);
        (entry._notClaimedColor, entry._alreadyClaimedColor) = (NotClaimedColor, ClaimedColor);
        (entry._notSkinRewardWidth, entry._skinRewardWidth) = (SLOT_WIDTH, SKIN_SLOT_WIDTH);

        var slots = Stretched("Slots", rect);
        // Keeps the slots clear of the day label, which ends 14 + 56 = 70 below the top. With 16
        // free at the bottom, 320 - 80 - 16 = 224 remains for slots 220 high.
        slots.OffsetMax = new Vector2(0, -80);
        slots.OffsetMin = new Vector2(0, 16);
        var row = slots.SceneObject.AddComponent<HorizontalLayout>();
        row.ChildAlignment = UiAlignment.Center;
        row.Spacing = 20;
        var (icon1, text1, slot1) = Slot(slots, "Reward1");
        (entry._reward1Icon, entry._reward1DescriptionText, entry._reward1RT) = (icon1, text1, slot1);
        // On narrow days the second reward's icon, text and rectangle stay unassigned, so code
        // using them has to allow for entries with a single slot.
        if (twoSlots)
        {
            var (icon2, text2, slot2) = Slot(slots, "Reward2");
            (entry._reward2Icon, entry._reward2DescriptionText, entry._reward2RT) = (icon2, text2, slot2);
        }

        // Added after the slots so that the badge is drawn over the rewards.
        var claimed = Place("Claimed", rect, new Vector2(1, 1), new Vector2(-12, -12), new Vector2(64, 64));
        Plate(claimed, ClaimColor, 32f);
        Icon(Stretched("Check", claimed, 12f), IconShape.Check, Color.White);
        entry._claimedPartGo = claimed.SceneObject;
        return entry;
    }

    /// <summary>
    /// Returns the three pieces the entry needs later: the icon, which gets no sprite here, the
    /// description, and the slot itself, whose width depends on the reward. Descriptions too long
    /// for size 34 shrink, down to 20 at the least.
    /// </summary>
    private static (Image Icon, Label Description, RectTransform Slot) Slot(RectTransform slots, string name)
    {
        var slot = Place(name, slots, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SLOT_WIDTH, 220));
        var icon = Place("Icon", slot, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(130, 130)).SceneObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        var description = Text("Description", slot, new Vector2(0, 10), new Vector2(SLOT_WIDTH, 60), 34, InkColor, new Vector2(0.5f, 0));
        (description.AutoSize, description.MinFontSize, description.MaxFontSize) = (true, 20, 34);
        return (icon, description, slot);
    }

    private static void ClaimPart(UIEDailyRewardsView view, RectTransform card)
    {
        // Has the same anchor, offset and size as the timer part, so the two overlap exactly and
        // are meant to be shown one at a time through the objects given to the view.
        var part = Place("ClaimPart", card, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(CARD_WIDTH, 130));
        view._claimButton = Button("Claim", part, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 120), ClaimColor, "Common/Claim", 48);
        view._claimPartGo = part.SceneObject;
    }

    /// <summary>The time to the next day on the left, the skip for a rewarded ad on the right, its cooldown in the same place.</summary>
    private static void TimerPart(UIEDailyRewardsView view, RectTransform card)
    {
        var part = Place("TimerPart", card, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(CARD_WIDTH, 130));
        var next = Text("NextIn", part, new Vector2(60, -10), new Vector2(380, 50), 32, InkColor, new Vector2(0, 1));
        next.SceneObject.AddComponent<LocalizedText>().Term = "DailyRewards/NextIn";
        view._nextRewardTimerText = Text("Timer", part, new Vector2(60, 10), new Vector2(380, 70), 60, InkColor, new Vector2(0, 0));
        view._timerPartGo = part.SceneObject;

        // The 380 of the texts, the 420 of this button and a margin of 60 on each side use 920 of
        // the card's 960, so 40 stays free between them.
        var skip = Place("Skip", part, new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(420, 120));
        var button = skip.SceneObject.AddComponent<UIERewardButton>();
        button._button = skip.SceneObject.AddComponent<Button>();
        var available = Stretched("Available", skip);
        // The object holding the Button has no graphic of its own, so the plates of both its
        // faces, this one and the cooldown's, are made raycast targets.
        button._face = Plate(available, MissionScreens.AdButtonColor, 60f, raycast: true);
        Icon(Place("Ad", available, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(70, 70)), IconShape.Lightning, Color.White);
        button._rewardText = Text("Caption", available, new Vector2(30, 8), new Vector2(300, 70), 44, Color.White);
        var left = Text("ClaimsLeft", available, new Vector2(30, 8), new Vector2(300, 36), 26, Color.White, new Vector2(0.5f, 0));
        button._claimsLeftCounterText = left;
        button._claimsLeftCounterGo = left.SceneObject;
        (button._activeColor, button._inactiveColor) = (MissionScreens.AdButtonColor, MissionScreens.LockedEntryColor);
        button._availableView = Switch(available);
        var cooldown = Stretched("Cooldown", skip);
        Plate(cooldown, MissionScreens.LockedEntryColor, 60f, raycast: true);
        button._cooldownTimerText = Text("Timer", cooldown, Vector2.Zero, new Vector2(420, 120), 48, Color.White);
        button._onCooldownView = Switch(cooldown);
        button._activePulse = skip.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        view._skipButtonNew = button;
    }

    private static UISmoothActiveStateSwitchWithFade Switch(RectTransform part)
    {
        // The group goes on first, so it is already on the object when the fading switch is added.
        part.SceneObject.AddComponent<CanvasGroup>();
        return part.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
    }
}
