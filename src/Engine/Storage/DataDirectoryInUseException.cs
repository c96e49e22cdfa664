namespace Engine.Storage;

/// <summary>Another running instance of the game holds the data directory.</summary>
public sealed class DataDirectoryInUseException : Exception
{
    public DataDirectoryInUseException(string directory, Exception? innerException = null)
        : base(
            $"Dunmarsh is already running with the data directory \"{directory}\". Close it before starting the game again.",
            innerException)
    {
        Directory = directory;
    }

    public string Directory { get; }
}
