namespace UserProfilePackage;

/// <summary>A sign-in platform that may know the player.</summary>
public interface ISocialPlatform
{
    bool TryGetId(out string userId);

    Platform GetPlatform();
}
