/*
 * Checks that the authored race configuration reports no problems and that breaking one part of it
 * makes FindProblems return exactly the message for that part.
 */
using Halvern.Configs;

namespace Halvern.Tests.Game.Features.Race;

public sealed class RaceEventConfigTests
{
    [Fact]
    public void The_authored_race_has_names_reachable_requirements_three_rewards_per_podium_place_and_one_lane_per_racer()
    {
        var race = ConfigLibrary.Load().Get<RaceEventConfig>();

        Assert.Empty(race.FindProblems());
        Assert.Equal(4, race.BotsCount);
        for (var place = 0; place < 3; place++)
        {
            Assert.Equal([GiftType.Money, GiftType.Crystals, GiftType.GachaChest], race.GetPlaceRewardsList(place).Select(g => g.Type));
        }
    }

    /// <summary>
    /// Numbers in the messages count from zero: the broken preset is index 2, and the second podium
    /// place is place 1.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "PossibleNames", "The race configuration lists no names for the opponents" },
        { "Requirement", "Opponent preset 2 asks for 0 boosters; a requirement needs at least 1" },
        { "SecondPlaceRewards", "Podium place 1 has no rewards" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_race_that_cannot_be_run_as_authored_is_named_for_what_it_lacks(string broken, string problem)
    {
        var race = ConfigLibrary.Load().Get<RaceEventConfig>();
        switch (broken)
        {
            case "PossibleNames":
                race.PossibleNames.Clear();
                break;
            case "Requirement":
                race.BotProgressionPresets[2].BoostersToBeatRequirement = 0;
                break;
            // Takes every name without a case of its own, so a new row needs its own case or it
            // will clear the second place instead.
            default:
                race.SecondPlaceRewards = null!;
                break;
        }

        // Comparing the whole list also proves that one break does not set off further messages.
        Assert.Equal([problem], race.FindProblems());
    }
}
