/*
 * Measures income as rises of the continent's money, which the base adds up.
 */
using System.Text.Json.Serialization;

namespace Halvern.Configs;

/// <summary>Counts money coming in on the continent.</summary>
public sealed class MoneyGainedMission : MoneyMissionBase
{
    [JsonInclude]
    internal int _rawAmountToGain;

    public override MissionType Type => MissionType.MoneyGained;

    protected override int RawAmount => _rawAmountToGain;

    /// <summary>
    /// From 100 to 130 counts 30; a fall comes out negative and is ignored.
    /// </summary>
    protected override double Counted(double last, double value) => value - last;
}
