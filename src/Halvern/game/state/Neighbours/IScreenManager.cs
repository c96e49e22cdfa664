using Engine.Scenes;
using Engine.UI;
using R3;

namespace Halvern.AppManagers;

/// <summary>What sound, vibration, the economy and the map camera hear and ask of the screen manager.</summary>
public interface IScreenManager
{
    /// <summary>Every click of a button under a screen.</summary>
    Observable<Button> UiButtonClicked { get; }

    /// <summary>A screen that starts to show.</summary>
    Observable<Component> UiEntityShowBegin { get; }

    /// <summary>A screen that starts to hide.</summary>
    Observable<Component> UiEntityHideBegin { get; }

    /// <summary>Whether the counters panel exists, the target of the key icons.</summary>
    bool HasCountersPanel { get; }

    /// <summary>Hides every shown panel that is a <typeparamref name="T"/> (the map popups, when the map is touched).</summary>
    void HideAllPanelsOfType<T>()
        where T : class;
}
