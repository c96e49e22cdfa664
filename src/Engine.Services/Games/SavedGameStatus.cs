namespace Engine.Services.Games;

/// <summary>How a saved-game request ended.</summary>
public enum SavedGameStatus
{
    Success,
    Timeout,
    InternalError,
    AuthenticationError,
    BadInput,
}
