namespace Engine.Services.Games;

/// <summary>
/// The games services: sign-in of the player, achievements and saved games. Callbacks may arrive on
/// any thread.
/// </summary>
public interface IGamesServices
{
    bool IsSignedIn { get; }

    /// <summary>The saved-game client, or null when the platform has none.</summary>
    ISavedGames? SavedGames { get; }

    void SetDebugLogging(bool enabled);

    void SignIn(Action<SignInStatus> onDone);

    /// <summary>The signed-in player's achievements; null when they could not be loaded.</summary>
    void LoadAchievements(Action<IReadOnlyList<AchievementState>?> onLoaded);

    void UnlockAchievement(string id, Action<bool> onDone);

    /// <summary>Raises an incremental achievement's steps to at least <paramref name="steps"/>; never lowers them.</summary>
    void SetStepsAtLeast(string id, int steps, Action<bool> onDone);

    void IncrementAchievement(string id, int steps, Action<bool> onDone);
}
