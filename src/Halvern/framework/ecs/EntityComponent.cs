using Orlick.Utilities;
using R3;

namespace Orlick.Core.ECS;

/// <summary>
/// A component of an entity; whether it counts is whether it is enabled. Its scene object needs an
/// <see cref="ECS.Entity"/>, which is added along with the first entity component when there is none.
/// </summary>
public abstract class EntityComponent : MBWithLog
{
    private Entity? _parentEntity;

    /// <summary>The component's subscriptions; cleared when it is disabled.</summary>
    public CompositeDisposable LifetimeDisposables { get; } = new();

    /// <summary>The scene object's entity.</summary>
    public Entity Entity => _parentEntity ??= GetComponent<Entity>() ?? SceneObject.AddComponent<Entity>();

    /// <summary>Switches the component on if it is off.</summary>
    public void Enable() => Enabled = true;

    /// <summary>Switches the component off if it is on.</summary>
    public void Disable() => Enabled = false;
}
