/*
 * Tests achievements and saved games against the desktop implementation, which keeps its state in
 * the host's data directory, and against the scripted fake. The service calls report through
 * callbacks, so the private helpers wrap them in Answer, which turns a callback into a return
 * value. SignedIn builds a desktop service and signs it in; after _host.Restart a test calls it
 * again to read back what was stored. The clock belongs to the test and keeps its time across such
 * a restart.
 */
using System.Text;
using Engine.Services.Games;

namespace Engine.Tests.Services;

public sealed class GamesServicesTests : IDisposable
{
    /// <summary>
    /// The tests read loaded achievements by index, so the order here matters: first_road is 0 and
    /// hundred_roads is 1. The second argument is the number of steps; without it an achievement is
    /// unlocked in one go.
    /// </summary>
    private static readonly AchievementDefinition[] Definitions =
    {
        new("first_road"),
        new("hundred_roads", 100),
    };

    private readonly TestHost _host = new();
    private readonly ManualClock _clock = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Achievements_unlocked_and_stepped_on_the_desktop_survive_a_restart()
    {
        var games = SignedIn();
        Assert.True(Answer<bool>(d => games.UnlockAchievement("first_road", d)));
        Assert.True(Answer<bool>(d => games.SetStepsAtLeast("hundred_roads", 40, d)));
        // A lower target is accepted but does not take progress back: the count stays at 40, and
        // the increment of 5 then makes it 45 of 100 steps, or 45 percent.
        Assert.True(Answer<bool>(d => games.SetStepsAtLeast("hundred_roads", 10, d)));
        Assert.True(Answer<bool>(d => games.IncrementAchievement("hundred_roads", 5, d)));

        _host.Restart();
        games = SignedIn();
        var list = Answer<IReadOnlyList<AchievementState>?>(games.LoadAchievements)!;

        Assert.Equal(new AchievementState("first_road", true, 100), list[0]);
        Assert.Equal(new AchievementState("hundred_roads", false, 45), list[1]);
    }

    [Fact]
    public void Incremental_achievements_complete_at_their_last_step_and_never_go_beyond_it()
    {
        var games = SignedIn();
        // The 250 steps exceed the 100 defined, so progress is capped at 100 percent and the
        // achievement counts as unlocked.
        Answer<bool>(d => games.IncrementAchievement("hundred_roads", 250, d));

        var state = Answer<IReadOnlyList<AchievementState>?>(games.LoadAchievements)![1];
        Assert.Equal(new AchievementState("hundred_roads", true, 100), state);
    }

    /// <summary>
    /// The three cases are an id that is not defined, an achievement without steps and an increment
    /// of zero. Each must answer false and leave every achievement at 0 percent.
    /// </summary>
    [Theory]
    [InlineData("unknown", 1)]
    [InlineData("first_road", 5)]
    [InlineData("hundred_roads", 0)]
    public void Changes_of_unknown_or_one_step_achievements_and_empty_increments_are_refused(string id, int steps)
    {
        var games = SignedIn();

        Assert.False(Answer<bool>(d => games.IncrementAchievement(id, steps, d)));
        Assert.Equal(0, Answer<IReadOnlyList<AchievementState>?>(games.LoadAchievements)!.Count(a => a.PercentCompleted > 0));
    }

    [Fact]
    public void Before_sign_in_achievements_do_not_load_and_saved_games_refuse_with_an_authentication_error()
    {
        // Built directly and not through SignedIn, because that helper would sign in. Each call
        // must still answer, with null, false or an error status, rather than throw or stay
        // silent.
        var games = new DesktopGamesServices(_host.DataDirectory, Definitions, _clock);

        Assert.Null(Answer<IReadOnlyList<AchievementState>?>(games.LoadAchievements));
        Assert.False(Answer<bool>(d => games.UnlockAchievement("first_road", d)));
        Assert.Equal(SavedGameStatus.AuthenticationError, Open(games, "main").Status);
    }

    [Fact]
    public void A_committed_saved_game_reads_back_after_a_restart_with_its_metadata()
    {
        var games = SignedIn();
        var (status, info) = Open(games, "dunmarsh-main-save");
        Assert.Equal(SavedGameStatus.Success, status);
        // Opening a name that has no save yet succeeds and gives a save with no bytes.
        Assert.Empty(Read(games, info!));
        Commit(games, info!, "{\"TotalLevelsGained\":3}", 500, "Dunmarsh - today");

        _host.Restart();
        games = SignedIn();
        (status, info) = Open(games, "dunmarsh-main-save");

        Assert.Equal(SavedGameStatus.Success, status);
        Assert.Equal(TimeSpan.FromSeconds(500), info!.PlayedTime);
        Assert.Equal("Dunmarsh - today", info.Description);
        // The clock has not moved since the commit, so its current time is also the time of the
        // last change.
        Assert.Equal(_clock.Now, info.LastModified);
        Assert.Equal("{\"TotalLevelsGained\":3}", Encoding.UTF8.GetString(Read(games, info)));
    }

