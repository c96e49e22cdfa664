namespace Engine.Services.Games;

/// <summary>
/// Scriptable games services for tests: the sign-in status, the achievements reported, the answer to
/// achievement changes, an absent saved-game client, with the timing of <see cref="Answering"/>.
/// </summary>
public sealed class FakeGamesServices : IGamesServices
{
    private readonly List<string> _unlocks = new();
    private readonly List<(string Id, int Steps)> _stepsSet = new();
    private readonly List<(string Id, int Steps)> _increments = new();
    private readonly FakeSavedGames _savedGames;

    public FakeGamesServices() => _savedGames = new FakeSavedGames(Answering);

    public FakeAnswering Answering { get; } = new();

    public SignInStatus SignInAnswer { get; set; } = SignInStatus.Success;

    /// <summary>What loading the achievements answers (null: they could not be loaded).</summary>
    public IReadOnlyList<AchievementState>? ReportedAchievements { get; set; } = Array.Empty<AchievementState>();

    /// <summary>The service's answer to unlocks and step changes.</summary>
    public bool ChangeAnswer { get; set; } = true;

    /// <summary>The platform has no saved-game client.</summary>
    public bool WithoutSavedGames { get; set; }

    public bool DebugLogging { get; private set; }

    public bool IsSignedIn { get; private set; }

    public ISavedGames? SavedGames => WithoutSavedGames ? null : _savedGames;

    /// <summary>The saved games behind <see cref="SavedGames"/>, also while it is hidden.</summary>
    public FakeSavedGames SavedGameStore => _savedGames;

    public IReadOnlyList<string> Unlocks => _unlocks;

    public IReadOnlyList<(string Id, int Steps)> StepsSet => _stepsSet;

    public IReadOnlyList<(string Id, int Steps)> Increments => _increments;

    public void SetDebugLogging(bool enabled) => DebugLogging = enabled;

    public void SignIn(Action<SignInStatus> onDone)
    {
        var status = SignInAnswer;
        Answering.Deliver(() =>
        {
            IsSignedIn |= status == SignInStatus.Success;
            onDone(status);
        });
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementState>?> onLoaded)
    {
        var list = ReportedAchievements;
        Answering.Deliver(() => onLoaded(list));
    }

    public void UnlockAchievement(string id, Action<bool> onDone)
    {
        _unlocks.Add(id);
        Answer(onDone);
    }

    public void SetStepsAtLeast(string id, int steps, Action<bool> onDone)
    {
        _stepsSet.Add((id, steps));
        Answer(onDone);
    }

    public void IncrementAchievement(string id, int steps, Action<bool> onDone)
    {
        _increments.Add((id, steps));
        Answer(onDone);
    }

    private void Answer(Action<bool> onDone)
    {
        var answer = ChangeAnswer;
        Answering.Deliver(() => onDone(answer));
    }
}
