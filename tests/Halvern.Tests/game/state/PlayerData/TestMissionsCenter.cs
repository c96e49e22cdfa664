/*
 * Supplies settable mission counts, starting at 5 daily and 7 weekly.
 */
namespace Halvern.Tests.Game.State.PlayerData;

internal sealed class TestMissionsCenter : IMissionsCenterSize
{
    public int DailyMissionsCount { get; set; } = 5;

    public int WeeklyMissionsCount { get; set; } = 7;
}
