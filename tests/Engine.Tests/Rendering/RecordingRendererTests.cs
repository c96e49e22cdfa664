/*
 * Pins down the recording renderer that the other rendering tests read their results from. Calls
 * between BeginFrame and EndFrame become commands, each with the view and clip in force at that
 * moment, while vertices, indices and instances go into shared lists that a command addresses by
 * start and count. Some tests let a host open and close the frame around Draw handlers, others
 * drive the renderer directly. The rest cover calls out of order, bad arguments, render targets,
 * the batch limit and allocation in steady frames.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RecordingRendererTests
{
    private static readonly Rect FullUv = new(0, 0, 1, 1);

    [Fact]
    public void The_host_frames_the_draw_handlers_and_the_renderer_records_each_call()
    {
        using var t = new TestHost();
        var texture = Texture.Solid(4, 4, Color.Red);
        // One unit is 100 pixels, and the world's origin lands at (540, 960), the middle of the
        // 1080 × 1920 screen.
        var view = Matrix4x4.CreateScale(100f) * Matrix4x4.CreateTranslation(540, 960, 0);
        Vector2[] square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        int[] triangles = [0, 1, 2, 0, 2, 3];
        Matrix4x4[] instances = [Matrix4x4.CreateTranslation(1, 0, 0), Matrix4x4.CreateTranslation(2, 0, 0)];
        Color[] instanceColors = [Color.Green, Color.Blue];
        t.Host.BackgroundColor = Color.Gray;
        // The handler neither begins nor ends a frame, because the host does both around it; a
        // second BeginFrame here would throw.
        t.Host.AddPhaseHandler(FramePhase.Draw, () =>
        {
            var r = t.Host.Renderer;
            r.SetView(view);
            r.DrawQuad(texture, FullUv, Matrix4x4.CreateTranslation(1, 2, 0), Color.White);
            r.PushScissor(new Rect(10, 10, 100, 100));
            r.PushScissor(new Rect(50, 0, 100, 30));
            r.DrawTriangles(null, square, [], [], triangles, Matrix4x4.Identity, Color.Yellow);
            r.PopScissor();
            r.PopScissor();
            r.DrawLine(Vector2.Zero, Vector2.One, 0.1f, Color.Black);
            r.DrawQuadsInstanced(texture, FullUv, instances, instanceColors);
        });

        // Two frames run, yet the command list below holds a single frame's eight commands: the
        // frame count adds up while the commands start afresh.
        t.Step(2);

        var rec = Assert.IsType<RecordingRenderer>(t.Host.Renderer);
        Assert.Equal(2, rec.FrameCount);
        Assert.Equal(Color.Gray, rec.ClearColor);
        // Setting the view leaves no command of its own; it shows up only in the View of the
        // commands after it.
        Assert.Equal(
            [DrawCommandKind.Quad, DrawCommandKind.PushScissor, DrawCommandKind.PushScissor, DrawCommandKind.Triangles, DrawCommandKind.PopScissor, DrawCommandKind.PopScissor, DrawCommandKind.Line, DrawCommandKind.QuadsInstanced],
            rec.Commands.ToArray().Select(c => c.Kind));
        var quad = rec.Commands[0];
        Assert.Same(texture, quad.Texture);
        Assert.Equal(view, quad.View);
        Assert.Equal(new Vector3(1, 2, 0), quad.Transform.Translation);
        // With no clip pushed the scissor is the whole screen.
        Assert.Equal(new Rect(0, 0, 1080, 1920), quad.Scissor);

        var mesh = rec.Commands[3];
        // Nested clips intersect: x runs over 10–110 and 50–150, leaving 50–110, and y over 10–110
        // and 0–30, leaving 10–30.
        Assert.Equal(new Rect(50, 10, 60, 20), mesh.Scissor);
        Assert.Equal(square, rec.Vertices.Slice(mesh.Start, mesh.Count).ToArray().Select(v => v.Position));
        // No vertex colours were passed, so white is filled in; the yellow belongs to the command
        // and is not mixed into the vertices.
        Assert.All(rec.Vertices.ToArray(), v => Assert.Equal(Color.White, v.Color));
        Assert.Equal(triangles, rec.Indices.Slice(mesh.IndexStart, mesh.IndexCount).ToArray());

        var line = rec.Commands[6];
        Assert.Equal((Vector2.Zero, Vector2.One, 0.1f), (line.From, line.To, line.Width));

        var batch = rec.Commands[7];
        Assert.Equal(instances, rec.Instances.Slice(batch.Start, batch.Count).ToArray());
        // Instance colours run parallel to the matrices, so the same start and count address both
        // lists.
        Assert.Equal(instanceColors, rec.InstanceColors.Slice(batch.Start, batch.Count).ToArray());
        Assert.Equal(1, rec.Count(DrawCommandKind.Triangles));
    }

    [Fact]
    public void Kept_meshes_and_clears_are_recorded_with_the_mesh_itself_and_the_clip_in_force()
    {
        var r = new RecordingRenderer(200, 100);
        var mesh = new Mesh([new(0, 0), new(1, 0), new(0, 1)], [], [Color.White, Color.White, Color.Clear], [0, 1, 2], "corner");
        var texture = Texture.Solid(1, 1, Color.White);
        var view = Matrix4x4.CreateScale(10f);
        r.BeginFrame(Color.Black);
        r.SetView(view);
        r.PushScissor(new Rect(0, 0, 40, 30));
        r.Clear(Color.Blue);
        r.DrawMesh(mesh, texture, Matrix4x4.CreateTranslation(3, 0, 0), Color.Red);
        r.PopScissor();
        r.EndFrame();

        // Command 0 is the pushed clip, as BeginFrame records no command. The clear keeps to that
        // clip instead of covering the full 200 × 100.
        var clear = r.Commands[1];
        Assert.Equal((DrawCommandKind.Clear, Color.Blue, new Rect(0, 0, 40, 30)), (clear.Kind, clear.Color, clear.Scissor));
        var draw = r.Commands[2];
        Assert.Equal(DrawCommandKind.Mesh, draw.Kind);
        Assert.Same(mesh, draw.Mesh);
        Assert.Same(texture, draw.Texture);
        Assert.Equal((Color.Red, view, 3f), (draw.Color, draw.View, draw.Transform.M41));
        Assert.Equal((3, 3), (draw.Count, draw.IndexCount));
        Assert.True(r.Vertices.IsEmpty, "a kept mesh is recorded by reference, not copied");
        // This renderer has no open frame, so getting the null error shows that the mesh is
        // checked before the frame state.
        Assert.Throws<ArgumentNullException>(() => new RecordingRenderer().DrawMesh(null!, null, Matrix4x4.Identity, Color.White));
    }

    [Fact]
    public void A_render_target_gets_the_identity_view_and_its_own_clip_then_the_screen_view_returns()
    {
        var r = new RecordingRenderer(200, 100);
        var target = Texture.CreateRenderTarget(32, 16, "minimap");
        var view = Matrix4x4.CreateScale(3f);
        r.BeginFrame(Color.Black);
        r.SetView(view);
        r.PushScissor(new Rect(0, 0, 10, 10));
        // From here the size, view and clip are the target's own; the screen's are set aside until
        // EndTarget.
        r.BeginTarget(target, Color.Clear);
        Assert.Equal((32, 16), (r.Width, r.Height));
        Assert.Equal(Matrix4x4.Identity, r.View);
        r.DrawQuad(null, FullUv, Matrix4x4.Identity, Color.White);
        r.EndTarget();
        Assert.Equal((200, 100), (r.Width, r.Height));
        Assert.Equal(view, r.View);
        // The clip pushed before the target is still on the stack, so it can and must be popped
        // before the frame ends.
        r.PopScissor();
        r.EndFrame();

        // The commands are push, begin target, quad, end target and pop. The quad gets the
        // target's full 32 × 16 and not the 10 × 10 clip of the screen.
        Assert.Equal(new Rect(0, 0, 32, 16), r.Commands[2].Scissor);
        Assert.Same(target, r.Commands[1].Texture);
        Assert.Equal(DrawCommandKind.EndTarget, r.Commands[3].Kind);
    }

    /// <summary>
    /// Each case gets a new renderer with no open frame, so it has to make every call that leads up
    /// to its mistake.
    /// </summary>
    public static TheoryData<string, Action<RecordingRenderer>> Misuses => new()
    {
        { "draw outside a frame", r => r.DrawLine(Vector2.Zero, Vector2.One, 1, Color.White) },
        { "end without begin", r => r.EndFrame() },
        { "begin twice", r => { r.BeginFrame(Color.Black); r.BeginFrame(Color.Black); } },
        { "pop without push", r => { r.BeginFrame(Color.Black); r.PopScissor(); } },
        { "end with a pushed clip", r => { r.BeginFrame(Color.Black); r.PushScissor(new Rect(0, 0, 1, 1)); r.EndFrame(); } },
        { "nested targets", r => { r.BeginTarget(Texture.CreateRenderTarget(2, 2), Color.Clear); r.BeginTarget(Texture.CreateRenderTarget(2, 2), Color.Clear); } },
        { "end with a bound target", r => { r.BeginFrame(Color.Black); r.BeginTarget(Texture.CreateRenderTarget(2, 2), Color.Clear); r.EndFrame(); } },
        { "end target without one", r => r.EndTarget() },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void Calls_out_of_order_fail(string name, Action<RecordingRenderer> misuse)
    {
        // The name only tells the cases apart in the test results.
        _ = name;
        // Throws demands this exact type: wrong order is an invalid operation, while wrong values
        // are argument errors.
        Assert.Throws<InvalidOperationException>(() => misuse(new RecordingRenderer()));
    }

    /// <summary>
    /// Each case runs inside an open frame, so only its arguments can be at fault. Counts must
    /// match when colours or UVs are given, indices come in threes, and with three vertices the
    /// highest valid index is 2.
    /// </summary>
    public static TheoryData<string, Action<RecordingRenderer>> BadArguments => new()
    {
        { "1024 instances", r => r.DrawQuadsInstanced(null, FullUv, new Matrix4x4[IRenderer.MaxInstances + 1], []) },
        { "colour count differs", r => r.DrawQuadsInstanced(null, FullUv, new Matrix4x4[3], new Color[2]) },
        { "index out of range", r => r.DrawTriangles(null, new Vector2[3], [], [], [0, 1, 3], Matrix4x4.Identity, Color.White) },
        { "indices not in threes", r => r.DrawTriangles(null, new Vector2[3], [], [], [0, 1], Matrix4x4.Identity, Color.White) },
        { "uv count differs", r => r.DrawTriangles(null, new Vector2[3], new Vector2[2], [], [0, 1, 2], Matrix4x4.Identity, Color.White) },
        { "plain texture as target", r => r.BeginTarget(new Texture(2, 2), Color.Clear) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_fail(string name, Action<RecordingRenderer> call)
    {
        _ = name;
        var r = new RecordingRenderer();
        r.BeginFrame(Color.Black);
        // ThrowsAny also accepts derived types, such as the out-of-range and null argument
        // exceptions.
        Assert.ThrowsAny<ArgumentException>(() => call(r));
    }

    [Fact]
    public void The_largest_instanced_batch_is_accepted()
    {
        var r = new RecordingRenderer();
        r.BeginFrame(Color.Black);
        r.DrawQuadsInstanced(null, FullUv, new Matrix4x4[IRenderer.MaxInstances], []);
        Assert.Equal(IRenderer.MaxInstances, r.Commands[0].Count);
        // Passing no colours is allowed, and one is still recorded per instance so that both lists
        // stay in step.
        Assert.Equal(IRenderer.MaxInstances, r.InstanceColors.Length);
    }

    [Fact]
    public void Steady_frames_of_quads_meshes_lines_instances_and_text_allocate_nothing()
    {
        using var t = new TestHost();
        var font = Font.Load(FontTests.RegularPath);
        var texture = Texture.Solid(8, 8, Color.White);
        // Everything the handler draws with is created once out here, so an allocation in the
        // measured frames comes from drawing.
        var transforms = new Matrix4x4[IRenderer.MaxInstances];
        var colors = new Color[IRenderer.MaxInstances];
        Vector2[] square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        int[] triangles = [0, 1, 2, 0, 2, 3];
        var target = Texture.CreateRenderTarget(64, 64);
        t.Host.AddPhaseHandler(FramePhase.Draw, () =>
        {
            var r = t.Host.Renderer;
            r.BeginTarget(target, Color.Clear);
            r.DrawQuad(texture, FullUv, Matrix4x4.Identity, Color.White);
            r.EndTarget();
            // The target is closed first, because EndTarget brings back the earlier view and would
            // undo one set inside.
            r.SetView(Matrix4x4.CreateScale(50f));
            for (var i = 0; i < 200; i++)
            {
                r.DrawQuad(texture, FullUv, Matrix4x4.CreateTranslation(i, 0, 0), Color.White);
                r.DrawLine(new Vector2(i, 0), new Vector2(i, 1), 0.05f, Color.Red);
            }

            r.DrawTriangles(texture, square, square, [], triangles, Matrix4x4.Identity, Color.Green);
            r.DrawQuadsInstanced(null, FullUv, transforms, colors);
            // The text is placed in pixels, so the view that scales by 50 must be reset before it
            // is drawn.
            r.SetView(Matrix4x4.Identity);
            r.PushScissor(new Rect(0, 0, 500, 500));
            font.DrawText(r, "Level 12 – 3,450 coins", new Vector2(20, 40), 36, Color.White);
            r.PopScissor();
        });
        // These frames come before the measuring, so that first-use costs such as growing lists
        // are not counted.
        t.Step(5);

        // A frame that allocates does so in every window; a one-off of the runtime's own, seen once on a loaded machine,
        // is gone by the next window.
        var allocated = long.MaxValue;
        // Up to three windows of 100 frames are tried, and the first one without allocations ends
        // the loop and passes the test.
        for (var window = 0; window < 3 && allocated != 0; window++)
        {
            // The counter is per thread, so work on other threads does not disturb the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            t.Step(100);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }
}
