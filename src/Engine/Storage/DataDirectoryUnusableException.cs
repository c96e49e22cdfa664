namespace Engine.Storage;

/// <summary>The data directory cannot be written (read-only, or its lock file cannot be opened).</summary>
public sealed class DataDirectoryUnusableException : Exception
{
    public DataDirectoryUnusableException(string directory, string reason, Exception? innerException = null)
        : base($"Dunmarsh cannot use the data directory \"{directory}\": {reason}", innerException)
    {
        Directory = directory;
    }

    public string Directory { get; }
}
