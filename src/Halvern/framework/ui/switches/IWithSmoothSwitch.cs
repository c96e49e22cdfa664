namespace Orlick.Utilities;

/// <summary>A component that turns its object on and off over a short time, or at once.</summary>
public interface IWithSmoothSwitch
{
    /// <summary>True while the object is active and a switch is under way.</summary>
    bool IsAnimationInProgress { get; }

    /// <summary>Seconds a switch takes.</summary>
    float SwitchDuration { get; }

    /// <summary>Starts a timed switch towards <paramref name="isActive"/>; nothing when already heading there or resting in it.</summary>
    void SmoothSetActive(bool isActive);

    /// <summary>Ends any switch and applies the state at once.</summary>
    void InstantSetActive(bool isActive);
}
