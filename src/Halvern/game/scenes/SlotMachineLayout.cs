/*
 * Builds the slot machine's object tree on a given tab and returns the component that runs it, its
 * fields filled with the reels, lamps, buttons, labels and popups made here. Compose calls one
 * builder per area, and each writes its results straight into the machine. Later children lie over
 * earlier ones, so the order of the calls is also the order of the layers. Nothing spins, pays or
 * answers a press here: the code sets sizes, looks and references, and leaves behaviour to the
 * components. The static members are constants and colours, so no state is shared between calls.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.UI;
using static Halvern.Scenes.FeatureUiParts;

namespace Halvern.Scenes;

/// <summary>
/// The slot machine composed in code on its tab: a framed cabinet ringed with lamps, three masked reels
/// behind a pay line with the win banner over them, the lever on the right, the paytable behind its "i"
/// button, and under the cabinet the tickets counter, the spin button (or the way to get tickets) and the
/// free-tickets button.
/// </summary>
public static class SlotMachineLayout
{
    /// <summary>
    /// The reel window is 660 high, which shows three cells of 220. The other two give the reel
    /// symbols beyond the mask that can move into view.
    /// </summary>
    public const int CELLS_PER_REEL = 5;
    /// <summary>
    /// The step from cell to cell, not the size of the picture, which is 140 by 115. A third of the
    /// reel's height, so changing one calls for changing the other.
    /// </summary>
    public const float CELL_HEIGHT = 220f;
    /// <summary>
    /// Lamps are spread evenly whatever the count; 22 puts them about 155 apart.
    /// </summary>
    public const int LAMPS = 22;

    public static readonly Color CabinetColor = Color.FromBytes(0xC8, 0x3A, 0x4A);
    public static readonly Color FrameColor = Color.FromBytes(0xF6, 0xC3, 0x2E);
    public static readonly Color ReelColor = Color.FromBytes(0xFB, 0xF6, 0xEA);
    public static readonly Color LampColor = Color.FromBytes(0xFF, 0xF0, 0x9A);
    public static readonly Color SpinColor = Color.FromBytes(0x4C, 0xC2, 0x4A);
    public static readonly Color GetTicketsColor = Color.FromBytes(0x3F, 0xB7, 0xF0);
    public static readonly Color FreeTicketsColor = Color.FromBytes(0x8E, 0x5B, 0xE0);
    /// <summary>
    /// The fourth byte is the alpha: 0xF0 is 240 of 255, about 94 percent, so the reels barely show
    /// through the banner.
    /// </summary>
    public static readonly Color BannerColor = Color.FromBytes(0x1B, 0x12, 0x30, 0xF0);
    public static readonly Color PaytableColor = Color.FromBytes(0xF4, 0xEE, 0xE0);
    private static readonly Color Ink = Color.FromBytes(0x2A, 0x22, 0x1C);

    /// <summary>The cabinet's centre below the top of the tab.</summary>
    private const float CABINET_Y = -560f;
    private const int SPIN_WIDTH = 380;
    private const int SPIN_HEIGHT = 190;
    /// <summary>
    /// Part of SPIN_HEIGHT, not added to it: 190 is a face of 174 on a lip of 16.
    /// </summary>
    private const int SPIN_LIP = 16;
    /// <summary>
    /// Must stay below SPIN_LIP, since the difference is how far the key sinks: 16 - 4 = 12.
    /// </summary>
    private const int SPIN_PRESSED_LIP = 4;

    /// <summary>
    /// Expects a tab without a machine on it, as it adds children without looking for earlier ones.
    /// The caller gets a machine whose references are set but whose texts and symbols are still to
    /// be filled in.
    /// </summary>
    public static UIESlotMachine Compose(RectTransform tab)
    {
        // The component sits on an object of its own beside the cabinet, lever, popup and
        // controls, which are children of the tab. Switching that object off would not hide them.
        var machine = Stretched("SlotMachine", tab).SceneObject.AddComponent<UIESlotMachine>();
        // With the pivot at its centre the cabinet spans -140 to -980 below the tab's top. It
        // stands 40 left of the middle, reaching from -490 to 410, which leaves the right side to
        // the lever.
        var cabinet = Place("Cabinet", tab, new Vector2(0.5f, 1), new Vector2(-40, CABINET_Y), new Vector2(900, 840));
        cabinet.Pivot = FeatureUiParts.Centre;
        Panel(cabinet, FrameColor, 60).RaycastTarget = false;
        Panel(Place("Body", cabinet, Vector2.Zero, new Vector2(860, 800)), CabinetColor, 48).RaycastTarget = false;
        machine._lamps = Lamps(cabinet);
        Reels(machine, cabinet);
        Lever(machine, tab);
        // Has to follow Lever: the popup reaches 490 to the right and the lever begins at 425, so
        // the popup must be the later child to cover it.
        Paytable(machine, tab, cabinet);
        Controls(machine, tab);
        return machine;
    }

    /// <summary>Lamps spaced around the frame, each a glow whose alpha the lamps drive.</summary>
    private static UIESlotLamps Lamps(RectTransform cabinet)
    {
        var lamps = cabinet.SceneObject.AddComponent<UIESlotLamps>();
        var glow = SpriteFactory.Circle(48, Color.White);
        // The lamps' path is 880 by 820, midway between the frame's 900 by 840 and the body's 860
        // by 800, so they sit on the middle of the visible border.
        var perimeter = 2 * (880 + 820);
        for (var i = 0; i < LAMPS; i++)
        {
            // Distance travelled along the path from the top-left corner, in equal steps of 3400 /
            // 22. The division is done in float, so the steps do not lose their fraction.
            var d = i * perimeter / (float)LAMPS;
            // Walks clockwise: top edge up to 880, right to 1700, bottom to 2580, then left. Lamp
            // 6 is at d = 927.3, which is 47.3 down the right side, at (440, 362.7); lamp 11 is at
            // exactly 1700, the bottom-right corner.
            var p = d < 880 ? new Vector2(-440 + d, 410)
                : d < 1700 ? new Vector2(440, 410 - (d - 880))
                : d < 2580 ? new Vector2(440 - (d - 1700), -410)
                : new Vector2(-440, -410 + (d - 2580));
            var lamp = Picture(Place($"Lamp{i}", cabinet, p, new Vector2(44, 44)), glow);
            // Fully transparent at first, so the lamps stay dark until their component raises the
            // alpha.
            lamp.Color = LampColor with { A = 0f };
            lamps._lampGlows.Add(lamp);
        }

        return lamps;
    }

    /// <summary>Three reels of five cells in masked windows, the pay line across their middle, and the win banner over them.</summary>
    private static void Reels(UIESlotMachine machine, RectTransform cabinet)
    {
        var window = Place("ReelsWindow", cabinet, new Vector2(0, 0), new Vector2(780, 680));
        Panel(window, Ink, 30).RaycastTarget = false;
        for (var r = 0; r < 3; r++)
        {
            // Centres are -255, 0 and 255. Three reels of 240 with gaps of 15 take 750 of the
            // window's 780 and leave 15 at either side.
            var reelRect = Place($"Reel{r}", window, new Vector2((r - 1) * 255f, 0), new Vector2(240, 660));
            Panel(reelRect, ReelColor, 20).RaycastTarget = false;
            reelRect.SceneObject.AddComponent<RectMask>();
            var reel = reelRect.SceneObject.AddComponent<UIESlotReel>();
            for (var c = 0; c < CELLS_PER_REEL; c++)
            {
                // All cells start on the same spot. The reel gets the images and the cell height
                // and has to spread them itself.
                reel._symbolImages.Add(Picture(Place($"Cell{c}", reelRect, Vector2.Zero, new Vector2(140, 115))));
            }

            reel._cellHeight = CELL_HEIGHT;
            machine._reels.Add(reel);
        }

        // Created after the reels so that it crosses over them; it is translucent, and it does not
        // take raycasts.
        Panel(Place("PayLine", window, Vector2.Zero, new Vector2(790, 8)), FrameColor with { A = 0.7f }, 4).RaycastTarget = false;
        machine._winView = WinBanner(cabinet);
    }

    /// <summary>
    /// The canvas group is on the outer object and the visible panel on a child, so the view can
    /// fade the whole and move or scale the content separately.
    /// </summary>
    private static UIESlotWinView WinBanner(RectTransform cabinet)
    {
        var banner = Place("WinBanner", cabinet, Vector2.Zero, new Vector2(800, 420));
        var view = banner.SceneObject.AddComponent<UIESlotWinView>();
        view._canvasGroup = Group(banner);
        var content = Stretched("Content", banner);
        Panel(content, BannerColor, 40).RaycastTarget = false;
        view._contentRt = content;
        view._titleText = Text("Title", content, new Vector2(0, 120), new Vector2(760, 120), 96, FrameColor);
        view._coinsIconImage = Picture(Place("CoinsIcon", content, new Vector2(-150, 10), new Vector2(80, 80)));
        view._coinsAmountText = Text("Coins", content, new Vector2(40, 10), new Vector2(320, 80), 56, Color.White);
        for (var k = 0; k < 3; k++)
        {
            // Centres are -240, 0 and 240 with parts 220 wide, so 20 is left between them. All
            // three are built, whatever the number of rewards won.
            var part = Place($"Reward{k}", content, new Vector2((k - 1) * 240f, -120), new Vector2(220, 120));
            var reward = part.SceneObject.AddComponent<UIESlotWinRewardPart>();
            reward._iconImage = Picture(Place("Icon", part, new Vector2(-60, 0), new Vector2(52, 56)));
            // Set apart from the picture's own 52 by 56, so changing the one size does not change
            // the other.
            reward._iconBoxSize = new Vector2(70, 70);
            reward._descriptionText = Text("Text", part, new Vector2(40, 0), new Vector2(140, 70), 36, Color.White);
            view._rewardParts.Add(reward);
        }

        return view;
    }

    /// <summary>The lever right of the cabinet: a stick that squashes down from its foot, and the knob on top that pulls it.</summary>
    private static void Lever(UIESlotMachine machine, RectTransform tab)
    {
        // Covers 425 to 515 from the middle, just right of the cabinet's edge at 410. Its height
        // follows CABINET_Y, so it moves along with the cabinet.
        var lever = Place("Lever", tab, new Vector2(0.5f, 1), new Vector2(470, CABINET_Y - 40), new Vector2(90, 420));
        lever.Pivot = FeatureUiParts.Centre;
        var stick = Place("Stick", lever, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 260));
        // A pivot at the foot keeps the foot in place when the stick is scaled in height; with a
        // centred one both ends would move.
        stick.Pivot = new Vector2(0.5f, 0);
        Panel(stick, Color.FromBytes(0xB0, 0xB6, 0xBE), 12).RaycastTarget = false;
        // Child of the stick and anchored to its top, so it travels down with it. The press is
        // taken here, while the machine moves the stick through _leverStickRt.
        var knob = Place("Knob", stick, new Vector2(0.5f, 1), new Vector2(0, 20), new Vector2(90, 90));
        var knobButton = knob.SceneObject.AddComponent<Button>();
        knobButton.TargetGraphic = Panel(knob, CabinetColor, 45);
        knobButton.Look = Look(CabinetColor);
        machine._leverButton = knobButton;
        machine._leverStickRt = stick;
    }

    /// <summary>The "i" button at the cabinet's top-left and the paytable popup over the cabinet, two rows a line.</summary>
    private static void Paytable(UIESlotMachine machine, RectTransform tab, RectTransform cabinet)
    {
        machine._rewardsInfoButton = Button("Info", cabinet, new Vector2(-380, 360), new Vector2(80, 80), GetTicketsColor, "i", 50);
        // The top edge is 300 above the cabinet's centre, at -260, and the popup hangs from there
        // to -860, clear of the controls that begin at -1020.
        var popup = Place("Paytable", tab, new Vector2(0.5f, 1), new Vector2(0, CABINET_Y + 300), new Vector2(980, 600));
        popup.Pivot = new Vector2(0.5f, 1);
        var rewards = popup.SceneObject.AddComponent<UIESlotRewardsPopup>();
        rewards._canvasGroup = Group(popup);
        var content = Stretched("Content", popup);
        // Like the popup itself, the content hangs from its top edge, so a change of height or
        // scale keeps that edge still.
        content.Pivot = new Vector2(0.5f, 1);
        Panel(content, PaytableColor, 36);
        rewards._contentRt = content;
        rewards._hideButton = Button("Hide", content, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(80, 80), Color.FromBytes(0xD9, 0x4B, 0x3F), "X", 44);
        var grid = Place("Entries", content, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(940, 400));
        grid.Pivot = new Vector2(0.5f, 1);
        // Two columns of 460 with a gap of 10 take 930 of the grid's 940. The cell size repeats
        // the row template's size and must change with it.
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        (layout.CellSize, layout.Spacing, layout.Constraint, layout.ConstraintCount, layout.Padding) = (new Vector2(460, 110), new Vector2(10, 10), GridConstraint.FixedColumnCount, 2, new Padding(0, 0, 10, 10));
        rewards._entriesGrid = layout;
        var row = PaytableRowTemplate();
        rewards._entryTemplate = row;
        // One row is made at once from the template that the popup also holds, so a first entry
        // exists and any further rows can be built alike.
        rewards._entries.Add(row.Instantiate<UIESlotPaytableEntry>(grid)!);
        machine._rewardsPopup = rewards;
    }

    /// <summary>A row: up to three symbols centred on their line, then the reward's icon and text.</summary>
    public static SceneTemplate PaytableRowTemplate() => new("Entry", parent =>
    {
        // Runs for each instance, so every row has its own objects and its own entry component.
        var rect = SceneObject.CreateUI("Entry", parent).RectTransform!;
        rect.SizeDelta = new Vector2(460, 110);
        Panel(rect, Color.FromBytes(0xE6, 0xDD, 0xC8), 24).RaycastTarget = false;
        var entry = rect.SceneObject.AddComponent<UIESlotPaytableEntry>();
        for (var i = 0; i < 3; i++)
        {
            // Centres are -170, -95 and -20. The third ends at 14, before the reward icon that
            // begins at 48.
            entry._symbolIcons.Add(Picture(Place($"Symbol{i}", rect, new Vector2(-170 + (i * 75f), 0), new Vector2(68, 60))));
        }

        entry._rewardIcon = Picture(Place("RewardIcon", rect, new Vector2(80, 0), new Vector2(64, 60)));
        entry._rewardDescriptionText = Text("RewardText", rect, new Vector2(170, 0), new Vector2(100, 60), 36, Ink);

        // The entry sizes this text itself, to its authored width.
        entry._rewardDescriptionText.AutoSize = false;
        return rect.SceneObject;
    });

    /// <summary>Tickets left, the spin button in its place (or the way to more tickets), and the free tickets for an ad.</summary>
    private static void Controls(UIESlotMachine machine, RectTransform tab)
    {
        var row = Place("Controls", tab, new Vector2(0.5f, 1), new Vector2(0, -1130), new Vector2(1080, 220));
        row.Pivot = FeatureUiParts.Centre;

        // Tickets, spin and free tickets are centred at -360, 0 and 360; with widths of 260, 380
        // and 260 that leaves 40 between neighbours.
        var tickets = Place("Tickets", row, new Vector2(-360, 0), new Vector2(260, 110));
        Panel(tickets, Color.FromBytes(0x0E, 0x1C, 0x28), 30).RaycastTarget = false;
        machine._ticketsIconRt = Place("Icon", tickets, new Vector2(-80, 0), new Vector2(80, 80));
        Picture(machine._ticketsIconRt, SpriteFactory.Icon(IconShape.Ticket, 64, Color.FromBytes(0xF2, 0x5C, 0x7A)));
        machine._ticketsCountText = Text("Count", tickets, new Vector2(20, 0), new Vector2(110, 90), 52, Color.White);
        // The pulse is put on the number alone, so the icon and the plate keep still when it
        // plays.
        machine._ticketsCounterPulse = machine._ticketsCountText.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        machine._addTicketsButton = Button("Add", tickets, new Vector2(110, 0), new Vector2(60, 60), SpinColor, "+", 44);

        var spin = Place("Spin", row, Vector2.Zero, new Vector2(SPIN_WIDTH, SPIN_HEIGHT));
        var spinButton = spin.SceneObject.AddComponent<Button>();

        // The whole key takes presses, also while its face is down.
        Panel(spin, new Color(1f, 1f, 1f, 0f), 60);
        // The labels go into the rectangle answered here and not onto the key, because that is
        // what moves down with the face.
        var content = RaisedFace(spin, spinButton);
        spinButton.Look = Look(SpinColor);
        machine._spinButton = spinButton;
        machine._spinButtonGo = spin.SceneObject;
        machine._spinButtonRt = spin;
        machine._spinButtonHoldTracker = spin.SceneObject.AddComponent<UIButtonHoldTracker>();
        // The paid and the free caption fill the same rectangle. The machine holds both objects so
        // that it can show one at a time.
        var forTicket = Stretched("ForTicket", content);
        TermText("Label", forTicket, new Vector2(0, 30), new Vector2(360, 90), 64, Color.White, "Slots/Spin");
        Picture(Place("TicketIcon", forTicket, new Vector2(-30, -50), new Vector2(56, 56)), SpriteFactory.Icon(IconShape.Ticket, 64, Color.White));
        machine._spinCostText = Text("Cost", forTicket, new Vector2(30, -50), new Vector2(80, 60), 44, Color.White);
        machine._spinForTicketPartGo = forTicket.SceneObject;
        var forFree = Stretched("ForFree", content);
        TermText("Label", forFree, Vector2.Zero, new Vector2(360, 120), 56, Color.White, "Slots/FreeSpin");
        machine._spinForFreePartGo = forFree.SceneObject;

        // Same place and size as the spin button, as it stands in for it. The 380 by 190 repeats
        // SPIN_WIDTH and SPIN_HEIGHT and must be changed with them. It is the later child, so it
        // covers the spin button while both are active.
        var getTickets = TermButton("GetTickets", row, Vector2.Zero, new Vector2(380, 190), GetTicketsColor, "Slots/GetTickets", 48);
        machine._getTicketsButton = getTickets;
        machine._getTicketsButtonGo = getTickets.SceneObject;

        var free = Place("FreeTickets", row, new Vector2(360, 0), new Vector2(260, 130));
        var face = Panel(free, FreeTicketsColor, 40);
        // A group over the whole button lets the machine fade face and texts together.
        machine._freeSpinButtonCg = Group(free);
        var ad = free.SceneObject.AddComponent<UIERewardButton>();
        (ad._button, ad._face, ad._activeColor) = (free.SceneObject.AddComponent<Button>(), face, FreeTicketsColor);
        // The reward button holds the face and its active colour itself. Without a look the plain
        // button has no colours of its own to set against them.
        ad._button.Look = null;
        ad._rewardText = Text("Reward", free, new Vector2(0, 20), new Vector2(240, 60), 40, Color.White);
        ad._activePulse = free.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        TermText("Ad", free, new Vector2(0, -32), new Vector2(240, 44), 28, Color.White, "Slots/WatchAd");
        machine._freeSpinButton = ad;
        machine._freeSpinButtonGo = free.SceneObject;
    }

    /// <summary>
    /// The spin button is a raised key: a face on a lip, which sinks onto its lip while the key is held, its
    /// labels with it. Answers the rectangle the labels go in.
    /// </summary>
    private static RectTransform RaisedFace(RectTransform key, Button button)
    {
        // Anchored at the key's foot, so that a shorter pressed face would lose its height at the
        // top.
        var face = Place("Face", key, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(SPIN_WIDTH, SPIN_HEIGHT));
        button.TargetGraphic = Picture(face, ButtonFacePainter.Raised(SPIN_WIDTH, SPIN_HEIGHT, SPIN_LIP, 60, "SpinFace"));
        // A sibling of the face created after it, so labels lie on top. Being no child of the
        // face, it needs the offset below to move along.
        var content = Stretched("Content", key);
        var pressed = key.SceneObject.AddComponent<UIButtonPressedSpriteSwap>();
        (pressed._selectable, pressed._faceImage, pressed._contentRt) = (button, (Image)button.TargetGraphic, content);
        // The height is 190 - 16 + 4 = 178, of which 4 is lip. The part above the lip stays 174,
        // as in the released sprite, so the face seems to sink and not to shrink.
        pressed._pressedSprite = ButtonFacePainter.Raised(SPIN_WIDTH, SPIN_HEIGHT - SPIN_LIP + SPIN_PRESSED_LIP, SPIN_PRESSED_LIP, 60, "SpinFacePressed");

        // Down on its lip the whole face stands lower by what the lip lost, and the labels with it.
        pressed._pressedContentOffsetY = -(SPIN_LIP - SPIN_PRESSED_LIP);
        return content;
    }
}
