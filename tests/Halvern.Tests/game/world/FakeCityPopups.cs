using Halvern.AppManagers;
using Halvern.Components;

namespace Halvern.Tests.Game.World;

/// <summary>Records the capitals whose upgrade popup was asked to open.</summary>
internal sealed class FakeCityPopups : ICityPopups
{
    public List<(string Popup, CCity City)> Shown { get; } = new();

    public void ShowCapitalPopupForCity(CCity city) => Shown.Add(("capital", city));

    /// <summary>The city whose upgrade popup counts as open.</summary>
    public CCity? OpenFor { get; set; }

    public bool IsOpenFor(CCity city) => ReferenceEquals(city, OpenFor);
}
