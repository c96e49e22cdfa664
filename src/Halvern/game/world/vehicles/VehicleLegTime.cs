using Engine;

namespace Halvern.Systems;

/// <summary>
/// The time of a leg from its length in the map plane and the vehicle's speed. A leg whose ends meet or
/// whose speed is not positive gets no usable time (the movement ends it at its first step); each of the
/// two causes is logged once per dispatcher.
/// </summary>
public sealed class VehicleLegTime(string owner)
{
    private const float ZERO_LENGTH = 0.00001f;

    private bool _meetLogged;
    private bool _speedLogged;

    public float Of(float distance, float speed)
    {
        if (!(speed > 0f) || !float.IsFinite(speed))
        {
            LogOnce(ref _speedLogged, $"[{owner}]: A vehicle speed of {speed} cannot move anything; its legs end at once.");
            return 0f;
        }

        if (distance <= ZERO_LENGTH)
        {
            LogOnce(ref _meetLogged, $"[{owner}]: A leg whose ends meet has no length; it ends at once.");
            return 0f;
        }

        return distance / speed;
    }

    private static void LogOnce(ref bool logged, string message)
    {
        if (!logged)
        {
            logged = true;
            Log.Error(message);
        }
    }
}
