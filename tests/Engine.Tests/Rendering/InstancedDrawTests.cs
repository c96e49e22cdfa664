/*
 * Checks how the world renderer queues, limits, colours, sorts and records instanced draws. A
 * test, a phase handler or a component passes a mesh and matrices to DrawInstanced, and stepping
 * the host then draws what was queued. The results are read from the recorder, where an instanced
 * batch is a start and a count into shared instance lists. The last test uses the nested Swarm
 * behaviour as a steady load and checks that frames allocate nothing.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using static Engine.Tests.Rendering.WorldKit;

namespace Engine.Tests.Rendering;

public class InstancedDrawTests
{
    [Fact]
    public void Queued_batches_draw_in_the_frame_with_their_colours_into_their_camera()
    {
        using var t = new TestHost();
        var map = Camera();
        var other = Camera();
        // Depth puts this camera's draws after the map's, so the last batch below is the one that
        // carries its view.
        other.Depth = 1;
        other.ClearBackground = false;
        var material = new Material(Shader.Sprite) { Color = new Color(1, 1, 1, 0.5f) };
        var block = new PropertyBlock();
        var colors = new Vector4[1023];
        Array.Fill(colors, new Vector4(1, 0, 0, 1));
        block.SetVectorArray(PropertyBlock.InstanceColorProperty, colors);
        var matrices = new Matrix4x4[1023];
        for (var i = 0; i < matrices.Length; i++)
        {
            // Scaling comes first, so the offset is not scaled: quad 7 sits at x = 0.07.
            matrices[i] = Matrix4x4.CreateScale(0.1f) * Matrix4x4.CreateTranslation(i * 0.01f, 0, 0);
        }

        t.Host.AddPhaseHandler(FramePhase.Input, () =>
        {
            t.Host.WorldRenderer.DrawInstanced(Mesh.UnitQuad, material, matrices, block, map);
            // With no block the quads take the material's colour alone, and with a null camera
            // they are drawn once for each of the two cameras, hence two batches of 10.
            t.Host.WorldRenderer.DrawInstanced(Mesh.UnitQuad, material, matrices.AsSpan(0, 10), camera: null);
        });
        t.Step();

        var recorder = Recorder(t);
        var batches = recorder.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.QuadsInstanced).ToList();
        Assert.Equal([1023, 10, 10], batches.Select(b => b.Count));
        Assert.Equal(map.WorldToScreen, batches[0].View);
        Assert.Equal(other.WorldToScreen, batches[2].View);
        // Instance and material colours multiply: (1, 0, 0, 1) times (1, 1, 1, 0.5) gives (1, 0,
        // 0, 0.5).
        Assert.Equal(new Color(1, 0, 0, 0.5f), recorder.InstanceColors[batches[0].Start]);
        Assert.Equal(new Color(1, 1, 1, 0.5f), recorder.InstanceColors[batches[1].Start]);
        Assert.Equal(matrices[7], recorder.Instances[batches[0].Start + 7]);

        // The handler queues its draws again in this frame, so a count of 3 rather than 6 shows
        // that nothing is carried over from the frame before.
        t.Step();
        Assert.Equal(3, recorder.Count(DrawCommandKind.QuadsInstanced));
    }

    [Fact]
    public void More_than_1023_instances_in_one_call_are_cut_with_an_error()
    {
        using var t = new TestHost();
        Camera();
        var matrices = new Matrix4x4[1100];
        Array.Fill(matrices, Matrix4x4.Identity);

        // This runs outside a frame, so the draw waits in the queue until the next step.
        t.Host.WorldRenderer.DrawInstanced(Mesh.UnitQuad, new Material(Shader.Sprite), matrices);
        t.Step();

        var batch = Assert.Single(Recorder(t).Commands.ToArray(), c => c.Kind == DrawCommandKind.QuadsInstanced);
        // Of the 1100 matrices 1023 are kept, which leaves the 77 that the log line reports.
        Assert.Equal(1023, batch.Count);
        Assert.True(t.Logs.Contains("[WorldRenderer]: One instanced draw takes at most 1023 instances; 77 of 1100 are dropped.", LogLevel.Error));
    }

    [Fact]
    public void Instanced_draws_sort_among_sprites_by_their_material_order()
    {
        using var t = new TestHost();
        Camera();
        Sprite("under", Vector3.Zero, order: 3);
        Sprite("over", Vector3.Zero, order: 5);
        var material = new Material(Shader.Sprite) { SortingOrder = 4 };

        t.Host.WorldRenderer.DrawInstanced(Mesh.UnitQuad, material, [Matrix4x4.Identity]);
        t.Step();

        // Only the frame's first command is left out, so a stray extra draw after it would also
        // fail the comparison.
        var kinds = Recorder(t).Commands.ToArray().Skip(1).Select(c => c.Kind).ToList();
        Assert.Equal([DrawCommandKind.Quad, DrawCommandKind.QuadsInstanced, DrawCommandKind.Quad], kinds);
        Assert.Equal(4, material.Copy().SortingOrder);
    }

    [Fact]
    public void Other_meshes_draw_once_per_instance()
    {
        using var t = new TestHost();
        Camera();
        var triangle = new Mesh([new(0, 0), new(1, 0), new(0, 1)], [], [0, 1, 2]);

        t.Host.WorldRenderer.DrawInstanced(triangle, new Material(Shader.Sprite), [Matrix4x4.Identity, Matrix4x4.CreateTranslation(2, 0, 0)]);
        t.Step();

        var draws = Recorder(t).Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Mesh).ToArray();
        Assert.Equal(2, draws.Length);
        Assert.All(draws, d => Assert.Same(triangle, d.Mesh));
        // The draws keep the order of the matrices; M41 is the x offset, as translation sits in
        // the fourth row.
        Assert.Equal(2f, draws[1].Transform.M41);
    }

    [Fact]
    public void A_world_with_ten_thousand_instanced_quads_draws_without_allocating()
    {
        using var t = new TestHost();
        Camera();
        Sprite("s", Vector3.Zero);
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new(0, 0, 0), new(1, 1, 0), new(2, 0, 0)]);
        var text = new SceneObject("text").AddComponent<WorldText>();
        text.Font = Font.Load(FontTests.RegularPath);
        text.Text = "12.5k";
        var fx = new SceneObject("fx").AddComponent<ParticleEmitter>();
        fx.Looping = true;
        fx.MaxParticles = 100;
        var swarm = new SceneObject("swarm").AddComponent<Swarm>();

        // Two seconds in, the particle effect has reached its steady count.
        t.Step(120);
        // The counter covers the current thread only, and the steps before it keep start-up
        // allocations out of the measured 30 frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(30);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Ten batches come from Swarm's ten calls and one from the emitter, whose cap of 100
        // particles fits in a single batch.
        Assert.Equal(11, Recorder(t).Count(DrawCommandKind.QuadsInstanced));
        Assert.Equal(10_000 + fx.ParticleCount, Recorder(t).Instances.Length);
        Assert.NotNull(swarm);
    }

    /// <summary>Draws 10,000 quads in two colours late in every frame, as the vehicle views do.</summary>
    private sealed class Swarm : Behaviour
    {
        /// <summary>
        /// Refilled for each call instead of created anew, so that the component adds no
        /// allocations of its own; 1000 also stays under the limit of 1023 for one draw.
        /// </summary>
        private readonly Matrix4x4[] _matrices = new Matrix4x4[1000];
        private readonly Vector4[] _colors = new Vector4[1000];
        private readonly PropertyBlock _block = new();
        private readonly Material _material = new(Shader.Sprite);

        protected override void OnCreated()
        {
            for (var i = 0; i < _colors.Length; i++)
            {
                _colors[i] = i % 2 == 0 ? new Vector4(1, 0, 0, 1) : new Vector4(0, 0, 1, 1);
            }

            _block.SetVectorArray(PropertyBlock.InstanceColorProperty, _colors);
        }

        protected override void OnLateUpdate()
        {
            for (var call = 0; call < 10; call++)
            {
                for (var i = 0; i < _matrices.Length; i++)
                {
                    // Each call fills one row of 40 columns, from x = 0 to 3.9, with 25 quads on
                    // each spot.
                    _matrices[i] = Matrix4x4.CreateScale(0.05f) * Matrix4x4.CreateTranslation((i % 40) * 0.1f, call * 0.2f, 0);
                }

                SceneObject.Host.WorldRenderer.DrawInstanced(Mesh.UnitQuad, _material, _matrices, _block);
            }
        }
    }
}
