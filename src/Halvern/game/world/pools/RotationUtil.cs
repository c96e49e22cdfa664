using System.Numerics;
using Engine.Timing;
using Orlick.Utilities;

namespace Halvern.Utilities;

/// <summary>Spins its object about its own axes at a constant rate of scaled time.</summary>
public sealed class RotationUtil : MBWithLog
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 30f;
    public Vector3 rotationAxis = Vector3.UnitY;

    protected override void OnUpdate()
    {
        var angles = rotationAxis * (rotationSpeed * GameTime.DeltaTime) * (MathF.PI / 180f);
        Transform.LocalRotation *= Quaternion.CreateFromYawPitchRoll(angles.Y, angles.X, angles.Z);
    }
}
