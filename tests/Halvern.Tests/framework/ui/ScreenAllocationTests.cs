/*
 * Guards the frame loop against garbage: it registers twenty screens of many kinds, opens four of
 * them and compares the thread's allocated bytes before and after 300 frames.
 */
using Halvern.Testing;
using Orlick.Core.UI;

namespace Halvern.Tests.Framework.UI;

public class ScreenAllocationTests
{
    [Fact]
    public async Task Steady_frames_with_twenty_registered_screens_allocate_nothing()
    {
        using var host = new TestHost();
        UIEntityData[] rows =
        [
            UiScene.Row<WindowA>(), UiScene.Row<WindowB>(), UiScene.Row<WindowC>(), UiScene.Row<JournalWindow>(),
            UiScene.Row<DependentPanel>(), UiScene.Row<OtherDependentPanel>(), UiScene.Row<FreePanel>(), UiScene.Row<PopUp>(),
            UiScene.Row<OnTop>(), UiScene.Row<OverEverything>(), UiScene.Row<UnderWindows>(), UiScene.Row<SelfDependent>(),
            UiScene.Row<Deep1>(), UiScene.Row<Deep2>(), UiScene.Row<Deep3>(), UiScene.Row<Deep4>(), UiScene.Row<Deep5>(),
            UiScene.Row<Filler1>(false), UiScene.Row<Filler2>(false), UiScene.Row<ButtonPanel>(false, WindowStackTests.AddButton),
        ];
        var scene = UiScene.Clear(host, rows);
        await scene.Manager.ShowWindow<WindowA>();
        await scene.Manager.ShowPanel<FreePanel>();
        await scene.Manager.ShowPanel<OnTop>();
        await scene.Manager.ShowPanel<ButtonPanel>();
        // Lets the opening animations and the three deferred rows finish, because building a
        // screen allocates. The last row, ButtonPanel, must be registered before the measuring
        // starts.
        host.Step(10);
        Assert.NotNull(scene.Manager.ResolveUIEntity<ButtonPanel>());

        // The counter belongs to the current thread, so there must be no await between the two
        // readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
