using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Makes each city's grade the live copy of its entry in the continent record: loaded when the city
/// joins, written back on every change, with the price of the next upgrade kept beside it. It runs before
/// the other city systems so that they see the loaded grade.
/// </summary>
[SystemExecutionOrder(-10)]
[OnEntitiesWithComponents(typeof(CCity))]
public sealed class ESCityData : OnEntitySystem
{
    private MData? _mData;
    private MMeta? _mMeta;

    protected override async Task OnSystemEnable()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var city = entity.EComponent<CCity>();
        if (city == null || _mData == null || _mMeta == null)
        {
            return;
        }

        var entry = Entry(city);
        if (entry == null)
        {
            ELogError($"City {city.UniqueID} has no entry in the record of continent {_mData.CCData.ContinentId}; it stays at grade 0 and nothing is saved for it.", city);
        }

        city.Grade.Value = entry?.Grade ?? 0;
        city.Grade.Subscribe((this, city, entry), static (grade, s) =>
        {
            if (s.entry != null)
            {
                s.entry.Grade = grade;
            }

            s.city.CurrentUpgradeCost = s.Item1._mMeta!.CalculateCityUpgradeCost(s.city);
        }).AddToEntityDisposable(this, entity);
    }

    private CitySaveData? Entry(CCity city)
    {
        var entries = _mData!.CCData.CitiesData;
        return entries != null && city.UniqueID >= 0 && city.UniqueID < entries.Length ? entries[city.UniqueID] : null;
    }
}
