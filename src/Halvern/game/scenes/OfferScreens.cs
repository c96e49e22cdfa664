/*
 * Assembles the offer and ad screens in code and hands the buttons, labels, images and switches to
 * the fields of the panels that drive them; prices, times and amounts are left for those panels to
 * fill. A screen is laid out back to front by one public method from the shared pieces below:
 * PopupCard and CloseButton for cards, WindowHeader for full-screen windows, and makers of rows,
 * slots and cards that return finished parts. ChainOffer first counts the loaded entries, then
 * alternates ChainCard and ChainArrow in a scrolling column. Only one press is bound here, the
 * get-all button of AdRewards.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;
using static Halvern.Scenes.HudScreens;
using static Halvern.Scenes.UiParts;

namespace Halvern.Scenes;

/// <summary>
/// The offer and ad screens composed in code on the 1080×1920 reference screen: the starter-pack and no-ads
/// popups, the chain-offer window with its cards, the choice-event popup, the interstitial countdown and
/// reward, the ad break with its rewards, and the ad-offer view the side column places.
/// </summary>
public static class OfferScreens
{
    public const float CHAIN_CARD_WIDTH = 960f;
    /// <summary>
    /// Before any spacing, four cards with three arrows of 70 take 1330 of the column's 1920 - 270
    /// - 40 = 1610 on the reference screen; a fifth card with its arrow brings them to 1680, which
    /// scrolls.
    /// </summary>
    public const float CHAIN_CARD_HEIGHT = 280f;
    public const float CHAIN_ARROW_HEIGHT = 70f;
    /// <summary>
    /// Must stay below the header and the timer: 40 + 110 + 15 + 80 puts the timer's foot at 245,
    /// which leaves 25 before the column.
    /// </summary>
    public const float CHAIN_COLUMN_TOP = 270f;
    public const float CHAIN_COLUMN_BOTTOM = 40f;
    /// <summary>
    /// The animator's state and the name handed to the card both come from this constant, so they
    /// cannot drift apart.
    /// </summary>
    public const string LOCK_OPEN_STATE = "Open";
    /// <summary>
    /// AdRewards places the slots with (i - 1) * 280, which is centred for three only; another
    /// count needs another formula there.
    /// </summary>
    public const int AD_REWARD_SLOTS = 3;
    /// <summary>
    /// The parts of the view fill it from both ends. Measured from the top, the icon covers 12 to
    /// 84, the amount 86 to 126, the button 128 to 188 and the timer bar 196 to 210; the last two
    /// are anchored at the foot, so a smaller height pushes the button into the amount, only 2
    /// away.
    /// </summary>
    public const float AD_OFFER_VIEW_HEIGHT = 220f;

    /// <summary>The top of a full-screen window's title, its close button beside it.</summary>
    public const float WINDOW_TITLE_TOP = 40f;
    public const float WINDOW_TITLE_HEIGHT = 110f;
    public const float WINDOW_CLOSE_SIZE = 120f;

    private const float GIFT_AMOUNT_WIDTH = 130f;

    public static readonly Color ShadeColor = new(0f, 0f, 0f, 0.55f);
    public static readonly Color ChainBackgroundColor = Color.FromBytes(0x1E, 0x3A, 0x5F);
    /// <summary>
    /// Each ChainCurrent colour has a ChainDefault one for the same part of a card: outline, fill
    /// and rewards. ChainCard gives both sets to the card and paints it with the default one, so a
    /// new card looks not current until it is switched.
    /// </summary>
    public static readonly Color ChainCurrentOutlineColor = Color.FromBytes(0xFF, 0xD2, 0x3F);
    public static readonly Color ChainCurrentFillColor = Color.FromBytes(0xF4, 0xEE, 0xE0);
    public static readonly Color ChainCurrentRewardsColor = Color.FromBytes(0xFF, 0xF4, 0xD0);
    public static readonly Color ChainDefaultOutlineColor = Color.FromBytes(0x5B, 0x6E, 0x80);
    public static readonly Color ChainDefaultFillColor = Color.FromBytes(0xC9, 0xCF, 0xD6);
    public static readonly Color ChainDefaultRewardsColor = Color.FromBytes(0xB4, 0xBC, 0xC6);
    public static readonly Color ChainTintColor = new(0.1f, 0.12f, 0.16f, 0.45f);
    public static readonly Color ChainLockColor = Color.FromBytes(0x2A, 0x33, 0x40);
    public static readonly Color ChainClaimedColor = Color.FromBytes(0x2E, 0x7D, 0x32);
    public static readonly Color AdColor = Color.FromBytes(0x3F, 0xB7, 0xF0);
    public static readonly Color HighlightColor = Color.FromBytes(0xFF, 0xD5, 0x4F);
    public static readonly Color SlotColor = Color.FromBytes(0xE3, 0xDA, 0xC6);
    public static readonly Color SideViewColor = Color.FromBytes(0x16, 0x2B, 0x3D, 0xE0);
    public static readonly Color BuyColor = Color.FromBytes(0x2E, 0xA0, 0x43);

    private static readonly Color Ink = Color.FromBytes(0x22, 0x2B, 0x33);
    private static readonly Color TrackColor = Color.FromBytes(0x0B, 0x17, 0x22);
    private static readonly Color ClaimColor = Color.FromBytes(0xF5, 0x9E, 0x1B);

    /// <summary>A card with the pack's three gifts in rows, the time left, the buy button with the store's price and a close button.</summary>
    public static void StarterPack(UIPStarterPackOfferPopup popup, RectTransform root)
    {
        // The same size goes to the card and to its close button, which works out the corner from
        // it. The gift rows, 130 high, stand 160 apart at 140, -20 and -180, so the last ends at
        // -245, and the buy button's top is at -390 + 70 = -320.
        var size = new Vector2(860, 1100);
        var card = PopupCard(root, size, UIPStarterPackOfferPopup.NAME_TERM);
        popup._closeButton = CloseButton(card, size);
        Localized(Text("TimerLabel", card, new Vector2(0, 350), new Vector2(700, 50), 34, Color.Gray), "Offers/EndsIn");
        popup._timerText = Text("Timer", card, new Vector2(0, 290), new Vector2(700, 70), 54, Ink);
        (popup._reward1Icon, popup._reward1DescriptionText) = GiftLine(card, 140);
        (popup._reward2Icon, popup._reward2DescriptionText) = GiftLine(card, -20);
        (popup._reward3Icon, popup._reward3DescriptionText) = GiftLine(card, -180);
        (popup._buyButton, popup._priceText) = BuyButton(card, -390);
    }

    /// <summary>A card with the title, the subtitle whose phrase is coloured, the buy button with the store's price and a close button.</summary>
    public static void NoAds(UIPNoAdsPopup popup, RectTransform root)
    {
        var size = new Vector2(860, 840);
        var card = PopupCard(root, size, UIPNoAdsPopup.NAME_TERM);
        popup._closeButton = CloseButton(card, size);
        Icon(Place("Icon", card, new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(160, 160)), IconShape.Cross, CloseColor);
        var subtitle = Text("Subtitle", card, new Vector2(0, -70), new Vector2(760, 180), 44, Ink);
        subtitle.Wrap = true;
        popup._subTitleText = subtitle;
        // Unlike the title, this label is not bound to a term here: the popup gets the sentence,
        // the phrase and the phrase's colour, written as a string, and has to set the text itself.
        popup._subTitleLocalizationMain = new LocalizedTerm("Offers/NoAdsSubtitle");
        popup._subTitleLocalizationSecondary = new LocalizedTerm("Offers/NoAdsPhrase");
        popup._subtitleColorString = "#D94B3F";
        (popup._buyButton, popup._priceText) = BuyButton(card, -300);
    }

    /// <summary>The chain-offer window with one card per configured entry and an arrow between neighbours.</summary>
    public static void ChainOffer(UIWChainOffer window, RectTransform root) =>
        ChainOffer(window, root, LoadedAssets.FindFirst<ChainOfferConfig>()?.OfferEntries.Count ?? 0);

    /// <summary>The chain-offer window with <paramref name="entries"/> cards.</summary>
    public static void ChainOffer(UIWChainOffer window, RectTransform root, int entries)
    {
        Plate(Backdrop("Background", root), ChainBackgroundColor, 0f, raycast: true);
        window._closeButton = WindowHeader(root, "ChainOffer/Title");
        var timer = Place("Timer", root, new Vector2(0.5f, 1), new Vector2(0, -(WINDOW_TITLE_TOP + WINDOW_TITLE_HEIGHT + 15)), new Vector2(380, 80));
        Plate(timer, CounterBackColor, raycast: true);
        window._offerDurationText = Text("TimeLeft", timer, Vector2.Zero, new Vector2(380, 80), 46, Color.White);

        // The column runs down to the foot of the screen's room, which stops above the banner's strip while it shows.
        var viewport = Stretched("Viewport", root);
        (viewport.OffsetMin, viewport.OffsetMax) = (new Vector2((1080 - CHAIN_CARD_WIDTH) / 2, CHAIN_COLUMN_BOTTOM), new Vector2(-(1080 - CHAIN_CARD_WIDTH) / 2, -CHAIN_COLUMN_TOP));
        // The offsets above leave (1080 - 960) / 2 = 60 at each side, which is exactly a card's
        // width on a root 1080 wide. The transparent image covers the space around the cards too,
        // so a drag that starts there has something to land on.
        viewport.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        viewport.SceneObject.AddComponent<RectMask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var content = Place("Content", viewport, new Vector2(0, 1), Vector2.Zero, new Vector2(CHAIN_CARD_WIDTH, 0));
        var column = content.SceneObject.AddComponent<VerticalLayout>();
        column.ChildAlignment = UiAlignment.Top;
        content.SceneObject.AddComponent<ContentFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = viewport;
        window._cardsScroll = scroll;
        window._cardsLg = column;
        // Three entries give card 0, arrow 0, card 1, arrow 1, card 2: arrow i follows card i, and
        // the last card has none, so one arrow fewer than cards is added. With 0 entries, which is
        // also what a missing config gives, the column stays empty and neither list gains
        // anything.
        for (var i = 0; i < entries; i++)
        {
            window._rewardCards.Add(ChainCard(content, i));
            if (i < entries - 1)
            {
                window._rewardSeparationArrows.Add(ChainArrow(content, i));
            }
        }

        var all = Switch(Stretched("AllClaimed", root));
        // Hidden from the start, so that the cards show first; its check and text are still made
        // now, under the inactive object, and the window gets the switch to bring them up.
        all.Rect.SceneObject.SetActive(false);
        window._allClaimedViewSwitch = all.Switch;
        Icon(Place("Check", all.Rect, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(220, 220)), IconShape.Check, ChainClaimedColor);
        Localized(Text("Text", all.Rect, new Vector2(0, -60), new Vector2(900, 90), 56, Color.White), "ChainOffer/AllClaimed");
    }

    /// <summary>The event picture, its text and the three answers; the first looks like an ad button.</summary>
    public static void ChoiceEvent(UIPChoiceEventPopup popup, RectTransform root)
    {
        Plate(Backdrop("Shade", root), ShadeColor, raycast: true);
        var card = Place("Card", root, new Vector2(0.5f, 0.5f), HudLayout.PopupCentre, new Vector2(920, 1240));
        Plate(card, CardColor, raycast: true);
        var picture = Place("Picture", card, new Vector2(0.5f, 0.5f), new Vector2(0, 400), new Vector2(360, 360));
        popup._eventImage = picture.SceneObject.AddComponent<Image>();
        popup._eventImage.RaycastTarget = false;
        var text = Text("EventText", card, new Vector2(0, 150), new Vector2(840, 140), 40, Ink);
        text.Wrap = true;
        popup._eventText = text;
        for (var i = 0; i < 3; i++)
        {
            // The answers' centres are at -40, -240 and -440; at 170 high they leave 30 between
            // them, and the last ends at -525, above the card's foot at -620.
            popup._choices.Add(Choice(card, i, -40 - (i * 200)));
        }
    }

    /// <summary>A bar at the top that fills before an interstitial; it takes no presses.</summary>
    public static void AdTimer(UIPAdTimer panel, RectTransform root)
    {
        var plate = Place("Plate", root, new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(620, 150));
        Plate(plate, CounterBackColor);
        Localized(Text("Label", plate, new Vector2(0, 30), new Vector2(600, 60), 38, Color.White), "Ads/BreakSoon");
        panel._timerFillPI = Bar("Bar", plate, new Vector2(0.5f, 0.5f), new Vector2(0, -35), new Vector2(540, 36), TrackColor, AdColor);
    }

    /// <summary>A chest over turning rays and the button that opens it.</summary>
    public static void AdBreak(UIPAdBreak panel, RectTransform root)
    {
        Plate(Backdrop("Shade", root), ShadeColor, raycast: true);
        // The rays share the chest's centre, so they turn around it, and are made first to lie
        // behind it.
        var rays = Place("Rays", root, new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(760, 760));
        Icon(rays, IconShape.Star, new Color(1f, 0.85f, 0.3f, 0.5f));
        panel._raysImageRT = rays;
        var chest = Place("Chest", root, new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(320, 320));
        Plate(chest, KeysColor, 40f);
        Icon(Stretched("Lock", chest, 90f), IconShape.Lock, Color.White);
        panel._chestImageRT = chest;
        Localized(Text("Title", root, new Vector2(0, 620), new Vector2(900, 100), 64, Color.White), "Ads/BreakTitle");
        panel._openButton = TextButton("Open", root, new Vector2(0, -380), new Vector2(460, 140), PlusColor, "Ads/BreakOpen");
        (panel._raysRotationVelocity, panel._chestPulseDuration, panel._chestPulseMinScale, panel._chestPulseMaxScale) = (25f, 1.2f, 0.94f, 1.06f);
    }

    /// <summary>Three reward slots, the spin control, and the get and get-all controls that replace it.</summary>
    public static void AdRewards(UIPAdRewards panel, RectTransform root)
    {
        Plate(Backdrop("Shade", root), ShadeColor, raycast: true);
        var card = Place("Card", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 820));
        Plate(card, CardColor, raycast: true);
        Localized(Text("Title", card, new Vector2(0, 320), new Vector2(800, 90), 60, Ink), "Ads/YourReward");
        for (var i = 0; i < AD_REWARD_SLOTS; i++)
        {
            // The centres are -280, 0 and 280. Slots 250 wide leave 30 between them, and 10 if two
            // neighbours show their highlights, which stand out by 10 at each side.
            panel._rewards.Add(RewardSlot(card, (i - 1) * 280f));
        }

        // Spin covers -210 to 210, while get and get-all cover -420 to -20 and 20 to 420, so spin
        // overlaps both and must be hidden when they show. All three are left active here; the
        // panel gets their objects to switch them.
        var spin = TextButton("Spin", card, new Vector2(0, -280), new Vector2(420, 130), AdColor, "Ads/Spin");
        (panel._spinButtonGo, panel._spinButton) = (spin.SceneObject, spin);
        var get = TextButton("Get", card, new Vector2(-220, -280), new Vector2(400, 130), PlusColor, "Ads/Get");
        (panel._getButtonGo, panel._getButton) = (get.SceneObject, get);
        var getAll = TextButton("GetAll", card, new Vector2(220, -280), new Vector2(400, 130), ClaimColor, "Ads/GetAll");
        // Only the object is handed over, since the press is bound below and not by the panel. The
        // panel goes to the handler as its state, which lets the lambda be static and capture
        // nothing.
        panel._getAllButtonGo = getAll.SceneObject;

        // The get-all control is bound here, for the panel's life.
        getAll.Clicked.Subscribe(panel, static (_, p) => p.ClaimAllRewards());
        (panel._spinChangeDuration, panel._changesPerSpin) = (0.12f, 12);
        // The curve starts at 0.6 with a flat slope and climbs more and more steeply to 2.2; with
        // the usual cubic between the keys it is about 1.03 halfway.
        panel._spinSpeedCurve = new AnimationCurve(new Keyframe(0f, 0.6f, 0f, 0f), new Keyframe(1f, 2.2f, 3f, 0f));
    }

    /// <summary>A card with the money amount and the claim button, where the money icons start.</summary>
    public static void InterstitialReward(UIPInterstitialAdReward popup, RectTransform root)
    {
        // No close button is made, so the claim button is the one control on this card.
        var card = PopupCard(root, new Vector2(820, 700), "Ads/Thanks");
        var icon = Place("Coin", card, new Vector2(0.5f, 0.5f), new Vector2(-150, 60), new Vector2(130, 130));
        Icon(icon, IconShape.Coin, MoneyColor);
        popup._fxSpawnFromRt = icon;
        popup._rewardAmountText = Text("Amount", card, new Vector2(60, 60), new Vector2(360, 110), 72, Ink);
        popup._claimButton = TextButton("Claim", card, new Vector2(0, -220), new Vector2(420, 130), PlusColor, UiTexts.CLAIM);
    }

    /// <summary>
    /// One offer's view in a side column: a rounded plate as wide as the column with the reward text, the ad
    /// button (the free look says so) and a timer fill below; it closes up to no height while hidden.
    /// </summary>
    public static UIEAdOfferView AdOfferView(RectTransform column, AdOfferType type)
    {
        const float width = PanelScreens.SIDE_WIDTH;
        var rect = Place("AdOffer " + type, column, new Vector2(0, 1), Vector2.Zero, new Vector2(width, AD_OFFER_VIEW_HEIGHT));
        var view = rect.SceneObject.AddComponent<UIEAdOfferView>();
        view._offerType = type;
        // Two switches share the hiding: this one, on the outer rect, closes the height so that
        // the view takes no room in the column, and the fade, on the body inside, takes the look
        // away.
        view._resizeSwitch = rect.SceneObject.AddComponent<UISmoothActiveStateSwitchWithResize>();
        view._resizeSwitch._resizeByWidth = false;
        var body = Stretched("Body", rect);
        view._fadeSwitch = body.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        Plate(body, SideViewColor, 24f, raycast: true);
        // From the top: the reward's icon, its amount, then the claim button over the timer bar.
        Icon(Place("Icon", body, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(72, 72)), type == AdOfferType.SpeedBooster ? IconShape.Lightning : IconShape.Coin, MoneyColor);
        view._rewardAmountText = Text("Reward", body, new Vector2(0, -86), new Vector2(width - 10, 40), 28, Color.White, new Vector2(0.5f, 1));
        var button = Place("Claim", body, new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(width - 20, 60));
        Plate(button, AdColor, 30f, raycast: true);
        view._adButton = button.SceneObject.AddComponent<Button>();
        // Watch and Free lie on the same spot as two texts of one button; both are left active,
        // and the view gets their objects to show just one.
        var watch = Localized(Text("Watch", button, Vector2.Zero, new Vector2(width - 20, 60), 30, Color.White), "Ads/Watch");
        view._defaultViewGo = watch.SceneObject;
        var free = Localized(Text("Free", button, Vector2.Zero, new Vector2(width - 20, 60), 30, Color.White), "Ads/OfferFree");
        view._forFreeViewGo = free.SceneObject;
        view._timerImage = Bar("Timer", body, new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(width - 20, 14), TrackColor, PlusColor);
        return view;
    }

    private static RectTransform PopupCard(RectTransform root, Vector2 size, string titleTerm)
    {
        // The layout holds for any card wide enough for a title: the title is size.X - 300 wide,
        // so it ends 150 from the card's edge, and the button from CloseButton, 110 wide and
        // centred 80 in, starts 135 from it. That leaves 15 between them; in the starter pack they
        // are 280 and 295 from the centre. The shade takes the presses beside the card.
        Plate(Backdrop("Shade", root), ShadeColor, raycast: true);
        var card = Place("Card", root, new Vector2(0.5f, 0.5f), HudLayout.PopupCentre, size);
        Plate(card, CardColor, raycast: true);
        Localized(Text("Title", card, new Vector2(0, (size.Y / 2) - 90), new Vector2(size.X - 300, 100), 60, Ink), titleTerm);
        return card;
    }

    /// <summary>
    /// A full-screen window's title across its top and the close button at its right, level with the title;
    /// answers the close button.
    /// </summary>
    public static Button WindowHeader(RectTransform root, string titleTerm)
    {
        Localized(Text("Title", root, new Vector2(0, -WINDOW_TITLE_TOP), new Vector2(760, WINDOW_TITLE_HEIGHT), 72, Color.White, new Vector2(0.5f, 1)), titleTerm);
        // An empty holder marks the button's centre: 90 in from the right and 40 + 110 / 2 = 95
        // down, the title's middle. On a screen 1080 wide the title ends at 920 and the button,
        // 120 across and centred at 990, starts at 930.
        var closeAt = Place("CloseAt", root, new Vector2(1, 1), new Vector2(-90, -(WINDOW_TITLE_TOP + (WINDOW_TITLE_HEIGHT / 2))), Vector2.Zero);
        return CloseCross("Close", closeAt, Vector2.Zero, WINDOW_CLOSE_SIZE, CloseColor);
    }

    private static Button CloseButton(RectTransform card, Vector2 size) =>
        CloseCross("Close", card, new Vector2((size.X / 2) - 80, (size.Y / 2) - 80), 110, CloseColor);

    /// <summary>The green button that buys an offer from the store, its price on it, at <paramref name="y"/> from the card's centre.</summary>
    private static (Button Button, Label Price) BuyButton(RectTransform card, float y)
    {
        var size = new Vector2(480, 140);
        var rect = Place("Buy", card, new Vector2(0.5f, 0.5f), new Vector2(0, y), size);
        Plate(rect, BuyColor, size.Y / 2f, raycast: true);
        var price = Text("Price", rect, Vector2.Zero, size - new Vector2(40, 0), 56, Color.White);
        return (rect.SceneObject.AddComponent<Button>(), price);
    }

    /// <summary>An icon and a description beside it, at <paramref name="y"/> from the card's centre.</summary>
    private static (Image Icon, Label Description) GiftLine(RectTransform card, float y)
    {
        var row = Place("Gift", card, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(700, 130));
        Plate(row, SlotColor);
        var icon = Place("Icon", row, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(100, 100)).SceneObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        // The icon takes 30 to 130 from the row's left and the text 160 to 660, so 30 stay free
        // between them and 40 after the text.
        var text = Text("Description", row, new Vector2(60, 0), new Vector2(500, 100), 48, Ink);
        return (icon, text);
    }

    private static UIEEventChoice Choice(RectTransform card, int index, float y)
    {
        var rect = Place("Answer " + index, card, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(840, 170));
        var choice = rect.SceneObject.AddComponent<UIEEventChoice>();
        // Two full looks lie one on the other, and only one is meant to show. The star mark is a
        // child of the ad look and goes with it, while the text and the gifts belong to the answer
        // itself and lie over either look. The button is on the answer too, so it serves both.
        choice._adButtonViewGO = Plate(Stretched("AdLook", rect), AdColor, 30f, raycast: true).SceneObject;
        Icon(Place("AdMark", choice._adButtonViewGO.RectTransform!, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(70, 70)), IconShape.Star, Color.White);
        choice._noAdButtonViewGO = Plate(Stretched("PlainLook", rect), PlusColor, 30f, raycast: true).SceneObject;
        choice._selectButton = rect.SceneObject.AddComponent<Button>();
        // From the left: the ad mark, the text, the first gift, the plus and the second gift, each clear of the next.
        choice._choiceTex = Text("Text", rect, new Vector2(-110, 0), new Vector2(420, 140), 38, Color.White);
        choice._choiceTex.Wrap = true;
        // Measured from the right edge, the amounts and the plus fit with nothing to spare: the
        // second amount covers 10 to 140, the plus 140 to 180 and the first amount 180 to 310. The
        // text stops at 320, and at its other end starts 10 after the ad mark.
        var first = Place("Gift1", rect, new Vector2(1, 0.5f), new Vector2(-190, 0), new Vector2(110, 140));
        choice._gift1Icon = GiftIcon(first);
        choice._gift1DescriptionText = Text("Amount", first, new Vector2(0, -45), new Vector2(GIFT_AMOUNT_WIDTH, 40), 26, Color.White);
        var plus = Text("Plus", rect, new Vector2(-140, 0), new Vector2(40, 60), 44, Color.White, new Vector2(1, 0.5f));
        plus.Text = "+";
        choice._plusGO = plus.SceneObject;
        var second = Place("Gift2", rect, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(110, 140));
        // The plus and the second gift go out as objects of their own, so an answer with a single
        // gift can drop both.
        choice._secondGiftGO = second.SceneObject;
        choice._gift2Icon = GiftIcon(second);
        choice._gift2DescriptionText = Text("Amount", second, new Vector2(0, -45), new Vector2(GIFT_AMOUNT_WIDTH, 40), 26, Color.White);
        return choice;
    }

    private static Image GiftIcon(RectTransform holder)
    {
        // The icon covers -25 to 55 around the holder's middle and the amount below it -65 to -25,
        // so they just meet; a larger icon runs into the number.
        var icon = Place("Icon", holder, new Vector2(0.5f, 0.5f), new Vector2(0, 15), new Vector2(80, 80)).SceneObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        return icon;
    }

    private static UIEAdRewardEntry RewardSlot(RectTransform card, float x)
    {
        var rect = Place("Slot", card, new Vector2(0.5f, 0.5f), new Vector2(x, 20), new Vector2(250, 300));
        var slot = rect.SceneObject.AddComponent<UIEAdRewardEntry>();
        // A negative inset makes the highlight 10 larger than the slot on each side; as the back
        // is made after it, only that rim shows. It starts hidden, so a new slot is not
        // highlighted.
        var highlight = Stretched("Highlight", rect, -10f);
        Plate(highlight, HighlightColor, 30f);
        highlight.SceneObject.SetActive(false);
        slot._highlightedGo = highlight.SceneObject;
        slot._mainPI = Plate(Stretched("Back", rect), SlotColor, 26f, raycast: true);
        slot._highlightedBackgroundColor = Color.White;
        slot._rewardIcon = Place("Icon", rect, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(130, 130)).SceneObject.AddComponent<Image>();
        slot._rewardIcon.RaycastTarget = false;
        slot._rewardDescriptionText = Text("Amount", rect, new Vector2(0, -90), new Vector2(230, 60), 36, Ink);
        return slot;
    }

    /// <summary>
    /// A card of the chain: its outline, fill and rewards colours switch with whether it is current; the gifts on the
    /// left; on the right the claim buttons, the tint and the lock that cover them on other cards, and the claimed mark.
    /// The card collapses by its height; its body shrinks by its scale.
    /// </summary>
    private static UIEChainOfferRewardEntryCard ChainCard(RectTransform column, int index)
    {
        // The outer rect is what the column lays out, and the first switch closes its height. The
        // body inside is an object of its own because the second switch works on its scale; it is
        // 20 shorter, so 10 stay free above and below it.
        var rect = Place("Card " + index, column, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(CHAIN_CARD_WIDTH, CHAIN_CARD_HEIGHT));
        var card = rect.SceneObject.AddComponent<UIEChainOfferRewardEntryCard>();
        card._mainHeightSizeSwitch = rect.SceneObject.AddComponent<UISmoothActiveStateSwitchWithResize>();
        card._mainHeightSizeSwitch._resizeByWidth = false;
        var body = Place("Body", rect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CHAIN_CARD_WIDTH, CHAIN_CARD_HEIGHT - 20));
        card._mainScaleSizeSwitch = body.SceneObject.AddComponent<UISmoothActiveStateSwitchWithResize>();
        card._mainScaleSizeSwitch._resizeViaScale = true;
        (card._defaultCardOutlineColor, card._defaultCardFillColor, card._defaultRewardsFillColor) = (ChainDefaultOutlineColor, ChainDefaultFillColor, ChainDefaultRewardsColor);
        (card._currentCardOutlineColor, card._currentCardFillColor, card._currentRewardsFillColor) = (ChainCurrentOutlineColor, ChainCurrentFillColor, ChainCurrentRewardsColor);
        card._cardOutlineColorSwitch = ColorSwitch(Plate(Stretched("Outline", body), ChainDefaultOutlineColor, 30f, raycast: true));
        card._cardFillColorSwitch = ColorSwitch(Plate(Stretched("Fill", body, 8f), ChainDefaultFillColor, 24f));
        // The rewards take 24 to 624 of the card's 960 and the side part 636 to 936, which leaves
        // 12 between them; widening one means narrowing the other.
        var rewards = Place("Rewards", body, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(600, CHAIN_CARD_HEIGHT - 60));
        card._rewardsFillColorSwitch = ColorSwitch(Plate(rewards, ChainDefaultRewardsColor, 20f));
        card._giftsList = GiftsList(Place("Gifts", rewards, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, CHAIN_CARD_HEIGHT - 80)), 3, 195f, ChainDefaultOutlineColor);

        var side = Place("Side", body, new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(300, CHAIN_CARD_HEIGHT - 60));
        // The side part is a stack of four layers of one size, made in the order in which they
        // cover each other: buttons, tint, lock, claimed mark. The free and ad buttons share the
        // centre, so the card has to show just one.
        var buttons = Stretched("Buttons", side);
        card._buttonsPartFadeSwitch = buttons.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        card._forFreeButton = TextButton("Free", buttons, Vector2.Zero, new Vector2(280, 120), PlusColor, UiTexts.FREE);
        var ad = Place("Ad", buttons, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 150));
        Plate(ad, AdColor, 30f, raycast: true);
        card._forAdButton = ad.SceneObject.AddComponent<Button>();
        Localized(Text("Label", ad, new Vector2(0, 30), new Vector2(260, 60), 40, Color.White), "Shop/WatchAd");
        card._forAdRequirementText = Text("Requirement", ad, new Vector2(0, -35), new Vector2(260, 50), 38, Color.White);
        var tint = Stretched("Tint", side);
        Plate(tint, ChainTintColor, 30f);
        card._buttonsTintFadeSwitch = tint.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();

        // The lock takes the presses meant for the buttons of a card that is not current.
        var lockRect = Stretched("Lock", side);
        Plate(lockRect, new Color(0f, 0f, 0f, 0f), raycast: true);
        // The name is also the path in LockAnimator's tracks, which start from the lock that
        // carries the animator, so renaming the shackle or moving it deeper breaks the animation.
        // It stands out by 10 past the side part's top right corner.
        var shackle = Place("Shackle", lockRect, new Vector2(1, 1), new Vector2(10, 10), new Vector2(96, 96));
        Plate(shackle, ChainLockColor, 48f);
        Icon(Stretched("Icon", shackle, 18f), IconShape.Lock, Color.White);
        card._lockGo = lockRect.SceneObject;
        card._lockAnimator = LockAnimator(lockRect.SceneObject);
        card._lockOpenAnimationName = LOCK_OPEN_STATE;

        var claimed = Stretched("Claimed", side);
        card._claimedPartFadeSwitch = claimed.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        var mark = Place("Mark", claimed, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 120));
        Plate(mark, ChainClaimedColor, 30f);
        Localized(Text("Label", mark, Vector2.Zero, new Vector2(260, 120), 44, Color.White), "ChainOffer/Claimed");
        card._claimedPartScalePulseAnimation = mark.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        // A new card starts unclaimed, with the tint and the lock left on, which matches its
        // default colours.
        claimed.SceneObject.SetActive(false);
        return card;
    }

    /// <summary>The shackle jumps, turns and settles back, so a lock shown again later looks as it did.</summary>
    private static Animator LockAnimator(SceneObject lockGo)
    {
        // Each track ends on the value it starts with: scale 1, 1.3, 1 and rotation 0, -25, 0 at
        // 0, 0.2 and 0.45 seconds. The last keys stand at the state's Duration, so the shackle is
        // at rest when the state ends; if one of the two times moves, the other must follow.
        var animator = lockGo.AddComponent<Animator>();
        animator.States.Add(new AnimatorState
        {
            Name = LOCK_OPEN_STATE,
            Duration = 0.45f,
            Tracks =
            [
                new AnimatorTrack { Path = "Shackle", Property = AnimatedProperty.ScaleX, Keys = [new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.2f, 1.3f, 0f, 0f), new Keyframe(0.45f, 1f, 0f, 0f)] },
                new AnimatorTrack { Path = "Shackle", Property = AnimatedProperty.ScaleY, Keys = [new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.2f, 1.3f, 0f, 0f), new Keyframe(0.45f, 1f, 0f, 0f)] },
                new AnimatorTrack { Path = "Shackle", Property = AnimatedProperty.Rotation, Keys = [new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.2f, -25f, 0f, 0f), new Keyframe(0.45f, 0f, 0f, 0f)] },
            ],
        });
        return animator;
    }

    private static UIColorSmoothSwitch ColorSwitch(Image image) => image.SceneObject.AddComponent<UIColorSmoothSwitch>();

    private static UIENextArrowView ChainArrow(RectTransform column, int index)
    {
        var rect = Place("Arrow " + index, column, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(CHAIN_CARD_WIDTH, CHAIN_ARROW_HEIGHT));
        var arrow = rect.SceneObject.AddComponent<UIENextArrowView>();
        // The arrow hides in two ways, on two objects: the outer rect gives up its 70 of height,
        // so the cards close up, and the disc inside fades.
        arrow.HeightSmoothSwitch = rect.SceneObject.AddComponent<UISmoothActiveStateSwitchWithResize>();
        arrow.HeightSmoothSwitch._resizeByWidth = false;
        var icon = Place("Icon", rect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        Plate(icon, ChainCurrentOutlineColor, 30f);
        Text("Down", icon, Vector2.Zero, new Vector2(60, 60), 40, Ink).Text = "v";
        arrow.FadeSmoothSwitch = icon.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        return arrow;
    }
}
