/*
 * Follows the life of a Singleton from first access to its end, using the nested ProbeSingleton,
 * which counts its initialisations. Instance either adopts a component already in a scene or
 * creates one in the persistent scene. Once that instance is destroyed or the host quits, access
 * answers null and logs a warning. This state belongs to one host run: a new TestHost starts
 * afresh, which also keeps the tests independent of each other.
 */
using Engine;
using Engine.Scenes;
using Orlick.Utilities;

namespace Halvern.Tests.Framework.Core;

public class SingletonTests
{
    /// <summary>
    /// The warning uses the full type name, with namespace and enclosing class, unlike the created
    /// object, which carries just the short name.
    /// </summary>
    private static readonly string AlreadyDestroyed = $"[Singleton] Instance '{typeof(ProbeSingleton).FullName}' already destroyed. Returning null.";

    [Fact]
    public void First_access_creates_a_persistent_object_named_after_the_type_and_initialises_once()
    {
        using var t = new TestHost();
        var instance = ProbeSingleton.Instance!;

        Assert.Equal("ProbeSingleton", instance.SceneObject.Name);
        Assert.Same(t.Host.Scenes.PersistentScene, instance.SceneObject.Scene);
        Assert.Same(instance, ProbeSingleton.Instance);
        Assert.Equal(1, instance.Initializations);
    }

    [Fact]
    public void An_instance_already_in_a_scene_is_the_one_answered()
    {
        using var t = new TestHost();
        var placed = new SceneObject("Placed").AddComponent<ProbeSingleton>();

        Assert.Same(placed, ProbeSingleton.Instance);
        Assert.Equal(1, placed.Initializations);
        // Finding a single component shows that the access adopted the placed one and did not
        // create another beside it.
        Assert.Single(t.Host.Scenes.FindAll<ProbeSingleton>());
    }

    [Fact]
    public void After_quitting_every_access_answers_nothing_with_a_warning()
    {
        using var t = new TestHost();
        _ = ProbeSingleton.Instance;
        t.Host.Quit();

        Assert.Null(ProbeSingleton.Instance);
        Assert.Null(ProbeSingleton.Instance);
        // The warning is repeated for each access and not only given once, so two reads log two
        // lines.
        Assert.Equal(new[] { AlreadyDestroyed, AlreadyDestroyed }, t.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Destroying_the_instance_ends_it_but_a_stray_second_one_does_not()
    {
        using var t = new TestHost();
        var instance = ProbeSingleton.Instance!;
        // The stray's end must leave the shared reference alone, so teardown has to depend on
        // which instance is being destroyed.
        new SceneObject("Stray").AddComponent<ProbeSingleton>().SceneObject.Destroy();
        t.Step();
        Assert.Same(instance, ProbeSingleton.Instance);

        instance.SceneObject.Destroy();
        t.Step();
        Assert.Null(ProbeSingleton.Instance);
        // One warning in total: the stray's destruction and the access after it logged none.
        Assert.Equal(new[] { AlreadyDestroyed }, t.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_new_host_starts_with_a_fresh_singleton()
    {
        ProbeSingleton first;
        using (var t = new TestHost())
        {
            first = ProbeSingleton.Instance!;
            // Quitting puts the singleton in its ended state, so the next host has to clear that
            // state as well as the old reference.
            t.Host.Quit();
        }

        using (new TestHost())
        {
            var second = ProbeSingleton.Instance!;
            Assert.NotSame(first, second);
            Assert.Equal(1, second.Initializations);
        }
    }

    public sealed class ProbeSingleton : Singleton<ProbeSingleton>
    {
        public int Initializations { get; private set; }

        /// <summary>
        /// Counts calls, so a value of 1 shows that neither adding the component nor reading
        /// Instance initialised it a second time.
        /// </summary>
        protected override void Initialization() => Initializations++;
    }
}
