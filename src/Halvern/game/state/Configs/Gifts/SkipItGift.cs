/*
 * Adds skip-it tokens to the player's data and then reports them to analytics.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Halvern.AppManagers;
using Orlick.Core.ManagersCore;

namespace Halvern.Configs;

/// <summary>Skip-it tokens, spent instead of watching a rewarded ad.</summary>
public sealed class SkipItGift : GiftBase
{
    [JsonInclude]
    internal int _amount;

    public int Amount => _amount;

    public override GiftType Type => GiftType.SkipIt;

    public override bool OneTimeGift => false;

    public override string Description => _amount.ToString(CultureInfo.CurrentCulture);

    public override void Grant(string source)
    {
        // Without player data the grant ends here, so analytics never counts tokens that were not
        // added.
        var data = Require<MData>();
        if (data == null)
        {
            return;
        }

        data.AddSkipIt(_amount);
        // The asset name goes along with the source, telling apart gifts granted by the same
        // feature.
        Managers.Resolve<MAnalytics>()?.TrackSkipItCurrency(source, AssetName, _amount);
    }
}
