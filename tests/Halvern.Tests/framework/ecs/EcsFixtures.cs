/*
 * Supplies the components, systems and helpers that the ECS tests share. Recorder systems write
 * what happens to them into the static Journal, and a test compares that list with the order it
 * expects. Ecs.Spawn and Ecs.Entity create objects with their lifecycle deferred, so that a
 * component is set up, or an entity complete, before hooks run. The small systems differ mainly in
 * their attributes, each giving a test one combination of order, tags, filters or requirements.
 */
using Engine;
using Engine.Scenes;
using Orlick.Core.ECS;
using R3;

namespace Halvern.Tests.Framework.Ecs;

/// <summary>What the test systems saw, in order.</summary>
internal static class Journal
{
    /// <summary>
    /// Static and so shared by the recorders of whichever test is running; a test calls Start first
    /// to avoid reading entries left by an earlier one.
    /// </summary>
    public static List<string> Entries { get; private set; } = new();

    /// <summary>
    /// Installs a new list and returns that same instance, so the caller sees later entries arrive
    /// in it and may clear it between phases.
    /// </summary>
    public static List<string> Start() => Entries = new List<string>();

    public static void Add(string entry) => Entries.Add(entry);
}

/// <summary>
/// Passing itself as the type argument gives the component its own statics, such as CRed.ID,
/// separate from those of CBlue and CGreen.
/// </summary>
public sealed class CRed : EntityComponent<CRed>
{
}

public sealed class CBlue : EntityComponent<CBlue>
{
}

public sealed class CGreen : EntityComponent<CGreen>
{
}

/// <summary>Writes every pass it is called in.</summary>
public abstract class PassRecorder : BaseSystem
{
    /// <summary>
    /// Entries have the form name, colon, pass. Name is the one given at spawning, so two instances
    /// of a system type can be told apart.
    /// </summary>
    protected override void OnSystemPreUpdate() => Journal.Add(Name + ":pre");

    protected override void OnSystemUpdate() => Journal.Add(Name + ":update");

    protected override void OnSystemPostUpdate() => Journal.Add(Name + ":post");

    protected override void OnSystemPreFixedUpdate() => Journal.Add(Name + ":prefixed");

    protected override void OnSystemFixedUpdate() => Journal.Add(Name + ":fixed");

    protected override void OnSystemPostFixedUpdate() => Journal.Add(Name + ":postfixed");

    protected override void OnSystemPreLateUpdate() => Journal.Add(Name + ":prelate");

    protected override void OnSystemLateUpdate() => Journal.Add(Name + ":late");

    protected override void OnSystemPostLateUpdate() => Journal.Add(Name + ":postlate");
}

[SystemExecutionOrder(5)]
public sealed class SLater : PassRecorder
{
}

[SystemExecutionOrder(-10)]
public sealed class SEarly : PassRecorder
{
}

[SystemTags("ui")]
public sealed class SMiddle : PassRecorder
{
}

/// <summary>An entity system that writes what it is told, and ties one subscription to each member.</summary>
public abstract class EntityRecorder : OnEntitySystem
{
    /// <summary>Awaited by the set-up when set.</summary>
    public Task? Pending { get; set; }

    /// <summary>Per member: whether the subscription tied to it has ended.</summary>
    public Dictionary<Entity, bool> Ended { get; } = new();

    protected override async Task OnSystemEnable()
    {
        // An unfinished task given here keeps the set-up waiting until the test completes it; with
        // null the set-up finishes at once.
        if (Pending != null)
        {
            await Pending;
        }
    }

    protected override void OnSystemPostLateUpdate() => Journal.Add(Name + ":postlate");

    protected override void OnEntityRegistered(Entity entity)
    {
        Journal.Add(Name + "+" + entity.Name);
        // Set to false before the subscription is tied, so that a composite which ends it straight
        // away still leaves true behind. A member that registers again starts over at false.
        Ended[entity] = false;
        Disposable.Create(() => Ended[entity] = true).AddToEntityDisposable(this, entity);
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        // An entity with no entry counts as ended. The suffix is written only when the departure
        // is reported before the member's subscription was disposed, which makes a wrong order
        // visible in the journal.
        var ended = !Ended.TryGetValue(entity, out var e) || e;
        Journal.Add(Name + "-" + entity.Name + (ended ? string.Empty : " (still subscribed)"));
    }
}

