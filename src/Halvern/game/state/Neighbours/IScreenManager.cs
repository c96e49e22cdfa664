using Engine.Scenes;
using Engine.UI;
using R3;

namespace Halvern.AppManagers;

/// <summary>What sound, vibration and the economy hear and ask of the screen manager.</summary>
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
}
