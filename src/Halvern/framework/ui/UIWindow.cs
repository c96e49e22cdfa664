using System.Collections.ObjectModel;

namespace Orlick.Core.UI;

/// <summary>A full-screen screen kept on the window stack; one is current at a time.</summary>
public abstract class UIWindow : UIEntity
{
    /// <summary>Authored: the classes of the panels that belong to the window; composed screens name classes, not instances.</summary>
    internal List<Type> _accompanyingPanels = new();

    public ReadOnlyCollection<Type> AccompanyingPanels => _accompanyingPanels.AsReadOnly();

    /// <summary>Shows this window through the transition registered under <paramref name="transitionKey"/>.</summary>
    public Task ShowWithTransition(string transitionKey, Func<Task>? taskToAwait = null)
    {
        var manager = UiManager;
        if (manager == null)
        {
            LogError("No screen manager to show the window with");
            return Task.CompletedTask;
        }

        return manager.ShowWindowWithTransition(this, transitionKey, taskToAwait);
    }
}
