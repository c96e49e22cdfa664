using System.Numerics;
using Halvern.Configs;

namespace Halvern.Components;

/// <summary>A travelling vehicle: its current leg, the back leg it takes at the far city, and what it pays on each arrival.</summary>
public struct LCVehicleMovement
{
    public Vector3 Position;
    public Vector3 StartPos;
    public Vector3 FinishPos;
    public float TravelTime;
    public float CurrentTravelTime;
    public double TripIncome;
    public bool BackTrip;
    public float BackTripDelay;
    public Vector3 BackTripStartPos;
    public Vector3 BackTripFinishPos;
    public bool CurvedPath;
    public Vector3 CurveControlPos;
    public Vector3 BackTripCurveControlPos;
    public VehicleType VehicleType;
    public CCity? ParentCity;
    public CCity? TripCity;
    public CPairedRoad? Road;

    /// <summary>A new leg time that keeps the part of the leg already done.</summary>
    public void UpdateTravelTime(float newTravelTime)
    {
        CurrentTravelTime = Math.Clamp(CurrentTravelTime / TravelTime, 0f, 1f) * newTravelTime;
        TravelTime = newTravelTime;
    }
}
