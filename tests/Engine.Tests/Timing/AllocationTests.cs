/*
 * Guards the frame loop against garbage by stepping a large scene and comparing the thread's
 * allocated bytes before and after.
 */
using Engine.Scenes;
using Engine.Timing;
using R3;

namespace Engine.Tests.Timing;

public class AllocationTests
{
    [Fact]
    public void Steady_frames_with_a_thousand_updating_components_allocate_nothing()
    {
        using var t = new TestHost();
        var root = new SceneObject("root");
        for (var i = 0; i < 1000; i++)
        {
            new SceneObject("o" + i, root.Transform).AddComponent<Spinner>();
        }

        using var everyFrame = Observable.EveryUpdate().Subscribe(_ => { });
        // These ten frames take the one-time costs, such as first calls and growing buffers, out
        // of the measured span.
        t.Step(10);
        // The counter covers the calling thread alone, the one that steps the frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void OnUpdate() => _angle += GameTime.DeltaTime;

        protected override void OnLateUpdate() => _angle -= 0.0001f;

        protected override void OnFixedUpdate() => _angle *= 0.999f;
    }
}
