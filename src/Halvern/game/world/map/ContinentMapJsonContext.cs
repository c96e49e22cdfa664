using System.Text.Json;
using System.Text.Json.Serialization;
using Halvern.Configs;

namespace Halvern.Map;

/// <summary>The serializer's description of the continent files, generated when the game is built so that reading them at start-up needs no reflection.</summary>
[JsonSourceGenerationOptions(
    WriteIndented = true,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict,
    Converters = [typeof(FiniteFloatJsonConverter)])]
[JsonSerializable(typeof(ContinentMapData))]
internal sealed partial class ContinentMapJsonContext : JsonSerializerContext
{
}
