/*
 * Checks the log entries that components get through the Manager and MBSystemWithLog base classes:
 * level, prefix, message and context object. Each logging test creates a TestHost first, adds a
 * probe component to a scene object, sends one line through the probe's Write and reads the entry
 * back from the host's log. The probes at the end only route a level to the matching inherited
 * method. The last test follows an object through loading and unloading a scene instead, to see
 * that it ends up in the persistent scene.
 */
using Engine;
using Engine.Scenes;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;

namespace Halvern.Tests.Framework.Core;

public class LoggingTests
{
    [Theory]
    [InlineData(LogLevel.Info)]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Error)]
    public void A_component_logs_under_its_own_short_class_name_with_its_object_as_context(LogLevel level)
    {
        using var t = new TestHost();
        var manager = new SceneObject("Data").AddComponent<MLogging>();
        // Drops whatever adding the component may have logged, so that Assert.Single counts the
        // written line alone.
        t.Logs.Clear();

        manager.Write(level, "Claimed DAY-3");

        var entry = Assert.Single(t.Logs.Entries);
        Assert.Equal(level, entry.Level);
        Assert.Equal("<b>[MLogging]:</b> Claimed DAY-3", entry.Message);
        Assert.Same(manager.SceneObject, entry.Context);
    }

    [Fact]
    public void An_absent_message_leaves_the_prefix_alone()
    {
        using var t = new TestHost();
        var manager = new SceneObject("Data").AddComponent<MLogging>();
        t.Logs.Clear();

        // A null message becomes empty text: the prefix keeps its trailing space and no word such
        // as "null" follows it.
        manager.Write(LogLevel.Info, null);

        Assert.Equal("<b>[MLogging]:</b> ", Assert.Single(t.Logs.Entries).Message);
    }

    [Fact]
    public void A_destroyed_component_still_logs_without_context()
    {
        using var t = new TestHost();
        var manager = new SceneObject("Data").AddComponent<MLogging>();
        manager.SceneObject.Destroy();
        // The destruction gets a step to take effect before the late write. The prefix survives
        // because it depends on the class name, while the context is expected to be null.
        t.Step();
        t.Logs.Clear();

        manager.Write(LogLevel.Warning, "late");

        var entry = Assert.Single(t.Logs.Entries);
        Assert.Equal("<b>[MLogging]:</b> late", entry.Message);
        Assert.Null(entry.Context);
    }

    [Fact]
    public void A_system_names_itself_and_the_object_it_handles()
    {
        using var t = new TestHost();
        var system = new SceneObject("Systems").AddComponent<ESLogging>();
        var area = new SceneObject("Area 12").AddComponent<DontDestroyOnSceneLoad>();

        system.Write(LogLevel.Error, "locked", area);

        // The log isn't cleared in this test, so adding the two components must not log anything
        // either.
        var entry = Assert.Single(t.Logs.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Equal("<b>[ESLogging, Area 12]:</b> locked", entry.Message);
        Assert.Same(area.SceneObject, entry.Context);
    }

    [Fact]
    public void An_object_marked_to_survive_scene_loads_outlives_its_scene()
    {
        using var t = new TestHost();
        DontDestroyOnSceneLoad kept = null!;
        t.Host.Scenes.Register("Loading", _ => kept = new SceneObject("Kept").AddComponent<DontDestroyOnSceneLoad>());
        _ = t.Host.Scenes.LoadAdditiveAsync("Loading");
        // The load isn't awaited; stepping the host runs it, and with it the callback that sets
        // kept.
        t.Step();

        _ = t.Host.Scenes.UnloadAsync("Loading");
        t.Step(2);

        Assert.True(kept.IsAlive());
        Assert.Same(t.Host.Scenes.PersistentScene, kept.SceneObject.Scene);
    }
}

/// <summary>
/// Makes the inherited log methods callable by level; Info and any level without a case of its own
/// go to Log.
/// </summary>
public sealed class MLogging : Manager<MLogging>
{
    public void Write(LogLevel level, object? message)
    {
        switch (level)
        {
            case LogLevel.Warning:
                LogWarning(message);
                break;
            case LogLevel.Error:
                LogError(message);
                break;
            default:
                Log(message);
                break;
        }
    }
}

/// <summary>
/// Passes the handled object on as well, whose name joins the class name in the prefix, as in
/// "ESLogging, Area 12".
/// </summary>
public sealed class ESLogging : MBSystemWithLog
{
    public void Write(LogLevel level, object message, object o)
    {
        switch (level)
        {
            case LogLevel.Warning:
                ELogWarning(message, o);
                break;
            case LogLevel.Error:
                ELogError(message, o);
                break;
            default:
                ELog(message, o);
                break;
        }
    }
}
