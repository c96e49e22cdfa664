/*
 * Keeps the buttons and previews of two skin lists in step with the unlock record, the crystal
 * balance and the two current selections. Initialisation fills in missing unlock entries, writes
 * the costs and draws the previews; while the tab is shown, each change of the balance repaints
 * both lists. SetButtons alone binds clicks, which lead to Select or Buy. Both of those write the
 * selection first, then redraw all previews and rebuild the buttons of the list the item belongs
 * to, since those steps read the selection.
 */
using Engine.UI;
using Halvern.Configs;
using Orlick.Core.Extensions;
using R3;

namespace Halvern.UI;

/// <summary>
/// The Skins tab: city skins and colour schemes for crystals; any unlocked one can be selected, and the
/// previews draw every skin with the player's other choice (city skins in the current colours, colour
/// schemes with the current cities).
/// </summary>
public sealed class UIECashShopTabSkins : UIEBaseCashShopTab
{
    /// <summary>The look of a skin's button.</summary>
    public enum SkinButtonState
    {
        /// <summary>
        /// Covers every locked item, also one that costs too much or can't be purchased;
        /// SetButtonStateView tells these apart.
        /// </summary>
        CanBuy = 0,
        CanSelect = 1,
        Selected = 2,
    }

    /// <summary>
    /// These three only wrap the city index in the colour-scheme previews; they don't limit how
    /// many cities a preview has.
    /// </summary>
    private const int PREVIEW_COLOR_SETS = 5;
    private const int PREVIEW_VARIATIONS = 3;
    private const int PREVIEW_GRADES = 3;

    // Authored.
    internal Dictionary<CashShopItemType, UIECashShopSkinItem> CitySkinItems = new();
    internal Dictionary<CashShopItemType, UIECashShopSkinItem> ColorSchemeItems = new();
    internal Dictionary<CashShopItemType, UIECitySkinPreview> CitySkinPreviews = new();
    internal Dictionary<CashShopItemType, UIEColorSchemePreview> ColorSchemePreviews = new();

    /// <summary>
    /// Reads both current ids afresh, so a caller that changes a selection must write it before
    /// calling this.
    /// </summary>
    public void UpdateAllPreviews()
    {
        var skins = MConfigRef.Skins;
        var scheme = skins.ColorSchemeOf(MDataRef.CurrentColorSchemeId.Value);
        var schemeColors = scheme.CountryColors[CountryColors.ColorLightGreen];
        foreach (var (type, preview) in CitySkinPreviews)
        {
            // The shop item's number serves as the skin's id as well, so the values of the two
            // enums have to agree; the colour schemes below rely on the same.
            var skin = skins.CitiesSkins[(CitiesSkinId)type];
            for (var i = 0; i < preview.Cities.Count; i++)
            {
                // All cities here share one colour and grade 0, and the position picks the
                // variation, so a row shows variations 0, 1, 2 and on until SetCity holds it at
                // the last one.
                SetCity(preview.Cities[i], skin, SpriteSetColor.Orange, i, 0);
            }

            foreach (var background in preview.CityBackgrounds)
            {
                background.Color = scheme.RoadColor;
            }

            if (preview.State != null)
            {
                preview.State.Color = schemeColors.StateColor;
            }
        }

        var currentSkin = skins.CitySkinOf(MDataRef.CurrentCitySkinId.Value);
        foreach (var (type, preview) in ColorSchemePreviews)
        {
            var previewed = skins.ColorSchemes[(ColorSchemeId)type];
            var colors = previewed.CountryColors[CountryColors.ColorLightGreen];
            // With no current skin the loop ends at once: the cities keep their sprites, while
            // roads, state and border still get the scheme's colours.
            for (var i = 0; i < preview.Cities.Count && currentSkin != null; i++)
            {
                // City 7 gets colour 7 % 5 = 2, variation 7 % 3 = 1 and grade 7 % 3 = 1.
                SetCity(preview.Cities[i], currentSkin, (SpriteSetColor)(i % PREVIEW_COLOR_SETS), i % PREVIEW_VARIATIONS, i % PREVIEW_GRADES);
            }

            foreach (var image in preview.CityBackgrounds.Concat(preview.Roads))
            {
                image.Color = previewed.RoadColor;
            }

            if (preview.State != null)
            {
                preview.State.Color = colors.StateColor;
            }

            if (preview.Border != null)
            {
                preview.Border.Color = colors.BorderColor;
            }
        }
    }

    public static void SetButtonStateView(UIECashShopSkinItem item, SkinButtonState state, bool hasEnoughCrystals)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.State = state;
        item.SelectedOutlineGo?.SetActive(state == SkinButtonState.Selected);
        item.SelectedPartGo?.SetActive(state == SkinButtonState.Selected);
        item.CanSelectPartGo?.SetActive(state == SkinButtonState.CanSelect);
        // The crystal part is touched for crystal-only items alone; for other purchase options its
        // active state stays as it was.
        if (item.CanBePurchasedFor == UIECashShopBaseItem.PurchaseOptions.ForCrystalsOnly)
        {
            item.ForCrystalsPartGo?.SetActive(state == SkinButtonState.CanBuy);
        }

