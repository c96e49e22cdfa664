using System.Text.Json;
using System.Text.Json.Serialization;
using Halvern.Configs;

namespace Halvern.Tests.Game.State;

/// <summary>Gift assets written in the asset files' own form, for values the authored gifts do not have.</summary>
internal static class TestGifts
{
    private static readonly JsonSerializerOptions Options = new() { Converters = { new JsonStringEnumConverter() } };

    public static T Make<T>(string name, string json)
        where T : GiftBase
    {
        var gift = JsonSerializer.Deserialize<T>(json, Options)!;
        gift.AssetName = name;
        return gift;
    }
}
