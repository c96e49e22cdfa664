using Halvern.AppManagers;
using Halvern.Components;

namespace Halvern.Tests.Game.World;

/// <summary>Records which upgrade popup was asked to open for which city.</summary>
internal sealed class FakeCityPopups : ICityPopups
{
    public List<(string Popup, CCity City)> Shown { get; } = new();

    public void ShowCityPopupForCity(CCity city) => Shown.Add(("city", city));

    public void ShowCapitalPopupForCity(CCity city) => Shown.Add(("capital", city));

    /// <summary>The city whose upgrade popup counts as open.</summary>
    public CCity? OpenFor { get; set; }

    public bool IsOpenFor(CCity city) => ReferenceEquals(city, OpenFor);
}
