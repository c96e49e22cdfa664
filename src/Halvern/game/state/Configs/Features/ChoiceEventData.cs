namespace Halvern.Configs;

/// <summary>A drawn choice event: its picture, its text and the three answers.</summary>
public sealed class ChoiceEventData
{
    public string EventSprite = string.Empty;
    public string EventText = string.Empty;
    public List<string> Answers = [];
}
