namespace Engine.Services.Games;

/// <summary>
/// Saved games in memory for tests, with scripted statuses for open, read and commit, metadata or
/// bytes that go missing, and the timing of the owning fake's answering.
/// </summary>
public sealed class FakeSavedGames : ISavedGames
{
    private readonly Dictionary<string, (SavedGameInfo Info, byte[] Data)> _games = new();
    private readonly FakeAnswering _answering;

    internal FakeSavedGames(FakeAnswering answering) => _answering = answering;

    public SavedGameStatus OpenStatus { get; set; } = SavedGameStatus.Success;

    public SavedGameStatus ReadStatus { get; set; } = SavedGameStatus.Success;

    public SavedGameStatus CommitStatus { get; set; } = SavedGameStatus.Success;

    /// <summary>A successful open answers no metadata.</summary>
    public bool OpenWithoutMetadata { get; set; }

    /// <summary>A successful read answers no bytes.</summary>
    public bool ReadWithoutBytes { get; set; }

    public int Commits { get; private set; }

    /// <summary>Puts a saved game in place, as if another device had committed it.</summary>
    public void Store(string name, byte[] data, TimeSpan playedTime, string description = "") =>
        _games[name] = (new SavedGameInfo(name, playedTime, description, DateTimeOffset.UnixEpoch, Version(name) + 1), data.ToArray());

    /// <summary>The saved game's bytes, or null when there is none.</summary>
    public byte[]? Data(string name) => _games.TryGetValue(name, out var game) ? game.Data : null;

    public SavedGameInfo? Info(string name) => _games.TryGetValue(name, out var game) ? game.Info : null;

    public void Open(string name, Action<SavedGameStatus, SavedGameInfo?> onOpened)
    {
        var status = SavedGameNames.IsValid(name) ? OpenStatus : SavedGameStatus.BadInput;
        var info = status != SavedGameStatus.Success || OpenWithoutMetadata ? null
            : Info(name) ?? new SavedGameInfo(name, TimeSpan.Zero, string.Empty, DateTimeOffset.UnixEpoch, 0);
        _answering.Deliver(() => onOpened(status, info));
    }

    public void Read(SavedGameInfo game, Action<SavedGameStatus, byte[]?> onRead)
    {
        var status = ReadStatus;
        var data = status != SavedGameStatus.Success || ReadWithoutBytes ? null : Data(game.Name) ?? Array.Empty<byte>();
        _answering.Deliver(() => onRead(status, data));
    }

    public void Commit(SavedGameInfo game, SavedGameChange change, byte[] data, Action<SavedGameStatus, SavedGameInfo?> onCommitted)
    {
        var status = CommitStatus;
        SavedGameInfo? info = null;
        if (status == SavedGameStatus.Success)
        {
            Commits++;
            info = new SavedGameInfo(game.Name, change.PlayedTime, change.Description, DateTimeOffset.UnixEpoch, Version(game.Name) + 1);
            _games[game.Name] = (info, data.ToArray());
        }

        _answering.Deliver(() => onCommitted(status, info));
    }

    private long Version(string name) => _games.TryGetValue(name, out var game) ? game.Info.Version : 0;
}
