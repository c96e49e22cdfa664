using Engine;
using Halvern.Configs;
using Orlick.Core.Extensions;

namespace Halvern.AppManagers;

/// <summary>
/// The racers of one race: who they are when the race starts, how the opponents' scores follow their
/// presets and the player, and how the places are ranked. Racer 0 is the player; racer k races with
/// preset k − 1.
/// </summary>
internal static class RaceOpponents
{
    public const string PLAYER_NAME = "You";

    /// <summary>The name of an opponent when the configuration lists no names.</summary>
    private const string FALLBACK_NAME = "Rival";

    /// <summary>
    /// A new field: the player at 0 points in first place and one opponent per preset behind, each with
    /// its drawn scoring speed and gap. <paramref name="player"/> keeps an existing player's points.
    /// </summary>
    public static RacerData[] Generate(RaceEventConfig config, RacerData? player = null)
    {
        var presets = config.BotProgressionPresets;
        var racers = new RacerData[presets.Count + 1];
        racers[0] = player ?? new RacerData { Name = PLAYER_NAME };
        racers[0].CurrentPlace = racers[0].LastKnownPlace = 0;
        for (var i = 1; i < racers.Length; i++)
        {
            var preset = presets[i - 1];
            racers[i] = new RacerData
            {
                Name = RandomName(config.PossibleNames),
                CurrentPlace = i,
                LastKnownPlace = i,
                BotPointsPerMinuteGainValue = preset.MinPointPerMinuteGain
                    * GameRandom.Range(preset.PointPerMinuteGainMultiplierRange.X, preset.PointPerMinuteGainMultiplierRange.Y),
                BotBoostersRequirementMetGapValue = GameRandom.Range(preset.RequirementMetFromPlayerGapRange.X, preset.RequirementMetFromPlayerGapRange.Y),
            };
        }

        return racers;
    }

    /// <summary>
    /// Moves every opponent towards its score for race progress <paramref name="t"/> (0 to 1); an opponent
    /// never loses points. Shown scores are the whole part of the raw ones.
    /// </summary>
    public static void UpdatePoints(RacerData[] racers, IReadOnlyList<RaceEventConfig.BotProgressionPreset> presets, float t, int raceDuration, int boostersUsed)
    {
        var player = racers[0].CurrentPointsRaw;
        for (var k = 1; k < racers.Length; k++)
        {
            var preset = presets[k - 1];
            ref var bot = ref racers[k];
            var natural = bot.BotPointsPerMinuteGainValue / 60f * raceDuration * Clamp01(preset.PointsPerMinuteGainCurve.Evaluate(t));
            if (TargetPoints(preset, boostersUsed, player, bot.BotBoostersRequirementMetGapValue) is { } target && natural < target)
            {
                natural += (target - natural) * Clamp01(preset.TransitionToRequirementScoreCurve.Evaluate(t));
            }

            bot.CurrentPointsRaw = Math.Max(bot.CurrentPointsRaw, natural);
            bot.CurrentPoints = (int)MathF.Floor(bot.CurrentPointsRaw);
        }
    }

    /// <summary>
    /// Where a preset with the boosters requirement aims: ahead of the player by a share that shrinks with
    /// every rewarded ad the player has used, within its advantage bounds, and once the requirement is met,
    /// its gap behind. Nothing for a preset without the requirement.
    /// </summary>
    public static float? TargetPoints(RaceEventConfig.BotProgressionPreset preset, int boostersUsed, float playerPoints, int gap)
    {
        if (!preset.HasBoostersUsedRequirement)
        {
            return null;
        }

        // A requirement below one ad is met from the start (it would divide by nothing).
        var required = preset.BoostersToBeatRequirement;
        var share = required < 1 ? 0f : Clamp01((required - boostersUsed) / (float)required);
        if (share <= 0f)
        {
            return playerPoints - gap;
        }

        var target = playerPoints * (((preset.MaxRequirementAdvantageMultiplier - 1f) * share) + 1f);
        if (target < playerPoints + preset.MinWithRequirementAdvantage)
        {
            return playerPoints + preset.MinWithRequirementAdvantage;
        }

        return target > playerPoints + preset.MaxFromRequirementAdvantage ? playerPoints + preset.MaxFromRequirementAdvantage : target;
    }

    /// <summary>Places by shown score, highest first; equal scores keep racer order, so the player wins every tie.</summary>
    public static void Rank(RacerData[] racers)
    {
        for (var i = 0; i < racers.Length; i++)
        {
            var place = 0;
            for (var j = 0; j < racers.Length; j++)
            {
                if (racers[j].CurrentPoints > racers[i].CurrentPoints || (racers[j].CurrentPoints == racers[i].CurrentPoints && j < i))
                {
                    place++;
                }
            }

            racers[i].CurrentPlace = place;
        }
    }

    private static string RandomName(List<string> names)
    {
        if (names.Count == 0)
        {
            Log.Error($"[{nameof(MRaceEvent)}]: The race configuration lists no names; an opponent is called \"{FALLBACK_NAME}\"");
            return FALLBACK_NAME;
        }

        return names.GetRandomElement();
    }

    private static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);
}
