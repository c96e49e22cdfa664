using System.Text.Json.Serialization;
using Halvern.AppManagers;
using Orlick.Core.ManagersCore;

namespace Halvern.Configs;

/// <summary>Money: a raw amount that the continent level scales.</summary>
public sealed class MoneyGift : GiftBase
{
    [JsonInclude]
    internal int _rawAmount;

    /// <summary>Money before the continent level scales it.</summary>
    public int RawAmount => _rawAmount;

    public override GiftType Type => GiftType.Money;

    public override bool OneTimeGift => false;

    /// <summary>The money the gift pays at the continent's level now, in the long money text.</summary>
    public override string Description =>
        UtilityCalculations.FormatDoubleLong(Managers.Resolve<MMeta>()?.CalculateMoneyForCrystals(_rawAmount) ?? _rawAmount);

    /// <summary>The raw amount scaled by the continent level, with no income multiplier.</summary>
    public override void Grant(string source)
    {
        var meta = Require<MMeta>();
        meta?.AddIncomeRaw(meta.CalculateMoneyForCrystals(_rawAmount));
    }
}
