/*
 * Formats analytics reports as plain text lines in one shared list, so a test can check their
 * values and their order across the different kinds with a single comparison. Nothing is filtered
 * or merged, so a report made twice appears twice.
 */
using Halvern.AppManagers;

namespace Halvern.Tests.Game.State;

/// <summary>Remembers every report as one line: the report's name and its values.</summary>
internal sealed class FakeAnalytics : IAnalyticsReports
{
    public List<string> Reports { get; } = new();

    public void TrackContinentCompleted(string continentName) => Reports.Add($"continent completed {continentName}");

    public void TrackCrystalsReceived(string sourceCategory, string sourceId, int value) =>
        Reports.Add($"crystals {sourceCategory} {sourceId} {value}");

    public void TrackSkipItCurrency(string sourceCategory, string sourceId, int changeValue) =>
        Reports.Add($"skip-its {sourceCategory} {sourceId} {changeValue}");

    public void TrackGachaChestGet(string chestType, string source) => Reports.Add($"chest {chestType} {source}");
}
