using System.Text.Json.Serialization;

namespace Halvern.Configs;

/// <summary>A mission described by a localised term with "{number}" in it, or by two plain parts around the number.</summary>
public abstract class PartsDescribedMissionBase : MissionBase
{
    [JsonInclude]
    internal string _descriptionLoc = string.Empty;

    [JsonInclude]
    internal string _descriptionPart1 = string.Empty;

    [JsonInclude]
    internal string _descriptionPart2 = string.Empty;

    /// <summary>The term's text with <paramref name="number"/>, or the plain parts around it when the term is empty.</summary>
    protected string DescriptionWith(string number) =>
        _descriptionLoc.Length == 0 ? _descriptionPart1 + " " + number + " " + _descriptionPart2 : Localized(_descriptionLoc, number);
}
