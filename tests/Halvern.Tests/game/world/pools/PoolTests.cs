/*
 * Checks pooling from the static Pool calls down to the components that return objects by
 * themselves, along with two small helpers that rotate objects. Pool works only after MPool has
 * registered, which takes some frames, so most pooling tests build the pools with Pools and step
 * before spawning. Timings are counted in steps of a sixtieth of a second, and the assertions
 * bracket the expected moment from both sides.
 */
using System.Numerics;
using Engine;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Utilities;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.World.Pools;

public sealed class PoolTests
{
    /// <summary>
    /// Can be shared by the tests because it holds only a recipe; each build creates a new object
    /// under the given parent.
    /// </summary>
    private static readonly SceneTemplate Dot = new("Dot", parent => new SceneObject("Dot", parent));

    [Fact]
    public void Without_a_pool_manager_every_call_logs_once_and_does_nothing()
    {
        using var t = new TestHost();
        var stray = new SceneObject("stray");

        Assert.Null(Pool.Spawn(Dot));
        Assert.Null(Pool.Spawn(Dot, Vector3.One, Quaternion.Identity));
        Pool.Despawn(stray);

        // Three calls give exactly three messages, and the object handed to Despawn stays active.
        Assert.Equal(Enumerable.Repeat("[Pool]: Action failed. MPool is not initialized.", 3), t.Messages(LogLevel.Error));
        Assert.True(stray.ActiveSelf);
    }

    [Fact]
    public void Pooled_copies_come_back_under_their_pool_even_when_spawned_under_another_parent()
    {
        using var t = new TestHost();
        var pools = Pools(t);
        // Gives MPool the frames it needs to register; until then Pool.Spawn would return null.
        t.Step(3);
        var parent = new SceneObject("parent").Transform;

        var copy = Pool.Spawn(Dot, parent, new Vector3(1f, 2f, 3f), Quaternion.Identity)!;
        Assert.Same(parent, copy.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.LocalPosition);
        Pool.Despawn(copy);

        Assert.Same(pools._mainPool!.Transform, copy.Parent);
        Assert.False(copy.SceneObject.ActiveSelf);
        // Getting the same instance back proves that the despawned copy was kept for reuse and not
        // replaced by a new one.
        Assert.Same(copy, Pool.Spawn(Dot));
    }

    [Fact]
    public void Effects_to_warm_up_play_once_out_of_sight_and_return_before_the_pools_register()
    {
        using var t = new TestHost();
        var pools = Pools(t);
        // Added before the first step, because the warm-up runs during the stepped frames and not
        // when the component is created.
        pools._fxsToPrePlay.Add(Dot);
        t.Step();
        Assert.Equal(1, pools._mainPool!.SpawnedCount);
        // Registration waits for the warm-up: after one frame the effect is still out and no
        // manager can be resolved; after the second it is free again and the manager is there.
        Assert.Null(Managers.Resolve<MPool>());

        t.Step();
        Assert.Equal(0, pools._mainPool.SpawnedCount);
        Assert.Equal(1, pools._mainPool.FreeCount(Dot));
        Assert.Same(pools, Managers.Resolve<MPool>());
    }

    [Fact]
    public void Pools_without_their_main_pool_report_it_and_never_register()
    {
        using var t = new TestHost();
        // _mainPool is deliberately left unset, so initialization has to report the failure and
        // stop.
        new SceneObject("MPool").AddComponent<MPool>();
        t.Step(3);

        Assert.Equal(["<b>[MPool]:</b> The main spawn pool is not set.", "<b>[MPool]:</b> Initialization failed!"], t.Messages(LogLevel.Error));
        Assert.Null(Managers.Resolve<MPool>());
    }

