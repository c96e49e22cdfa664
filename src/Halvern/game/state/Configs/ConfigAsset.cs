using System.Text.Json.Serialization;

namespace Halvern.Configs;

/// <summary>A named, read-only record of authored values; its name is its file's name.</summary>
public abstract class ConfigAsset
{
    [JsonIgnore]
    public string AssetName { get; internal set; } = string.Empty;

    public override string ToString() => AssetName;
}
