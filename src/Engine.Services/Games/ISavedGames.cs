namespace Engine.Services.Games;

/// <summary>
/// Saved games of the signed-in player, by name. Opening resolves a conflict between versions by
/// keeping the one with the longest played time. Callbacks may arrive on any thread.
/// </summary>
public interface ISavedGames
{
    /// <summary>Opens (or creates) a saved game; ends with a status and, on success, its metadata (possibly missing).</summary>
    void Open(string name, Action<SavedGameStatus, SavedGameInfo?> onOpened);

    /// <summary>Reads an opened saved game's data; ends with a status and the bytes (possibly missing).</summary>
    void Read(SavedGameInfo game, Action<SavedGameStatus, byte[]?> onRead);

    /// <summary>Writes new data and metadata over an opened saved game.</summary>
    void Commit(SavedGameInfo game, SavedGameChange change, byte[] data, Action<SavedGameStatus, SavedGameInfo?> onCommitted);
}
