/*
 * Checks the scoring and ranking of race opponents by calling the static methods of RaceOpponents
 * on hand-built racers. Racer 0 is the player and the racers after it are opponents, so there is
 * one preset fewer than there are racers. TargetPoints gives the score an opponent heads for,
 * UpdatePoints moves it there as t runs from 0 to 1, Rank sets the places and Generate draws the
 * field. The worked numbers rest on RequirementPreset, so a change there shifts the expected
 * values.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Halvern.AppManagers;
using Halvern.Configs;

namespace Halvern.Tests.Game.Features.Race;

public sealed class RaceOpponentsTests
{
    /// <summary>
    /// At 20 points the lead is 20 x 0.5 = 10, cut by the share of the 3 ads used and then held
    /// between 5 and 15: one ad leaves 6.67, two leave 3.33, which is raised to 5. Scores of 2 and
    /// 100 hit the lower and upper bound. From the third ad on the target is 20 - 2 = 18.
    /// </summary>
    [Theory]
    [InlineData(20f, 0, 30f)]
    [InlineData(20f, 1, 26.6667f)]
    [InlineData(20f, 2, 25f)]
    [InlineData(20f, 3, 18f)]
    [InlineData(20f, 7, 18f)]
    [InlineData(2f, 0, 7f)]
    [InlineData(100f, 0, 115f)]
    public void An_opponent_with_a_requirement_aims_ahead_of_the_player_until_enough_ads_then_its_gap_behind(float player, int ads, float expected)
    {
        var preset = RequirementPreset();

        Assert.Equal(expected, RaceOpponents.TargetPoints(preset, ads, player, gap: 2)!.Value, 3);
    }

    [Fact]
    public void An_opponent_without_a_requirement_has_no_target_and_one_below_one_ad_is_met_from_the_start()
    {
        Assert.Null(RaceOpponents.TargetPoints(new RaceEventConfig.BotProgressionPreset(), 0, 20f, 2));

        var broken = RequirementPreset();
        // With a requirement of 0, no ads are already enough, so the target is the player's 20
        // less the gap of 2.
        broken.BoostersToBeatRequirement = 0;
        Assert.Equal(18f, RaceOpponents.TargetPoints(broken, 0, 20f, 2));
    }

    [Fact]
    public void The_update_moves_opponents_towards_their_target_by_the_transition_curve_and_never_takes_points_away()
    {
        var presets = new List<RaceEventConfig.BotProgressionPreset> { RequirementPreset(), RequirementPreset() };
        var racers = new[]
        {
            new RacerData { CurrentPoints = 20, CurrentPointsRaw = 20f },
            new RacerData { BotBoostersRequirementMetGapValue = 2 },
            new RacerData { CurrentPointsRaw = 25.5f, CurrentPoints = 25, BotBoostersRequirementMetGapValue = 2 },
        };

        // The gain curve is constant at 0, so the natural score is 0 and half of the linear
        // transition gives racer 1 half of its target of 30. Racer 2 already stands above that 15
        // and keeps its 25.5.
        RaceOpponents.UpdatePoints(racers, presets, t: 0.5f, raceDuration: 3600, boostersUsed: 0);
        Assert.Equal((15f, 15), (racers[1].CurrentPointsRaw, racers[1].CurrentPoints));
        Assert.Equal(25.5f, racers[2].CurrentPointsRaw);

        // Three ads lower the target to 18 and t = 1 applies it in full: racer 1 still rises from
        // 15, racer 2 is again left alone.
        RaceOpponents.UpdatePoints(racers, presets, t: 1f, raceDuration: 3600, boostersUsed: 3);
        Assert.Equal((18f, 18), (racers[1].CurrentPointsRaw, racers[1].CurrentPoints));
        Assert.Equal((25.5f, 25), (racers[2].CurrentPointsRaw, racers[2].CurrentPoints));
    }

    [Fact]
    public void The_natural_score_is_the_speed_over_the_race_times_the_curve_clamped_to_one()
    {
        var preset = new RaceEventConfig.BotProgressionPreset { PointsPerMinuteGainCurve = AnimationCurve.Linear(0f, 0f, 1f, 2f) };
        var racers = new[] { new RacerData(), new RacerData { BotPointsPerMinuteGainValue = 0.5f } };

        // Half a point a minute over 60 minutes makes 30, and the curve stands at 0.5 here, hence
        // 15.
        RaceOpponents.UpdatePoints(racers, [preset], t: 0.25f, raceDuration: 3600, boostersUsed: 0);
        Assert.Equal(15f, racers[1].CurrentPointsRaw, 3);

        // The curve reaches 1.5 here; without the clamp to 1 the score would be 45.
        RaceOpponents.UpdatePoints(racers, [preset], t: 0.75f, raceDuration: 3600, boostersUsed: 0);
        Assert.Equal(30f, racers[1].CurrentPointsRaw, 3);
    }

    /// <summary>
    /// Places count from 0. In 3, 7, 7, 1 the two sevens take places 0 and 1 in index order, so
    /// racer 0 comes first in any tie.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 5, 5 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 3, 7, 7, 1 }, new[] { 2, 0, 1, 3 })]
    [InlineData(new[] { 4, 9, 4 }, new[] { 1, 0, 2 })]
    public void Places_follow_the_shown_scores_and_ties_go_to_the_lower_racer_so_the_player_wins_them(int[] points, int[] places)
    {
        var racers = points.Select(p => new RacerData { CurrentPoints = p }).ToArray();

        RaceOpponents.Rank(racers);

        Assert.Equal(places, racers.Select(r => r.CurrentPlace));
    }

    [Fact]
    public void A_field_drawn_without_names_calls_its_opponents_by_a_stand_in_name_and_says_so()
    {
        using var host = new TestHost();
        var config = new RaceEventConfig { BotProgressionPresets = [RequirementPreset()] };
        var player = new RacerData { Name = "You", CurrentPoints = 3, CurrentPlace = 2 };

        // The player keeps its name and points at index 0, but its old place 2 is reset to 0.
        var racers = RaceOpponents.Generate(config, player);

        Assert.Equal(("You", 3, 0), (racers[0].Name, racers[0].CurrentPoints, racers[0].CurrentPlace));
        Assert.Equal("Rival", racers[1].Name);
        Assert.True(host.Logs.Contains("[MRaceEvent]: The race configuration lists no names; an opponent is called \"Rival\""));
    }

    /// <summary>Requirement 3 ads, multiplier 1.5, advantage bounds 5 and 15; it reaches its target as the race ends.</summary>
    private static RaceEventConfig.BotProgressionPreset RequirementPreset() => new()
    {
        MinPointPerMinuteGain = 0.5f,
        PointPerMinuteGainMultiplierRange = new Vector2(1f, 1f),
        PointsPerMinuteGainCurve = AnimationCurve.Constant(0f, 1f, 0f),
        HasBoostersUsedRequirement = true,
        BoostersToBeatRequirement = 3,
        MinWithRequirementAdvantage = 5,
        MaxFromRequirementAdvantage = 15,
        MaxRequirementAdvantageMultiplier = 1.5f,
        RequirementMetFromPlayerGapRange = new Vector2Int(2, 2),
        TransitionToRequirementScoreCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f),
    };
}
