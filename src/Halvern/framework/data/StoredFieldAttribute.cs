namespace Orlick.Modules.Data;

/// <summary>Marks a private field of a stored record for serialisation (public fields always are).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredFieldAttribute : Attribute
{
}
