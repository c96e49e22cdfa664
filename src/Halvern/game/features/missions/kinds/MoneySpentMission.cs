/*
 * Measures spending as falls of the continent's money, which the base adds up.
 */
using System.Text.Json.Serialization;

namespace Halvern.Configs;

/// <summary>Counts money going out on the continent.</summary>
public sealed class MoneySpentMission : MoneyMissionBase
{
    [JsonInclude]
    internal int _rawAmountToSpend;

    public override MissionType Type => MissionType.MoneySpent;

    protected override int RawAmount => _rawAmountToSpend;

    /// <summary>
    /// From 130 to 100 counts 30; a rise comes out negative and is ignored.
    /// </summary>
    protected override double Counted(double last, double value) => last - value;
}
