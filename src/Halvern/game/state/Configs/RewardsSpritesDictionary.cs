namespace Halvern.Configs;

/// <summary>Icon sprite names by gift kind.</summary>
public sealed class RewardsSpritesDictionary : SerializableDictionary<GiftType, string>
{
}
