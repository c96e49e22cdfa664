namespace Engine.Services.Debug;

/// <summary>How the debug panel shows an option: its category, its place in it (lower first), its label and step.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class DebugOptionAttribute : Attribute
{
    public string? Category { get; set; }

    public int Order { get; set; }

    public string? Label { get; set; }

    /// <summary>Step of a number's step buttons; 0 for none.</summary>
    public double Increment { get; set; }
}
