using System.Text.Json.Serialization;
using Engine;
using Engine.Localization;

namespace Halvern.Configs;

/// <summary>Choice events: the gifts of each answer and the pictures, causes and tasks they are drawn from.</summary>
public sealed class ChoiceEventsConfig : ConfigAsset
{
    public GiftBase? ForRewardedGift1;
    public GiftBase? ForRewardedGift2;
    public GiftBase? ForInterstitialGift1;
    public GiftBase? ForInterstitialGift2;

    [JsonInclude]
    internal List<string> _eventSprites = [];

    [JsonInclude]
    internal List<string> _causeTexts = [];

    [JsonInclude]
    internal List<EventTaskAndAnswers> _tasks = [];

    /// <summary>Draws a picture, a cause and a task; throws when any of the three lists is empty.</summary>
    public ChoiceEventData GetEventData()
    {
        var sprite = PickRandom(_eventSprites);
        var cause = PickRandom(_causeTexts);
        var task = PickRandom(_tasks);
        return new ChoiceEventData
        {
            EventSprite = sprite,
            EventText = Texts(cause) + " " + Texts(task.TaskText) + ":",
            Answers = [Texts(task.RewardedAnswer), Texts(task.InterstitialAnswer1), Texts(task.InterstitialAnswer2)],
        };
    }

    /// <summary>The texts of the asset are terms, shown in the current language.</summary>
    private static string Texts(string term) => new LocalizedTerm(term).Text;

    private static T PickRandom<T>(List<T> items)
    {
        if (items.Count == 0)
        {
            throw new InvalidOperationException("Cannot pick a random element of an empty list.");
        }

        return items[GameRandom.Range(0, items.Count)];
    }

    public sealed class EventTaskAndAnswers
    {
        public string TaskText = string.Empty;
        public string RewardedAnswer = string.Empty;
        public string InterstitialAnswer1 = string.Empty;
        public string InterstitialAnswer2 = string.Empty;
    }
}
