using System.Numerics;

namespace Halvern.Components;

/// <summary>How a vehicle is drawn: its turn, its size this frame, its drawing pool and its last trail puff.</summary>
public struct LCVehicleView
{
    public Quaternion Rotation;
    public float CurrentScale;
    public int VehicleTypeIndex;
    public Vector3 TrailLastEmitPos;

    /// <summary>
    /// Keeps the quad facing the camera (forward stays +z) and turns its up axis to <paramref name="forward"/>
    /// turned by −90° about z, so the quad's −x axis points along the way: images face −x.
    /// </summary>
    public void SetRotation(Vector3 forward)
    {
        // The turn about z that takes −x onto the way; the up axis then is the way turned −90°.
        Rotation = forward.X == 0f && forward.Y == 0f
            ? Quaternion.Identity
            : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-forward.Y, -forward.X));
    }
}
