/*
 * Draws a fixed scene through the real renderer and checks its pixels, its upload and draw-call
 * counts and its allocations. TestScene creates its resources once and registers Draw for the
 * frame's Draw phase, so each frame that the window runs repeats the same calls. A test therefore
 * opens the window first, builds the scene on its host, and runs frames before it reads a
 * screenshot or a counter. Positions are pixels of the 1080×1920 screen with y pointing up, and
 * the expected values in the tests depend on the numbers in TestScene.
 */
using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Rendering;

namespace Halvern.Desktop.Tests;

public class TestSceneTests
{
    private static readonly Rect FullUv = new(0, 0, 1, 1);
    private static readonly Color Background = new(0.1f, 0.1f, 0.1f);
    private static readonly Color Orange = Color.FromBytes(255, 128, 0);
    private static readonly Color Cyan = new(0, 1, 1);
    private static readonly Color Magenta = new(1, 0, 1);
    private static readonly Color Plum = new(0.6f, 0.2f, 0.4f);
    private static readonly Color Violet = new(0.5f, 0, 1);

    /// <summary>
    /// The same scene drawn straight into the 540×960 window (and read back at that size) and drawn at the
    /// screen's full 1080×1920: everything lands at the same place of the picture, at half the pixels.
    /// </summary>
    [DisplayTheory]
    [InlineData(ScreenCapture.FullSize, 1080, 1920)]
    [InlineData(ScreenCapture.WindowSize, 540, 960)]
    public void A_window_draws_quads_textures_lines_text_instances_meshes_clips_and_targets_where_they_belong(ScreenCapture capture, int width, int height)
    {
        using var w = new DesktopTestWindow(capture: capture);
        var scene = new TestScene(w.Host);
        w.Run(3);
        var shot = w.Screenshot("test-scene-" + width);
        // Positions below are written for the 1080-wide screen. At 540 wide k is 0.5, so (200,
        // 1700) is read at (100, 850).
        var k = width / 1080f;
        void At(Color expected, int x, int y) => ScreenshotAssert.Pixel(expected, shot, (int)(x * k), (int)(y * k));

        Assert.Equal((width, height), (shot.Width, shot.Height));
        At(Color.Red, 200, 1700);

        // Translucent white over red blends to pink, and what is blended stays opaque on screen.
        At(new Color(1, 0.5f, 0.5f), 140, 1640);
        // A pixel takes four bytes with alpha last, hence the start at 3 and the index i / 4 in
        // the message.
        for (var i = 3; i < shot.Pixels.Length; i += 4)
        {
            Assert.True(shot.Pixels[i] == 255, $"pixel {i / 4} has alpha {shot.Pixels[i]}");
        }

        // The checker's texel (0, 0) is its bottom-left: white there and top-right, black elsewhere.
        At(Color.White, 560, 1660);
        At(Color.White, 640, 1740);
        At(Color.Black, 640, 1660);
        At(Color.Black, 560, 1740);

        // The line is 40 thick around y = 1400 and so ends at 1420; 1440 is just clear of it.
        At(Color.Green, 540, 1400);
        At(Background, 540, 1440);
        At(Color.Yellow, 150, 1500);

        // The glyphs cover part of their line, in their colour (sampled on the same grid of the picture).
        var lit = 0;
        // The step is 2 at full size and 1 at half size, so both take 300 × 100 samples and one
        // range of lit counts fits both. Max keeps a smaller scale from giving a step of 0, which
        // would never end the loops.
        var step = Math.Max(1, (int)(2 * k));
        for (var x = (int)(100 * k); x < 700 * k; x += step)
        {
            for (var y = (int)(1000 * k); y < 1200 * k; y += step)
            {
                lit += shot.GetPixel(x, y).R > 0.9f ? 1 : 0;
            }
        }

        Assert.InRange(lit, 1500, 20000);

        // Instanced quads: alternate rows of blue and yellow cells, both batches drawn.
        At(Color.Blue, 30, 210);
        At(Color.Yellow, 30, 230);
        // y = 690 is row 24 (210 + 24 × 20), an even and so blue row, and 710 is row 25. These are
        // cells 1348 and 1402 of 1404, near the end of the array, where the first pair is near its
        // start.
        At(Color.Blue, 1050, 690);
        At(Color.Yellow, 1050, 710);

        // Both points lie inside the magenta quad, which spans 600 to 1000 by 800 to 1200, but
        // only the first is inside the scissor's 700 to 800 by 900 to 1000.
        At(Magenta, 750, 950);
        At(Background, 650, 850);

        // The target's lower half is orange and the rest keeps the cyan clear colour. Shown from y
        // = 500 to 700, it must have orange at 550 and cyan at 650, so a picture turned upside
        // down fails too.
        At(Orange, 900, 550);
        At(Cyan, 900, 650);
        Assert.Equal(2, scene.InstancedBatches);

        // Kept meshes: a small square, and a disc of more vertices than one flush of the batch holds, whose
        // soft rim fades into the background.
        At(Plum, 400, 1300);
        // The square reaches 50 from its centre, to y = 1350. The disc's radius is 60: 55 below
        // its centre must still have the full colour, and 80 above it must be background.
        At(Background, 400, 1370);
        At(Violet, 900, 1520);
        At(Violet, 900, 1465);
        At(Background, 900, 1600);
    }

