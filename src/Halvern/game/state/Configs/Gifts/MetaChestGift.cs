/*
 * Opens one of three sizes of collectible chest and reports which one was given. The plain Grant
 * starts the asynchronous overload with the animation on and does not wait for it, so its caller
 * may go on before the chest opens. The overload awaits the configuration and the collectible
 * items, then the chest type picks both the reported preset and the opening call.
 */
using System.Text.Json.Serialization;
using Engine.Localization;
using Halvern.AppManagers;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;

namespace Halvern.Configs;

/// <summary>A chest of collectible items, opened when granted.</summary>
public sealed class MetaChestGift : GiftBase
{
    /// <summary>
    /// Holds a localisation term, not display text; Description looks it up on each read.
    /// </summary>
    [JsonInclude]
    internal string _description = string.Empty;

    [JsonInclude]
    internal ChestType _chestType = ChestType.GiftMedium;

    public enum ChestType
    {
        GiftMini = 1,
        GiftMedium = 2,
        GiftBig = 3,
    }

    public ChestType Chest => _chestType;

    public override GiftType Type => GiftType.GachaChest;

    public override bool OneTimeGift => false;

    /// <summary>The chest's name, a term of the localisation tables, in the current language.</summary>
    public override string Description => new LocalizedTerm(_description).Text;

    /// <summary>Opens the chest with its animation.</summary>
    public override void Grant(string source) => Grant(source, withAnimation: true).RunParallel();

    /// <summary>Opens the chest, with or without its animation; finishes once the managers it needs are found.</summary>
    public async Task Grant(string source, bool withAnimation)
    {
        // The managers are awaited rather than taken at once as in Require, so the null check and
        // its error message are repeated here.
        var config = await Managers.ResolveAsync<MConfig>();
        var gacha = await Managers.ResolveAsync<MGachaItems>();
        if (gacha == null || config == null)
        {
            Engine.Log.Error($"[{nameof(MetaChestGift)}]: the collectible items are not available; {AssetName} is not granted");
            return;
        }

        // Each case pairs a preset with an opening method, and the two must be changed together; a
        // value outside the enum reports and opens nothing.
        switch (_chestType)
        {
            case ChestType.GiftMini:
                ReportChest(config.Gacha.InInventoryCasePreset, source);
                gacha.OpenGiftMiniCase(withAnimation);
                break;
            case ChestType.GiftMedium:
                ReportChest(config.Gacha.ShopFreeCasePreset, source);
                gacha.OpenGiftMediumCase(withAnimation);
                break;
            case ChestType.GiftBig:
                ReportChest(config.Gacha.ShopPremiumCasePreset, source);
                gacha.OpenGiftBigCase(withAnimation);
                break;
        }
    }

    /// <summary>
    /// A preset that is not set is reported under an empty name, and without analytics nothing is
    /// sent; the chest opens either way.
    /// </summary>
    private static void ReportChest(GachaItemsCasePreset? preset, string source) =>
        Managers.Resolve<MAnalytics>()?.TrackGachaChestGet(preset?.AssetName ?? string.Empty, source);
}
