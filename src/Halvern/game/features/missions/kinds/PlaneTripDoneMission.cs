using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Systems;
using Orlick.Core.ECS;

namespace Halvern.Configs;

/// <summary>Counts plane arrivals; the target scales with the planes of the capitals that have somewhere to fly.</summary>
public sealed class PlaneTripDoneMission : TripsMissionBase
{
    public override MissionType Type => MissionType.PlaneTripDone;

    protected override VehicleType Vehicle => VehicleType.Plane;

    /// <summary>Without a localised term the two plain parts frame the target.</summary>
    public override string GetDescription() => DescriptionWith(_targetValueString);

    protected override int FleetSize(MMeta meta, CoreConfig core)
    {
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(core);
        var reach = core.PlanesMaxFlightDistance * (meta.CurrentContinent.Value?.ObjectsScale ?? 1f);
        var planes = 0;
        var cities = EntityComponent<CCity>.GetAllComponents();
        for (var i = 0; i < cities.Count; i++)
        {
            var city = cities[i];
            var count = city.IsCapital ? meta.GetCapitalPlanesCount(city.Grade.Value) : 0;
            if (count > 0 && ESPlaneSpawn.HasTarget(city, cities, reach))
            {
                planes += count;
            }
        }

        return planes;
    }
}
