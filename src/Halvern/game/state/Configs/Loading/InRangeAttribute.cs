namespace Halvern.Configs;

/// <summary>
/// The range of a configuration field (every element of a list or array, both parts of a pair): checked
/// when the asset loads, and by the remote configuration before it overrides the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InRangeAttribute : Attribute
{
    public InRangeAttribute(ValueRange range) => Range = range;

    public ValueRange Range { get; }
}
