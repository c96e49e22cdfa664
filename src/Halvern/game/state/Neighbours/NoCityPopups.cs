using Engine;
using Halvern.Components;

namespace Halvern.AppManagers;

/// <summary>Stands in for the upgrade popups until they exist: a tap on a connected city says so once.</summary>
public sealed class NoCityPopups : ICityPopups
{
    private bool _reported;

    public void ShowCityPopupForCity(CCity city) => Report();

    public void ShowCapitalPopupForCity(CCity city) => Report();

    private void Report()
    {
        if (!_reported)
        {
            _reported = true;
            Log.Warning("[CityPopups]: The city upgrade popups are not built yet; the tap opens nothing.");
        }
    }
}
