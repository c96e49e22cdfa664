namespace UserProfilePackage;

/// <summary>Sign-in platforms; the numbers are those of the protocol's identity platforms.</summary>
public enum Platform
{
    NotSet = 0,
    Device = 1,
    GooglePlay = 2,
    AppleId = 3,
    AppleGameCenter = 4,
    Facebook = 5,
    Telegram = 6,
}
