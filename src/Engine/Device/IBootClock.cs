namespace Engine.Device;

/// <summary>A monotonic clock that keeps counting while the device sleeps: time since boot.</summary>
public interface IBootClock
{
    /// <summary>Milliseconds since boot, sleep included; throws when the system offers no such clock.</summary>
    long ReadElapsedMilliseconds();
}
