namespace Halvern.Configs;

/// <summary>A configuration file that is missing or cannot be read into its asset.</summary>
public sealed class ConfigLoadException : Exception
{
    public ConfigLoadException(string file, string reason, Exception? inner = null)
        : base($"Configuration asset '{file}' cannot be loaded: {reason}", inner)
    {
        File = file;
    }

    /// <summary>The file, relative to the configuration folder.</summary>
    public string File { get; }
}
