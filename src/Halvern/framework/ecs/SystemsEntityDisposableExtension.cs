using Engine.Scenes;

namespace Orlick.Core.ECS;

public static class SystemsEntityDisposableExtension
{
    /// <summary>Makes a subscription and ties it to the entity's membership of the system in one expression.</summary>
    public static T AddToEntityDisposable<T>(this T disposable, OnEntitySystem system, Entity entity)
        where T : IDisposable
    {
        if (disposable == null)
        {
            throw new ArgumentNullException(nameof(disposable));
        }

        if (!system.IsAlive())
        {
            throw new ArgumentNullException(nameof(system));
        }

        if (!entity.IsAlive())
        {
            throw new ArgumentNullException(nameof(entity));
        }

        system.AddToEntityDisposable(entity, disposable);
        return disposable;
    }
}
