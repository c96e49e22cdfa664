namespace Halvern.Components;

/// <summary>A vehicle of a road being deleted: it stands still and shrinks from 1 to 0.</summary>
public struct LCVehicleDeletion
{
    public float OnDeletionScale;
}
