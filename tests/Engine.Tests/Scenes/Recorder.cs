/*
 * Journal entries have the form name:hook, such as a:created, so recorders on several objects can
 * share one list and reveal the order between them. Tests compare these texts literally, so
 * changing a word here breaks them.
 */
using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>Writes every hook it receives, with its object's name, to a shared journal.</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// Hooks that run before a shared list is assigned write to this private one instead.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    protected override void OnCreated() => Write("created");

    protected override void OnEnabled() => Write("enabled");

    protected override void OnStarted() => Write("started");

    protected override void OnUpdate() => Write("update");

    protected override void OnLateUpdate() => Write("late");

    protected override void OnFixedUpdate() => Write("fixed");

    protected override void OnDisabled() => Write("disabled");

    protected override void OnDestroyed() => Write("destroyed");

    protected override void OnApplicationPause(bool paused) => Write(paused ? "paused" : "resumed");

    protected override void OnApplicationFocus(bool focused) => Write(focused ? "focus" : "blur");

    protected override void OnApplicationQuit() => Write("quit");

    private void Write(string hook) => Journal.Add($"{Name}:{hook}");
}
