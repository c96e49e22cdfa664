/*
 * Builds vehicles for tests without the game's own dispatch. Car creates an entity, gives it a
 * view and a movement record that holds both legs, and lists it among the home city's vehicles.
 * The city's count of vehicles in transit is left to the caller.
 */
using System.Numerics;
using Engine.Ecs;
using Halvern.Components;
using Halvern.Configs;

namespace Halvern.Tests.Game.World.Vehicles;

/// <summary>Vehicles put straight into the world, on a lane from (0, 0) to (10, 0) and back on one beside it.</summary>
internal static class Vehicles
{
    /// <summary>
    /// The lanes lie 0.2 apart in Y, so a position at either end tells which leg it belongs to.
    /// </summary>
    public static readonly Vector3 Lane1Start = new(0f, -0.1f, 0f);
    public static readonly Vector3 Lane1End = new(10f, -0.1f, 0f);
    public static readonly Vector3 Lane2Start = new(10f, 0.1f, 0f);
    public static readonly Vector3 Lane2End = new(0f, 0.1f, 0f);

    public static int Car(EntityWorld world, CCity home, CCity far, float travelTime, float backTripDelay)
    {
        var entity = world.NewEntity();
        world.GetPool<LCVehicleView>().Add(entity).SetRotation(Vector3.UnitX);
        ref var m = ref world.GetPool<LCVehicleMovement>().Add(entity);
        m.StartPos = Lane1Start;
        m.FinishPos = Lane1End;
        m.BackTripStartPos = Lane2Start;
        m.BackTripFinishPos = Lane2End;
        m.TravelTime = travelTime;
        m.BackTripDelay = backTripDelay;
        m.TripIncome = 10;
        m.VehicleType = VehicleType.Car;
        m.ParentCity = home;
        m.TripCity = far;
        home.AssignedVehiclesEntities.Add(entity);
        return entity;
    }
}
