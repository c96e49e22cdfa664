/*
 * Keeps two lists of sources, components and texts, and is on while they hold at least one entry
 * between them. The methods that change a list call OnCountChanged only after a real change, and
 * it derives both the plain flag and the observable one from the combined count. A source is
 * listed at most once, so one release undoes any number of requests by it.
 */
using Engine;
using Engine.Scenes;
using R3;

namespace Halvern.Utilities;

/// <summary>A switch that is on while at least one source (a component or a text) holds it on.</summary>
public sealed class MultiSourceToggle
{
    /// <summary>
    /// Both lists are created on first use, so code here goes through EnabledFor and
    /// EnabledForStrings and not through these fields.
    /// </summary>
    private List<Component>? _enabledFor;
    private List<string>? _enabledForStrings;
    private readonly ReactiveProperty<bool> _isActive = new(false);

    public bool IsActive { get; private set; }

    /// <summary>Starts with <see cref="IsActive"/> and reports only its actual changes.</summary>
    public ReadOnlyReactiveProperty<bool> IsActiveRx => _isActive;

    /// <summary>
    /// The live list, not a copy: its content changes as sources come and go, so toggling a source
    /// while looping over it breaks the loop.
    /// </summary>
    public IReadOnlyList<Component> ActiveSources => EnabledFor;

    public IReadOnlyList<string> ActiveStringSources => EnabledForStrings;

    private List<Component> EnabledFor => _enabledFor ??= new List<Component>();

    private List<string> EnabledForStrings => _enabledForStrings ??= new List<string>();

    /// <summary>
    /// Lets a toggle stand directly in a condition; a null toggle counts as off.
    /// </summary>
    public static implicit operator bool(MultiSourceToggle? toggle) => toggle?.IsActive ?? false;

    public void ToggleOnFor(Component? component)
    {
        if (!component.IsAlive() || EnabledFor.Contains(component!))
        {
            return;
        }

        EnabledFor.Add(component!);
        OnCountChanged();
    }

    public void ToggleOffFor(Component? component)
    {
        if (component.IsAlive() && EnabledFor.Remove(component!))
        {
            OnCountChanged();
        }
    }

    public void ToggleOnFor(string? source)
    {
        // Texts are matched exactly, case included, so "Shop" and "shop" would be two sources and
        // each needs its own release.
        if (string.IsNullOrEmpty(source) || EnabledForStrings.Contains(source))
        {
            return;
        }

        EnabledForStrings.Add(source);
        OnCountChanged();
    }

    public void ToggleOffFor(string? source)
    {
        if (!string.IsNullOrEmpty(source) && EnabledForStrings.Remove(source))
        {
            OnCountChanged();
        }
    }

    public void SetToggleValueFor(Component? component, bool isOn)
    {
        if (isOn)
        {
            ToggleOnFor(component);
        }
        else
        {
            ToggleOffFor(component);
        }
    }

    public void SetToggleValueFor(string? source, bool isOn)
    {
        if (isOn)
        {
            ToggleOnFor(source);
        }
        else
        {
            ToggleOffFor(source);
        }
    }

    public bool GetToggleValueFor(Component? component) => component != null && EnabledFor.Contains(component);

    public bool GetToggleValueFor(string? source) => !string.IsNullOrEmpty(source) && EnabledForStrings.Contains(source);

    /// <summary>Lets go for every source at once.</summary>
    public void Reset()
    {
        // Taken before the lists are cleared, since afterwards the count is zero either way.
        var hadSources = EnabledFor.Count + EnabledForStrings.Count > 0;
        EnabledFor.Clear();
        EnabledForStrings.Clear();
        if (hadSources)
        {
            OnCountChanged();
        }
    }

    public void LogCurrentSources()
    {
        Log.Info(string.Format("Active sources for {0}: {1} | IsActive: {2}", nameof(MultiSourceToggle), EnabledFor.Count + EnabledForStrings.Count, IsActive), this);
        for (var i = 0; i < EnabledFor.Count; i++)
        {
            var source = EnabledFor[i];
            Log.Info(string.Format("\t[{0}]: {1} => {2}", i, source.SceneObject.Name, source.GetType()), this);
        }

        for (var i = 0; i < EnabledForStrings.Count; i++)
        {
            Log.Info(string.Format("\t[String {0}]: {1}", i, EnabledForStrings[i]), this);
        }

        Log.Info(new string('-', 51), this);
    }

    private void OnCountChanged()
    {
        // Set before the reactive value, so a subscriber that reads IsActive during the
        // notification sees the new state. Going from one source to two assigns true again, which
        // the reactive property does not report; only 0 to 1 and 1 to 0 reach subscribers.
        IsActive = EnabledFor.Count + EnabledForStrings.Count > 0;
        _isActive.Value = IsActive;
    }
}
