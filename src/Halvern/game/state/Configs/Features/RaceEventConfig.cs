using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Engine.Animation;

namespace Halvern.Configs;

/// <summary>The race event: when races run, their podium rewards and the computer opponents.</summary>
public sealed class RaceEventConfig : ConfigAsset
{
    [InRange(ValueRange.NotNegative)]
    public int FirstEventMinLevel = 8;

    /// <summary>Most races over the whole game.</summary>
    [InRange(ValueRange.NotNegative)]
    public int ShowEventNumberOfTimes = 1;
    [InRange(ValueRange.NotNegative)]
    public int BetweenEventsMinTimeInterval = 604800;

    /// <summary>Seconds an offered race waits for activation.</summary>
    [InRange(ValueRange.NotNegative)]
    public int ActivationPendingDuration = 86400;
    [InRange(ValueRange.Positive)]
    public int RaceDuration = 3600;
    public List<GiftBase> FirstPlaceRewards = [];
    public List<GiftBase> SecondPlaceRewards = [];
    public List<GiftBase> ThirdPlaceRewards = [];
    public string PointFxSprite = string.Empty;
    [InRange(ValueRange.NotNegative)]
    public float PointGainFxFlyDuration = 1.25f;
    public List<BotProgressionPreset> BotProgressionPresets = [];

    /// <summary>The names file (a JSON array of texts), relative to the configuration folder.</summary>
    [JsonInclude]
    internal string _namesListJsonFile = string.Empty;
    public List<string> PossibleNames = [];

    public int BotsCount => BotProgressionPresets.Count;

    /// <summary>The rewards of place 0, 1 or 2.</summary>
    public List<GiftBase> GetPlaceRewardsList(int place) => place switch
    {
        0 => FirstPlaceRewards,
        1 => SecondPlaceRewards,
        2 => ThirdPlaceRewards,
        _ => throw new ArgumentOutOfRangeException(nameof(place), place, null),
    };

    /// <summary>What the race cannot be run with as authored: no names to draw, a requirement nobody can meet, a podium place without rewards.</summary>
    public IEnumerable<string> FindProblems()
    {
        if (PossibleNames.Count == 0)
        {
            yield return "The race configuration lists no names for the opponents";
        }

        for (var i = 0; i < BotProgressionPresets.Count; i++)
        {
            var preset = BotProgressionPresets[i];
            if (preset.HasBoostersUsedRequirement && preset.BoostersToBeatRequirement < 1)
            {
                yield return $"Opponent preset {i} asks for {preset.BoostersToBeatRequirement} boosters; a requirement needs at least 1";
            }
        }

        for (var place = 0; place < 3; place++)
        {
            if (GetPlaceRewardsList(place) is not { Count: > 0 })
            {
                yield return $"Podium place {place} has no rewards";
            }
        }
    }

    /// <summary>Authoring command: the core parameters back to their defaults.</summary>
    public void ResetCoreParameters()
    {
        RaceDuration = 3600;
        FirstEventMinLevel = 8;
        ShowEventNumberOfTimes = 1;
        BetweenEventsMinTimeInterval = 604800;
        ActivationPendingDuration = 86400;
    }

    /// <summary>Authoring command: <see cref="PossibleNames"/> from the names file under the given folder.</summary>
    public void FillNamesFromJsonFile(string configFolder)
    {
        if (string.IsNullOrEmpty(_namesListJsonFile))
        {
            Log.Error("Names list JSON file is not assigned!");
            return;
        }

        PossibleNames.Clear();
        var text = File.ReadAllText(Path.Combine(configFolder, _namesListJsonFile));
        var wrapper = JsonSerializer.Deserialize<NamesWrapper>("{\"items\":" + text + "}", NamesWrapper.ReadOptions);
        PossibleNames = new List<string>(wrapper?.items ?? []);
    }

    /// <summary>How one computer opponent scores over a race.</summary>
    public sealed class BotProgressionPreset
    {
        public float MinPointPerMinuteGain;
        public Vector2 PointPerMinuteGainMultiplierRange;
        public AnimationCurve PointsPerMinuteGainCurve = new();
        public bool HasBoostersUsedRequirement;
        public int BoostersToBeatRequirement;
        public int MinWithRequirementAdvantage;
        public int MaxFromRequirementAdvantage;
        public float MaxRequirementAdvantageMultiplier;
        public Vector2Int RequirementMetFromPlayerGapRange;
        public AnimationCurve TransitionToRequirementScoreCurve = new();
    }

    public sealed class NamesWrapper
    {
        internal static readonly JsonSerializerOptions ReadOptions = new() { IncludeFields = true };

        public string[] items = [];
    }
}
