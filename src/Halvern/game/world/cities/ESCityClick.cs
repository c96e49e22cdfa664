using Halvern.AppManagers;
using Halvern.Components;
using Halvern.UI;
using Orlick.Core.ECS;
using Orlick.Core.UI;
using R3;

namespace Halvern.Systems;

/// <summary>A tap on a connected city opens its upgrade popup, the capital's own for a capital.</summary>
[OnEntitiesWithComponents(typeof(CCity), typeof(CClickable))]
public sealed class ESCityClick : OnEntitySystem
{
    /// <summary>Nothing happens for a city that is not connected or has no road.</summary>
    public static void OnCityClick(CCity city)
    {
        ArgumentNullException.ThrowIfNull(city);
        if (city.Grade.Value == 0 || city.ConnectedRoads.Count == 0)
        {
            return;
        }

        if (city.IsCapital)
        {
            UIM.ResolveUIEntity<UIPCapitalUpgradePopup>()?.ShowPopupForCity(city);
        }
        else
        {
            UIM.ResolveUIEntity<UIPCityUpgradePopup>()?.ShowPopupForCity(city);
        }
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var city = entity.EComponent<CCity>();
        var clickable = entity.EComponent<CClickable>();
        if (city == null || clickable == null)
        {
            return;
        }

        clickable.OnClicked.Subscribe(city, static (_, c) => OnCityClick(c)).AddToEntityDisposable(this, entity);
    }
}
