using Halvern.Components;

namespace Halvern.AppManagers;

/// <summary>The city and capital upgrade popups, as a tap on a connected city opens them.</summary>
public interface ICityPopups
{
    void ShowCityPopupForCity(CCity city);

    void ShowCapitalPopupForCity(CCity city);

    /// <summary>Whether the city or capital upgrade popup is open for this city.</summary>
    bool IsOpenFor(CCity city);
}