    /// <summary>
    /// Without an override the wait is the emitter's duration plus its longest lifetime, 1 + 2 = 3
    /// s; with one, only the given 0.5 s counts.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 3f)]
    [InlineData(true, 0.5f, 0.5f)]
    public void A_particle_effect_returns_to_the_pool_once_it_has_played(bool overrideTime, float returnTime, float expected)
    {
        using var t = new TestHost();
        var pools = Pools(t);
        var effect = new SceneTemplate("Sparks", parent =>
        {
            var o = new SceneObject("Sparks", parent);
            var emitter = o.AddComponent<ParticleEmitter>();
            emitter.Duration = 1f;
            emitter.StartLifetimeMin = 0.5f;
            emitter.StartLifetimeMax = 2f;
            var returner = o.AddComponent<PoolParticleReturner>();
            returner._overrideReturnTime = overrideTime;
            returner._returnTime = returnTime;
            return o;
        });
        t.Step(3);

        // The second round takes a copy after one has been returned, so the timing must hold for
        // reuse and not just for the first spawn.
        for (var round = 0; round < 2; round++)
        {
            var copy = Pool.Spawn(effect)!;
            // For 3 s this is 178 steps, just before the return at 180; the three steps that
            // follow reach 181, just past it.
            t.Step((int)(expected * 60) - 2);
            Assert.True(copy.SceneObject.ActiveSelf);
            t.Step(3);
            Assert.False(copy.SceneObject.ActiveSelf);
            Assert.Same(pools._mainPool!.Transform, copy.Parent);
        }
    }

    [Fact]
    public void A_timed_despawn_restarts_its_full_delay_each_time_its_object_is_taken_again()
    {
        using var t = new TestHost();
        Pools(t);
        var timed = new SceneTemplate("Timed", parent =>
        {
            var o = new SceneObject("Timed", parent);
            o.AddComponent<DespawnInTime>()._despawnTime = 1f;
            return o;
        });
        t.Step(3);

        var copy = Pool.Spawn(timed)!;
        t.Step(30);
        Pool.Despawn(copy);
        Assert.Same(copy, Pool.Spawn(timed));
        // 30 steps before the despawn and 50 after make 80, more than the 60 of the delay, so the
        // object survives only if the delay started over. Twelve more bring the second run to 62.
        t.Step(50);
        Assert.True(copy.SceneObject.ActiveSelf);
        t.Step(12);
        Assert.False(copy.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_spinning_object_turns_30_degrees_a_second_about_its_own_up_axis_and_stands_still_when_time_does()
    {
        using var t = new TestHost();
        var spinner = new SceneObject("spinner").AddComponent<RotationUtil>();

        t.Step(60);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathF.PI / 180f);
        // The absolute value is needed because a quaternion and its negation describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spinner.Transform.LocalRotation)) > 0.9999f);

        Engine.Timing.GameTime.TimeScale = 0f;
        var still = spinner.Transform.LocalRotation;
        t.Step(30);
        Assert.Equal(still, spinner.Transform.LocalRotation);
    }

    [Fact]
    public void An_object_that_faces_the_camera_takes_its_way_of_looking_late_in_every_frame()
    {
        using var t = new TestHost(fakeServices: true);
        var camera = new MapDriver(t).Launch().Camera;
        var facing = new SceneObject("facing").AddComponent<ConstantLookAtCamera>();
        // Starts tilted, so matching the camera's unrotated view afterwards can only come from the
        // component.
        facing.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        t.Step(2);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, facing.Transform.Rotation)) > 0.9999f);

        camera.CamTrans.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // One frame is enough to follow a camera turned just before it.
        t.Step();
        var forward = Vector3.Transform(Vector3.UnitZ, facing.Transform.Rotation);
        Assert.True(Vector3.Distance(camera.MainCamera!.Forward, forward) < 1e-4f);

        facing.Enabled = false;
        var kept = facing.Transform.Rotation;
        camera.CamTrans.Rotation = Quaternion.Identity;
        t.Step();
        Assert.Equal(kept, facing.Transform.Rotation);
    }

    /// <summary>
    /// The deferral lets _mainPool be set before MPool starts. The scope closes on return, but
    /// registration still needs frames, so callers step the host before they spawn.
    /// </summary>
    private static MPool Pools(TestHost t)
    {
        using (t.Host.Scenes.DeferLifecycle())
        {
            var pools = new SceneObject("MPool").AddComponent<MPool>();
            pools._mainPool = new SceneObject("MainPool", pools.Transform).AddComponent<SpawnPool>();
            return pools;
        }
    }
}
