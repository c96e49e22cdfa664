/*
 * Checks that DrawMeshInstancedPool splits its instances into draw calls of at most 1023, grows by
 * whole blocks and reuses them. A test fills the pool, calls Draw and steps the host, and then
 * reads what the RecordingRenderer received. InstancedCalls turns the recorded commands into a
 * list of instance counts, one for each instanced call.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Orlick.Utilities;

namespace Halvern.Tests.Framework.Core.Utilities;

public class DrawMeshInstancedPoolTests
{
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(500, new[] { 500 })]
    [InlineData(1023, new[] { 1023 })]
    [InlineData(1024, new[] { 1023, 1 })]
    [InlineData(2046, new[] { 1023, 1023 })]
    [InlineData(2047, new[] { 1023, 1023, 1 })]
    public void Instances_are_drawn_in_blocks_of_1023(int instances, int[] calls)
    {
        using var t = new TestHost();
        var pool = Pool();
        for (var i = 0; i < instances; i++)
        {
            pool.Add(Matrix4x4.CreateTranslation(i, 0, 0));
        }

        pool.Draw();
        t.Step();
        // 2047 instances give 1023, 1023 and 1, while an empty pool must issue no call at all.
        Assert.Equal(calls, InstancedCalls(t));
        // Drawing leaves Count as it was; starting a new frame takes a Clear, as in Fill.
        Assert.Equal(instances, pool.Count);
    }

    [Fact]
    public void A_smaller_frame_after_a_large_one_draws_only_its_own_instances_and_keeps_the_blocks()
    {
        using var t = new TestHost();
        var pool = Pool();
        Fill(pool, 3000);
        pool.Draw();
        t.Step();
        Fill(pool, 10);
        pool.Draw();
        t.Step();
        Assert.Equal([10], InstancedCalls(t));
        // 3000 instances need three blocks, as two hold just 2046. Clear resets the count but not
        // this storage.
        Assert.Equal(3 * 1023, pool.Size);
    }

    [Fact]
    public void Writing_a_far_slot_grows_the_storage_without_counting_an_instance()
    {
        using var t = new TestHost();
        var pool = Pool();
        Assert.Equal(1023, pool.Size);
        pool.SetInstanceTRS(5000, Matrix4x4.Identity);
        // Slot 5000 lies in the fifth block, which covers 4092 to 5114, so Size becomes 5 * 1023 =
        // 5115.
        Assert.Equal((5115, 0), (pool.Size, pool.Count));
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.SetInstanceTRS(-1, Matrix4x4.Identity));
    }

    [Fact]
    public void An_instance_from_position_rotation_and_scale_draws_at_its_place_with_its_colour()
    {
        using var t = new TestHost();
        var colours = new PropertyBlock();
        colours.SetVectorArray(PropertyBlock.InstanceColorProperty, [new Vector4(1, 0, 0, 1)]);
        var pool = Pool();
        pool.Add(new Vector3(2, 3, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), new Vector3(4, 1, 1));
        pool.Draw(colours);
        t.Step();
        var recorder = (RecordingRenderer)t.Host.Renderer;
        var m = recorder.Instances[0];
        Assert.Equal(new Vector2(2, 3), new Vector2(m.M41, m.M42));
        // The first matrix row is where the X axis ends up. Its length of 4 shows that scale is
        // applied before the quarter turn; the other order would give 1.
        Assert.Equal(4f, new Vector2(m.M11, m.M12).Length(), 4);
        Assert.Equal(new Color(1, 0, 0, 1), recorder.InstanceColors[0]);
    }

    [Fact]
    public void A_steady_frame_adds_and_draws_without_allocating()
    {
        using var t = new TestHost();
        var pool = Pool();
        Fill(pool, 2500);
        pool.Draw();
        t.Step();
        // The first round has already allocated the three blocks for 2500 instances, so the
        // measured round must reuse them. The counter covers this thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Fill(pool, 2500);
        pool.Draw();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static DrawMeshInstancedPool Pool()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -20);
        return new DrawMeshInstancedPool(Mesh.UnitQuad, new Material(Shader.Sprite), camera);
    }

    /// <summary>
    /// Replaces the pool's content with a grid ten wide; instance 23 lands at (3, 2, 0).
    /// </summary>
    private static void Fill(DrawMeshInstancedPool pool, int instances)
    {
        pool.Clear();
        for (var i = 0; i < instances; i++)
        {
            pool.Add(Matrix4x4.CreateTranslation(i % 10, i / 10, 0));
        }
    }

    private static int[] InstancedCalls(TestHost t)
    {
        var counts = new List<int>();
        foreach (var command in ((RecordingRenderer)t.Host.Renderer).Commands)
        {
            // Other kinds of draw command are skipped, so the result holds instanced calls only,
            // in drawing order.
            if (command.Kind == DrawCommandKind.QuadsInstanced)
            {
                counts.Add(command.Count);
            }
        }

        return counts.ToArray();
    }
}
