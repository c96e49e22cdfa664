/*
 * Checks the life of a system group: systems are added, initialised once, run in order and
 * stopped. The fake systems write to a shared journal, so a single comparison shows both which
 * calls were made and in which order. Errors are read from the test host's log.
 */
using Engine.Ecs;

namespace Engine.Tests.Ecs;

public class SystemGroupTests
{
    [Fact]
    public void Systems_initialise_once_and_run_in_the_order_added()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var group = new SystemGroup(new EntityWorld());
        group.Add(new Step("a", journal)).Add(new RunOnly("b", journal)).Add(new Step("c", journal));

        // Running before Init does nothing, so the journal starts with the init entries.
        group.Run();
        group.Init();
        group.Init();
        group.Run();
        group.Run();
        group.Add(new Step("late", journal));
        group.Destroy();
        // Neither the late system nor a run after Destroy leaves an entry.
        group.Run();

        Assert.Equal(["init a", "init c", "run a", "run b", "run c", "run a", "run b", "run c"], journal);
        Assert.True(t.Logs.Contains("[SystemGroup]: Step was added after the group was initialised; it is ignored.", LogLevel.Error));
    }

    [Fact]
    public void A_failing_system_is_logged_and_the_rest_still_run()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var group = new SystemGroup(new EntityWorld());
        // The failing system goes first, so the next one's entry proves that the run went on.
        group.Add(new Failing()).Add(new Step("after", journal));
        group.Init();

        group.Run();

        Assert.Equal(["init after", "run after"], journal);
        Assert.True(t.Logs.Contains("broken", LogLevel.Exception));
    }

    private sealed class Step(string name, List<string> journal) : IEntitySystem
    {
        public void Init(SystemGroup group) => journal.Add("init " + name);

        public void Run(SystemGroup group) => journal.Add("run " + name);
    }

    /// <summary>
    /// Leaves Init out, which the interface allows; hence there is no "init b".
    /// </summary>
    private sealed class RunOnly(string name, List<string> journal) : IEntitySystem
    {
        public void Run(SystemGroup group) => journal.Add("run " + name);
    }

    private sealed class Failing : IEntitySystem
    {
        public void Run(SystemGroup group) => throw new InvalidOperationException("broken");
    }
}
