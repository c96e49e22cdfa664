using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using R3;

namespace Halvern.Tests.Game.State;

/// <summary>A screen manager whose events the test fires.</summary>
internal sealed class FakeScreens : IScreenManager
{
    public Subject<Button> Clicks { get; } = new();

    public Subject<Component> Shows { get; } = new();

    public Subject<Component> Hides { get; } = new();

    public Observable<Button> UiButtonClicked => Clicks;

    public Observable<Component> UiEntityShowBegin => Shows;

    public Observable<Component> UiEntityHideBegin => Hides;

    public bool HasCountersPanel { get; set; }

    /// <summary>The marker types whose panels were asked to hide, in order.</summary>
    public List<Type> HiddenPanelTypes { get; } = new();

    public void HideAllPanelsOfType<T>()
        where T : class => HiddenPanelTypes.Add(typeof(T));
}
