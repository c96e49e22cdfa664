/*
 * Records grants instead of paying them: Grant appends the source to Sources, so a test can check
 * how often, in what order and from where the gift was given.
 */
using Halvern.Configs;

namespace Halvern.Tests.Game.Features.Missions;

/// <summary>A gift that remembers the source of each grant.</summary>
internal sealed class RecordingGift : GiftBase
{
    public RecordingGift(string name, GiftType type = GiftType.Crystals)
    {
        AssetName = name;
        Type = type;
    }

    public List<string> Sources { get; } = new();

    public override GiftType Type { get; }

    public override bool OneTimeGift => false;

    public override string Description => AssetName;

    public override void Grant(string source) => Sources.Add(source);
}
