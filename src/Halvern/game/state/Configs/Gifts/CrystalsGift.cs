/*
 * Adds a fixed number of crystals to the player's data and then reports them to analytics.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Halvern.AppManagers;
using Orlick.Core.ManagersCore;

namespace Halvern.Configs;

/// <summary>Crystals, the premium currency.</summary>
public sealed class CrystalsGift : GiftBase
{
    [JsonInclude]
    internal int _amount;

    public int Amount => _amount;

    public override GiftType Type => GiftType.Crystals;

    public override bool OneTimeGift => false;

    public override string Description => _amount.ToString(CultureInfo.CurrentCulture);

    public override void Grant(string source)
    {
        var data = Require<MData>();
        if (data == null)
        {
            return;
        }

        data.Crystals.Value += _amount;
        // Analytics is optional here: without it the crystals are still granted, whereas missing
        // player data stops the grant above.
        Managers.Resolve<MAnalytics>()?.TrackCrystalsReceived(source, AssetName, _amount);
    }
}