/// <summary>
/// The tag map is given twice, in two attributes, so a reader of the tags has to cope with the
/// repetition.
/// </summary>
[OnEntitiesWithComponents(typeof(CRed))]
[SystemTags("map", "red")]
[SystemTags("map")]
public sealed class ESRed : EntityRecorder
{
}

[OnEntitiesWithComponents(typeof(CRed))]
public sealed class ESRedToo : EntityRecorder
{
}

/// <summary>
/// CBlue is named in both attributes; together they still require just red and blue.
/// </summary>
[OnEntitiesWithComponents(typeof(CRed), typeof(CBlue))]
[OnEntitiesWithComponents(typeof(CBlue))]
[SystemTags("map")]
public sealed class ESRedBlue : EntityRecorder
{
}

[OnEntitiesWithComponents(typeof(CRed))]
[OnEntitiesWithoutComponents(typeof(CBlue))]
public sealed class ESRedNotBlue : EntityRecorder
{
}

public sealed class ESEverything : EntityRecorder
{
}

[OnEntitiesWithComponents(typeof(CRed))]
public sealed class ESGreenInCode : EntityRecorder
{
    /// <summary>
    /// Joins CGreen to the CRed of the attribute, so a member needs both.
    /// </summary>
    protected override List<Type> AdditionalRequiredComponents() => [typeof(CGreen)];
}

/// <summary>
/// SEarly is required twice across the two attributes, which tests that a repeated requirement does
/// no harm.
/// </summary>
[SystemExecutionOrder(250)]
[RequireAnotherSystems(typeof(SEarly), typeof(SLater))]
[RequireAnotherSystems(typeof(SEarly))]
public sealed class SHighOrder : BaseSystem
{
}

[SystemExecutionOrder(-128)]
public sealed class SLowOrder : BaseSystem
{
}

internal static class Ecs
{
    /// <summary>Adds a component on a new object, letting the test configure it before its hooks run.</summary>
    public static T Spawn<T>(string name, Action<T>? setup = null)
        where T : Behaviour, new()
    {
        T component;
        // Leaving this scope before the return lets the held-back hooks run, so the caller
        // receives a component that has already been through them.
        using (GameHost.Require.Scenes.DeferLifecycle())
        {
            component = new SceneObject(name).AddComponent<T>();
            setup?.Invoke(component);
        }

        return component;
    }

    /// <summary>A new entity with the given components enabled.</summary>
    public static Entity Entity(string name, params Type[] components)
    {
        var o = new SceneObject(name);
        using (GameHost.Require.Scenes.DeferLifecycle())
        {
            foreach (var type in components)
            {
                if (type == typeof(CRed))
                {
                    o.AddComponent<CRed>();
                }
                else if (type == typeof(CBlue))
                {
                    o.AddComponent<CBlue>();
                }
                else
                {
                    // A type other than CRed or CBlue ends up here, so a new component type needs
                    // its own branch or it silently becomes green.
                    o.AddComponent<CGreen>();
                }
            }

            // An entity component brings its Entity along, so one is added only when none came
            // with the list, as with an empty one. Adding without the check could give the object
            // a second.
            return o.GetComponent<Entity>() ?? o.AddComponent<Entity>();
        }
    }
}

/// <summary>A global system that runs what the test gives it, once, in its update or late-update hook.</summary>
public sealed class SHook : BaseSystem
{
    public Action? UpdateOnce { get; set; }

    public Action? LateUpdateOnce { get; set; }

    protected override void OnSystemUpdate() => Take(UpdateOnce, () => UpdateOnce = null);

    protected override void OnSystemLateUpdate() => Take(LateUpdateOnce, () => LateUpdateOnce = null);

    private static void Take(Action? action, Action clear)
    {
        // Cleared before the call, so an action that throws is not run again, and one that sets
        // the property anew keeps its successor for the next pass.
        clear();
        action?.Invoke();
    }
}

[RegisterAutomatically]
public sealed class SAutomatic : BaseSystem
{
}

public sealed class SFailing : BaseSystem
{
    /// <summary>
    /// Hands back a task that has already failed instead of throwing, so the failure reaches the
    /// caller through the await.
    /// </summary>
    protected override Task OnSystemEnable() => Task.FromException(new InvalidOperationException("set-up failed"));
}

#pragma warning disable CS0618 // The older system kind is still supported.
public sealed class CSRed : OnComponentSystem<CRed>
{
    protected override void OnComponentRegistered(CRed component) => Journal.Add("component+" + component.Name);

    protected override void OnComponentUnregistered(CRed component) => Journal.Add("component-" + component.Name);
}
#pragma warning restore CS0618
