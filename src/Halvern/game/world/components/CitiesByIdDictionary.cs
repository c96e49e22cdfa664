using Halvern.Configs;

namespace Halvern.Components;

/// <summary>Every city of a continent by its unique id.</summary>
public sealed class CitiesByIdDictionary : SerializableDictionary<int, CCity>
{
}
