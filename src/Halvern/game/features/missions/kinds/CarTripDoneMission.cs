/*
 * Sizes the car fleet from the current city grades; the inherited handler scales its trip target
 * by that number once, when it is made.
 */
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ECS;

namespace Halvern.Configs;

/// <summary>Counts car arrivals; the target scales with the cars that the connected cities keep.</summary>
public sealed class CarTripDoneMission : TripsMissionBase
{
    public override MissionType Type => MissionType.CarTripDone;

    protected override VehicleType Vehicle => VehicleType.Car;

    protected override int FleetSize(MMeta meta, CoreConfig core)
    {
        ArgumentNullException.ThrowIfNull(core);
        var grades = 0;
        var cities = EntityComponent<CCity>.GetAllComponents();
        for (var i = 0; i < cities.Count; i++)
        {
            // Clamping stops a negative grade from shrinking the sum; grades 3, 0 and 2 with
            // multiplier 2 give 10.
            grades += Math.Max(0, cities[i].Grade.Value);
        }

        return grades * core.CarsCountMultiplier;
    }
}