    /// <summary>
    /// Played time decides, not commit order: 900 seconds beat the first commit's 600, so "second"
    /// is kept, while 300 lose to 600 and "first" stays although it was written earlier.
    /// </summary>
    [Theory]
    [InlineData(900, "second")]
    [InlineData(300, "first")]
    public void A_commit_over_a_stale_copy_conflicts_and_the_next_open_keeps_the_longest_played(int secondPlayed, string kept)
    {
        var games = SignedIn();
        var (_, opened) = Open(games, "save");
        // Both infos are opened before either commit, so the second one is stale once the first
        // has been committed.
        var (_, alsoOpened) = Open(games, "save");
        Commit(games, opened!, "first", 600, "a");
        _clock.Advance(TimeSpan.FromMinutes(1));
        // The stale commit still answers Success, as the helper asserts. The conflict is settled
        // by the next Open, which also has to remove the conflict file.
        Commit(games, alsoOpened!, "second", secondPlayed, "b");

        var (_, resolved) = Open(games, "save");

        Assert.Equal(kept, Encoding.UTF8.GetString(Read(games, resolved!)));
        Assert.False(File.Exists(Path.Combine(_host.DataDirectory, "games-services", "saved-games", "save.conflict.json")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("../escape")]
    [InlineData(".hidden")]
    [InlineData("with space")]
    public void Saved_game_names_outside_the_safe_set_are_bad_input(string name)
    {
        var games = SignedIn();

        Assert.Equal(SavedGameStatus.BadInput, Open(games, name).Status);
        Assert.False(Directory.Exists(Path.Combine(_host.DataDirectory, "escape")));
    }

    [Fact]
    public void A_saved_game_larger_than_the_service_takes_is_bad_input()
    {
        var games = SignedIn();
        var (_, info) = Open(games, "save");
        // One byte above the limit is the smallest size that must be refused. The Commit helper
        // cannot be used here because it asserts success.
        var status = Answer<SavedGameStatus>(d => games.SavedGames!.Commit(
            info!, new SavedGameChange(TimeSpan.Zero, string.Empty), new byte[DesktopSavedGames.MaxDataBytes + 1], (s, _) => d(s)));

        Assert.Equal(SavedGameStatus.BadInput, status);
    }

    [Fact]
    public void The_fake_answers_its_scripted_sign_in_statuses_and_missing_data()
    {
        var games = new FakeGamesServices { SignInAnswer = SignInStatus.Canceled, ChangeAnswer = false };
        Assert.Equal(SignInStatus.Canceled, Answer<SignInStatus>(games.SignIn));
        Assert.False(games.IsSignedIn);
        Assert.False(Answer<bool>(d => games.UnlockAchievement("a", d)));
        // The fake records the unlock even though it is told to answer false, so a test can see
        // what was asked for.
        Assert.Equal(new[] { "a" }, games.Unlocks);

        games.SavedGameStore.Store("save", new byte[] { 1, 2 }, TimeSpan.FromSeconds(9));
        games.SavedGameStore.ReadWithoutBytes = true;
        // The fake opens saved games although its sign-in was canceled; the desktop service would
        // answer with an authentication error.
        var (_, info) = Open(games, "save");
        Assert.Equal(TimeSpan.FromSeconds(9), info!.PlayedTime);
        Assert.Null(Answer<byte[]?>(d => games.SavedGames!.Read(info, (_, b) => d(b))));

        games.SavedGameStore.OpenStatus = SavedGameStatus.Timeout;
        // A scripted failure carries no info, even though a save of that name is stored.
        Assert.Equal((SavedGameStatus.Timeout, (SavedGameInfo?)null), Open(games, "save"));
        games.WithoutSavedGames = true;
        Assert.Null(games.SavedGames);
    }

    [Fact]
    public void The_fake_commits_in_memory_and_counts_its_commits()
    {
        var games = new FakeGamesServices();
        var (_, info) = Open(games, "save");
        Commit(games, info!, "data", 12, "d");

        Assert.Equal(1, games.SavedGameStore.Commits);
        Assert.Equal("data", Encoding.UTF8.GetString(games.SavedGameStore.Data("save")!));
        Assert.Equal(TimeSpan.FromSeconds(12), games.SavedGameStore.Info("save")!.PlayedTime);
    }

    /// <summary>
    /// Creates a new service over the same data directory, definitions and clock, so a call after a
    /// restart sees what was stored before it. Both asserts fail the test here if signing in does
    /// not work.
    /// </summary>
    private DesktopGamesServices SignedIn()
    {
        var games = new DesktopGamesServices(_host.DataDirectory, Definitions, _clock);
        Assert.Equal(SignInStatus.Success, Answer<SignInStatus>(games.SignIn));
        Assert.True(games.IsSignedIn);
        return games;
    }

    /// <summary>
    /// Hands the call a callback and returns the value passed to it, with a limit of 0.2 seconds
    /// for the answer.
    /// </summary>
    private T Answer<T>(Action<Action<T>> call) => _host.Answer(call, maxSeconds: 0.2);

    /// <summary>
    /// Answer carries a single value, so the two callback arguments are packed into a tuple.
    /// </summary>
    private (SavedGameStatus Status, SavedGameInfo? Info) Open(IGamesServices games, string name) =>
        Answer<(SavedGameStatus, SavedGameInfo?)>(d => games.SavedGames!.Open(name, (s, i) => d((s, i))));

    private byte[] Read(IGamesServices games, SavedGameInfo info)
    {
        var (status, bytes) = Answer<(SavedGameStatus, byte[]?)>(d => games.SavedGames!.Read(info, (s, b) => d((s, b))));
        Assert.Equal(SavedGameStatus.Success, status);
        return bytes!;
    }

    /// <summary>
    /// Asserts success and drops the info that comes back, so the caller goes on holding the one it
    /// opened, which a later commit would find out of date.
    /// </summary>
    private void Commit(IGamesServices games, SavedGameInfo info, string text, int playedSeconds, string description)
    {
        var status = Answer<SavedGameStatus>(d => games.SavedGames!.Commit(
            info, new SavedGameChange(TimeSpan.FromSeconds(playedSeconds), description), Encoding.UTF8.GetBytes(text), (s, _) => d(s)));
        Assert.Equal(SavedGameStatus.Success, status);
    }
}
