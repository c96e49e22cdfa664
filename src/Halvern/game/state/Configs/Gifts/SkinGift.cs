using System.Text.Json.Serialization;
using Engine.Localization;
using Halvern.AppManagers;
using Orlick.Core.ManagersCore;

namespace Halvern.Configs;

/// <summary>A city skin or a colour scheme, owned once granted.</summary>
public sealed class SkinGift : GiftBase
{
    [JsonInclude]
    internal SkinType _skinType;

    [JsonInclude]
    internal CitiesSkinId _citySkinId;

    [JsonInclude]
    internal ColorSchemeId _colorSchemeSkinId;

    [JsonInclude]
    internal string _description = string.Empty;

    [JsonInclude]
    internal string _locSkinName = string.Empty;

    public SkinType SkinType => _skinType;

    public CitiesSkinId CitySkinId => _citySkinId;

    public ColorSchemeId ColorSchemeSkinId => _colorSchemeSkinId;

    /// <summary>Localisation term of the skin's name.</summary>
    public string LocSkinName => _locSkinName;

    public override GiftType Type => GiftType.Skin;

    public override bool OneTimeGift => true;

    public override string Description => new LocalizedTerm(_locSkinName).Text;

    /// <summary>The owned flag of the skin; the skin ids share their values with the shop's item types.</summary>
    public override bool AlreadyGranted
    {
        get
        {
            var unlocks = Managers.Resolve<MData>()?.CashShopUnlockData;
            return _skinType switch
            {
                SkinType.ColorScheme => unlocks != null && unlocks.ColorSchemes.GetValueOrDefault((CashShopItemType)_colorSchemeSkinId),
                SkinType.Cities => unlocks != null && unlocks.CitySkins.GetValueOrDefault((CashShopItemType)_citySkinId),
                _ => false,
            };
        }
    }

    /// <summary>Marks the skin owned and stores the unlocks; the selected skin stays as it is.</summary>
    public override void Grant(string source)
    {
        if (_skinType is not (SkinType.Cities or SkinType.ColorScheme))
        {
            throw new ArgumentOutOfRangeException(nameof(SkinType), _skinType, null);
        }

        var data = Require<MData>();
        if (data == null)
        {
            return;
        }

        if (_skinType == SkinType.ColorScheme)
        {
            data.CashShopUnlockData.ColorSchemes[(CashShopItemType)_colorSchemeSkinId] = true;
        }
        else
        {
            data.CashShopUnlockData.CitySkins[(CashShopItemType)_citySkinId] = true;
        }

        data.SaveCashShopUnlockData();
    }
}
