namespace Halvern.Components;

/// <summary>A vehicle waiting at the far city before its back leg; a plane also waits for that capital's plane slot.</summary>
public struct LCVehicleDelay
{
    public float Delay;
    public float TimePassed;
    public CCity? WaitForPlaneCooldownCity;
}