        item.ShowEnough(hasEnoughCrystals);
        if (item.CanBePurchasedFor == UIECashShopBaseItem.PurchaseOptions.CantPurchase)
        {
            item.CantPurchaseDescriptionGo?.SetActive(state == SkinButtonState.CanBuy);
        }
    }

    /// <summary>The default skins start unlocked; the others wait in memory for the next save of the unlock record.</summary>
    protected override void OnInitialized()
    {
        var shop = MConfigRef.CashShop;
        var unlocks = MDataRef.CashShopUnlockData;
        AddMissingUnlocks(CitySkinItems, unlocks.CitySkins, shop.CitiesDefaultItem);
        AddMissingUnlocks(ColorSchemeItems, unlocks.ColorSchemes, shop.ColorSchemesDefaultItem);
        UpdateAllPreviews();
    }

    /// <summary>
    /// The balance property gives its current value on subscription, so showing the tab paints the
    /// buttons without waiting for a change.
    /// </summary>
    protected override void OnShow() =>
        MDataRef.Crystals.DistinctUntilChanged().Subscribe(this, static (balance, tab) => tab.SetAllButtons(balance)).AddTo(ShowtimeDisposable);

    /// <summary>A skin whose preview picks a variation its set lacks shows the last one it has.</summary>
    private void SetCity(Image image, CitySkin skin, SpriteSetColor color, int variation, int grade)
    {
        var variations = skin.GetVariationsCount();
        // With two variations a request for 2 becomes 1; the inner Max keeps the index at 0 when
        // the set reports none.
        image.Sprite = MConfigRef.Sprites.Get(skin.GetCityGradeSprite(color, Math.Min(variation, Math.Max(0, variations - 1)), grade));
        image.SetNativeSize();
    }

    private void AddMissingUnlocks(Dictionary<CashShopItemType, UIECashShopSkinItem> items, CashShopUnlockDictionary unlocks, CashShopItemType defaultItem)
    {
        foreach (var (type, item) in items)
        {
            // TryAdd leaves an existing entry alone, so an earlier unlock is not reset.
            unlocks.TryAdd(type, type == defaultItem);
            item.SetCost(MConfigRef.CashShop.ItemDictionary[type].Cost);
        }
    }

    private void SetAllButtons(int balance)
    {
        var unlocks = MDataRef.CashShopUnlockData;
        SetButtons(balance, CitySkinItems, unlocks.CitySkins, MDataRef.CurrentCitySkinId);
        SetButtons(balance, ColorSchemeItems, unlocks.ColorSchemes, MDataRef.CurrentColorSchemeId);
    }

    private void SetButtons(int balance, Dictionary<CashShopItemType, UIECashShopSkinItem> items, CashShopUnlockDictionary unlocks, ReactiveProperty<int> selection)
    {
        foreach (var (type, item) in items)
        {
            // Buttons are rebuilt many times while the tab is shown; without this clear, handlers
            // would pile up and one click would run several of them.
            item.ButtonBindingDisposable.Clear();
            // A type with no entry in the record counts as locked.
            if (unlocks.GetValueOrDefault(type))
            {
                item.LockSpriteGO?.SetActive(false);
                // The selected item leaves without a click handler, as there is nothing left to
                // choose.
                if (selection.Value == (int)type)
                {
                    SetButtonStateView(item, SkinButtonState.Selected, false);
                    continue;
                }

                SetButtonStateView(item, SkinButtonState.CanSelect, false);
                item.SelectButton?.Clicked
                    .Subscribe((this, type, items, unlocks, selection), static (_, s) => s.Item1.Select(s.type, s.items, s.unlocks, s.selection))
                    .AddTo(item.ButtonBindingDisposable, ShowtimeDisposable);
                continue;
            }

            item.LockSpriteGO?.SetActive(true);
            var cost = MConfigRef.CashShop.ItemDictionary[type].Cost;
            var enough = balance >= cost;
            SetButtonStateView(item, SkinButtonState.CanBuy, enough);
            // An item the player can't afford gets no handler; a later rise of the balance runs
            // this again and binds it.
            if (enough)
            {
                item.ForCrystalsButton?.Clicked
                    .Subscribe((this, item, items, unlocks, selection), static (_, s) => s.Item1.Buy(s.item, s.items, s.unlocks, s.selection))
                    .AddTo(item.ButtonBindingDisposable, ShowtimeDisposable);
            }
        }
    }

    private void Select(CashShopItemType type, Dictionary<CashShopItemType, UIECashShopSkinItem> items, CashShopUnlockDictionary unlocks, ReactiveProperty<int> selection)
    {
        selection.Value = (int)type;
        UpdateAllPreviews();
        SetButtons(MDataRef.Crystals.Value, items, unlocks, selection);
    }

    /// <summary>A bought skin is selected at once.</summary>
    private void Buy(UIECashShopSkinItem item, Dictionary<CashShopItemType, UIECashShopSkinItem> items, CashShopUnlockDictionary unlocks, ReactiveProperty<int> selection)
    {
        var cost = MConfigRef.CashShop.ItemDictionary[item.Type].Cost;
        // Checked against the balance at the moment of the click, which keeps it from going below
        // zero.
        if (MDataRef.Crystals.Value < cost)
        {
            return;
        }

        // A changed balance runs the tab's subscription, which repaints both lists before the
        // selection is written and the purchase applied. The repaint further down is therefore
        // needed to show the final state.
        MDataRef.Crystals.Value -= cost;
        selection.Value = (int)item.Type;
        MCashShopRef.ApplyPurchase(item.Type);
        UpdateAllPreviews();
        // One list is enough here: the other depends on the balance alone, and the subscription
        // has already repainted it.
        SetButtons(MDataRef.Crystals.Value, items, unlocks, selection);
        MAnalyticsRef?.TrackSkinUnlocked(CashShopTabs.Skins, item.Type);
        MAnalyticsRef?.TrackCrystalsSpent(item.Type, cost);
    }
}
