namespace Engine.Services.Games;

/// <summary>How a sign-in to the games services ended.</summary>
public enum SignInStatus
{
    Success,
    InternalError,
    Canceled,
}
