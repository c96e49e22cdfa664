using Halvern.Components;

namespace Halvern.AppManagers;

/// <summary>The capital upgrade popup, as a tap on a connected capital opens it; a city's own popup is reached through the screen manager.</summary>
public interface ICityPopups
{
    void ShowCapitalPopupForCity(CCity city);

    /// <summary>Whether the city or capital upgrade popup is open for this city.</summary>
    bool IsOpenFor(CCity city);
}