    [DisplayFact]
    public void A_steady_frame_uploads_nothing_and_its_draw_calls_do_not_grow_with_its_vertices()
    {
        using var w = new DesktopTestWindow(capture: ScreenCapture.None);
        _ = new TestScene(w.Host);
        w.Run(1);
        // The first frame is examined alone because the scene's new resources are uploaded then;
        // the next five leave LastFrame describing a steady frame.
        Assert.True(w.Renderer.LastFrame.Uploads >= 3, $"only {w.Renderer.LastFrame.Uploads} uploads on the first frame");
        w.Run(5);

        // Some 6,000 vertices of quads, glyphs and meshes: a handful of calls, one a texture or kept mesh apart.
        Assert.Equal(0, w.Renderer.LastFrame.Uploads);
        Assert.InRange(w.Renderer.LastFrame.Draws, 5, 20);
        // The two are the scene's square and disc; another Mesh drawn by the scene changes this
        // number.
        Assert.Equal(2, w.Renderer.UploadedMeshes);
    }

    [DisplayTheory]
    [InlineData(ScreenCapture.None)]
    [InlineData(ScreenCapture.FullSize)]
    public void Steady_frames_in_a_window_allocate_nothing(ScreenCapture capture)
    {
        using var w = new DesktopTestWindow(capture: capture);
        _ = new TestScene(w.Host);
        // Five frames let first-use work, such as uploads and JIT compilation, happen before the
        // count starts. The counter covers the calling thread only.
        w.Run(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Run(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>One of everything the renderer draws, each at a place the test looks at (in the screen's 1080×1920 pixels).</summary>
    private sealed class TestScene
    {
        private readonly GameHost _host;
        private readonly Font _font = Font.Load(DesktopTestWindow.FontPath());
        private readonly Texture _checker = new(2, 2, "checker", TextureFilter.Point);
        private readonly Texture _target = Texture.CreateRenderTarget(64, 64, "target");
        /// <summary>
        /// 54 × 26 is 1404 cells, which has to stay above IRenderer.MaxInstances and within twice
        /// that for the test to see two batches.
        /// </summary>
        private readonly Matrix4x4[] _cells = new Matrix4x4[54 * 26];
        private readonly Color[] _cellColors = new Color[54 * 26];
        /// <summary>
        /// Kept in fields, like the cell arrays, because arrays built inside Draw would be
        /// allocated each frame and fail the allocation test.
        /// </summary>
        private readonly Vector2[] _triangle = [new(100, 1450), new(200, 1450), new(150, 1550)];
        private readonly int[] _triangleIndices = [0, 1, 2];
        private readonly Texture _white = Texture.Solid(1, 1, Color.White, "white");
        private readonly Mesh _square = PolygonMesh.Fill([new(-50, -50), new(50, -50), new(50, 50), new(-50, 50)], 0f, "square");
        private readonly Mesh _disc = PolygonMesh.Fill(Circle(60, 2500), 8f, "disc");

        public TestScene(GameHost host)
        {
            _host = host;
            _checker.SetPixel(0, 0, Color.White);
            _checker.SetPixel(1, 1, Color.White);
            _checker.SetPixel(1, 0, Color.Black);
            _checker.SetPixel(0, 1, Color.Black);
            _checker.MarkChanged();
            for (var row = 0; row < 26; row++)
            {
                for (var col = 0; col < 54; col++)
                {
                    var i = (row * 54) + col;
                    // Scale comes first and translation second; the other way round the offset
                    // would be scaled by 18 as well. Cells of 18 on a pitch of 20 leave gaps of 2:
                    // row 1, column 1 is cell 55, centred at (30, 230).
                    _cells[i] = Matrix4x4.CreateScale(18) * Matrix4x4.CreateTranslation(10 + (col * 20), 210 + (row * 20), 0);
                    _cellColors[i] = row % 2 == 0 ? Color.Blue : Color.Yellow;
                }
            }

            host.BackgroundColor = Background;
            host.AddPhaseHandler(FramePhase.Draw, Draw);
        }

        /// <summary>
        /// Draw resets this before counting, so it holds the batches of the latest frame, not a
        /// running total.
        /// </summary>
        public int InstancedBatches { get; private set; }

        /// <summary>
        /// Points run counter-clockwise from (radius, 0), and the last one stops a step short of
        /// the first instead of repeating it.
        /// </summary>
        private static Vector2[] Circle(float radius, int points)
        {
            var circle = new Vector2[points];
            for (var i = 0; i < points; i++)
            {
                var angle = i * MathF.Tau / points;
                circle[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            }

            return circle;
        }

        /// <summary>
        /// Here x and y are the centre of the box, not a corner: Box(32, 16, 64, 32) covers 0 to 64
        /// by 0 to 32.
        /// </summary>
        private static Matrix4x4 Box(float x, float y, float width, float height) =>
            Matrix4x4.CreateScale(width, height, 1) * Matrix4x4.CreateTranslation(x, y, 0);

        private void Draw()
        {
            var r = _host.Renderer;
            // The target is filled before the quad that shows it is drawn further down, and
            // EndTarget sends the later calls back to the screen.
            r.BeginTarget(_target, Cyan);
            r.DrawQuad(null, FullUv, Box(32, 16, 64, 32), Orange);
            r.EndTarget();

            r.DrawQuad(null, FullUv, Box(200, 1700, 200, 200), Color.Red);
            r.DrawQuad(null, FullUv, Box(140, 1640, 40, 40), Color.White.WithAlpha(0.5f));
            r.DrawQuad(_checker, FullUv, Box(600, 1700, 200, 200), Color.White);
            r.DrawLine(new Vector2(100, 1400), new Vector2(980, 1400), 40, Color.Green);
            r.DrawTriangles(null, _triangle, [], [], _triangleIndices, Matrix4x4.Identity, Color.Yellow);
            _font.DrawText(r, "Hello", new Vector2(100, 1050), 160, Color.White);

            InstancedBatches = 0;
            for (var start = 0; start < _cells.Length; start += IRenderer.MaxInstances)
            {
                // The last batch takes what is left, since a span longer than the remaining cells
                // would throw.
                var count = Math.Min(IRenderer.MaxInstances, _cells.Length - start);
                r.DrawQuadsInstanced(null, FullUv, _cells.AsSpan(start, count), _cellColors.AsSpan(start, count));
                InstancedBatches++;
            }

            r.PushScissor(new Rect(700, 900, 100, 100));
            r.DrawQuad(null, FullUv, Box(800, 1000, 400, 400), Magenta);
            r.PopScissor();

            r.DrawQuad(_target, FullUv, Box(900, 600, 200, 200), Color.White);
            r.DrawMesh(_square, null, Matrix4x4.CreateTranslation(400, 1300, 0), Plum);
            r.DrawMesh(_disc, _white, Matrix4x4.CreateTranslation(900, 1520, 0), Violet);
        }
    }
}
