namespace Halvern.Configs;

/// <summary>An asset whose fields must agree with one another beyond their own ranges; checked when it loads.</summary>
public interface IConfigRules
{
    /// <summary>The first rule the asset breaks, as a sentence naming its fields; null when it keeps them all.</summary>
    string? FirstProblem();
}
