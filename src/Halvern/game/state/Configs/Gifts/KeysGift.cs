using System.Globalization;
using System.Text.Json.Serialization;
using Halvern.AppManagers;

namespace Halvern.Configs;

/// <summary>Keys of the current continent, which open regions.</summary>
public sealed class KeysGift : GiftBase
{
    [JsonInclude]
    internal int _amount;

    public int Amount => _amount;

    public override GiftType Type => GiftType.Keys;

    public override bool OneTimeGift => false;

    public override string Description => _amount.ToString(CultureInfo.CurrentCulture);

    /// <summary>Straight into the current continent's record: no fly effect, no mission event.</summary>
    public override void Grant(string source)
    {
        var data = Require<MData>();
        if (data != null)
        {
            data.CCData.Keys += _amount;
        }
    }
}
