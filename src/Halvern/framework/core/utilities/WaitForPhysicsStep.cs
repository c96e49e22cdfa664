namespace Orlick.Utilities;

/// <summary>
/// Yielded by a routine that wants its next step after the next physics step instead of the next frame.
/// It carries nothing, so one shared instance serves every routine.
/// </summary>
public sealed class WaitForPhysicsStep
{
    public static readonly WaitForPhysicsStep Instance = new();

    private WaitForPhysicsStep()
    {
    }
}
