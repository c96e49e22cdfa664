/*
 * Tests VATOffsetSetter, which writes an animation offset into its own property block and gives
 * that block to the renderer on the same object. What happens on enabling depends on
 * BehaviourOnEnabling, so Spawn sets that before the component's lifecycle runs. The tests then
 * read the offset back from the setter, the renderer or both.
 */
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Tollbrook.Utilities;

namespace Halvern.Tests.Framework.Core.Vat;

public sealed class VATOffsetSetterTests
{
    [Fact]
    public void A_random_offset_is_a_shared_draw_times_three_given_to_the_renderer()
    {
        using var t = new TestHost();
        // Repeats the expected draw from a generator seeded with 1: a whole number from 0 to
        // 16777216, both included, divided by 16777216 and tripled, so the offset lies between 0
        // and 3. It matches only if nothing else has drawn from the shared source since the host
        // started.
        var expected = new Random(1).Next(0, (1 << 24) + 1) / (float)(1 << 24) * 3;
        var setter = Spawn(OnEnableBehaviour.SetRandomOffset, out var renderer);

        Assert.Equal(expected, setter.Properties.GetFloat(VATOffsetSetter.OffsetProperty));
        Assert.Same(setter.Properties, renderer.Properties);
    }

    [Fact]
    public void The_current_time_offset_is_the_game_time()
    {
        using var t = new TestHost();
        t.Step(30);
        var setter = Spawn(OnEnableBehaviour.SetCurrentTime, out var renderer);
        Assert.Equal(GameTime.Time, renderer.Properties!.GetFloat(VATOffsetSetter.OffsetProperty));

        t.Step(30);
        setter.SetCurrentTime();
        // The renderer is read without a new lookup, so a later call has to reach it as well, with
        // the time after 60 steps in place of that after 30.
        Assert.Equal(GameTime.Time, renderer.Properties.GetFloat(VATOffsetSetter.OffsetProperty));
    }

    [Fact]
    public void With_nothing_to_do_on_enabling_the_offset_is_left_untouched()
    {
        using var t = new TestHost();
        var setter = Spawn(OnEnableBehaviour.None, out var renderer);

        Assert.False(setter.Properties.HasFloat(VATOffsetSetter.OffsetProperty));
        // A renderer that was given nothing has no property block at all, rather than an empty
        // one.
        Assert.Null(renderer.Properties);
    }

    [Fact]
    public void Without_a_renderer_the_offset_is_kept_and_the_gap_logged()
    {
        using var t = new TestHost();
        var setter = new SceneObject("Bare").AddComponent<VATOffsetSetter>();
        setter.SetRandomOffset();

        Assert.True(setter.Properties.HasFloat(VATOffsetSetter.OffsetProperty));
        // The offset is stored even though nobody can receive it. One message in total also means
        // that adding the component logged no error.
        Assert.Equal(new[] { "[VATOffsetSetter]: No renderer on Bare to give the offset to." }, t.Messages(LogLevel.Error));
    }

    private static VATOffsetSetter Spawn(OnEnableBehaviour behaviour, out SpriteRenderer renderer)
    {
        var host = GameHost.Require;
        VATOffsetSetter setter;
        // Holds back the lifecycle calls until the block ends. Without this, enabling would run
        // inside AddComponent, before the behaviour is set on the line below, and the setter would
        // act on its default.
        using (host.Scenes.DeferLifecycle())
        {
            var o = new SceneObject("Soldier");
            renderer = o.AddComponent<SpriteRenderer>();
            setter = o.AddComponent<VATOffsetSetter>();
            setter.BehaviourOnEnabling = behaviour;
        }

        return setter;
    }
}
