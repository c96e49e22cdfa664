using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Halvern.Desktop.Tests;

public class TestSceneTests
{
    private static readonly Rect FullUv = new(0, 0, 1, 1);
    private static readonly Color Background = new(0.1f, 0.1f, 0.1f);
    private static readonly Color Orange = Color.FromBytes(255, 128, 0);
    private static readonly Color Cyan = new(0, 1, 1);
    private static readonly Color Magenta = new(1, 0, 1);

    [DisplayFact]
    public void A_window_draws_quads_textures_lines_text_instances_clips_and_targets_where_they_belong()
    {
        using var w = new DesktopTestWindow();
        var scene = new TestScene(w.Host);
        w.Run(3);
        var shot = w.Screenshot("test-scene");

        Assert.Equal((1080, 1920), (shot.Width, shot.Height));
        ScreenshotAssert.Pixel(Color.Red, shot, 200, 1700);

        // Translucent white over red blends to pink, and what is blended stays opaque on screen.
        ScreenshotAssert.Pixel(new Color(1, 0.5f, 0.5f), shot, 140, 1640);
        for (var i = 3; i < shot.Pixels.Length; i += 4)
        {
            Assert.True(shot.Pixels[i] == 255, $"pixel {i / 4} has alpha {shot.Pixels[i]}");
        }

        // The checker's texel (0, 0) is its bottom-left: white there and top-right, black elsewhere.
        ScreenshotAssert.Pixel(Color.White, shot, 560, 1660);
        ScreenshotAssert.Pixel(Color.White, shot, 640, 1740);
        ScreenshotAssert.Pixel(Color.Black, shot, 640, 1660);
        ScreenshotAssert.Pixel(Color.Black, shot, 560, 1740);

        ScreenshotAssert.Pixel(Color.Green, shot, 540, 1400);
        ScreenshotAssert.Pixel(Background, shot, 540, 1440);
        ScreenshotAssert.Pixel(Color.Yellow, shot, 150, 1500);

        // The glyphs cover part of their line, in their colour.
        var lit = 0;
        for (var x = 100; x < 700; x += 2)
        {
            for (var y = 1000; y < 1200; y += 2)
            {
                lit += shot.GetPixel(x, y).R > 0.9f ? 1 : 0;
            }
        }

        Assert.InRange(lit, 1500, 20000);

        // Instanced quads: alternate rows of blue and yellow cells, both batches drawn.
        ScreenshotAssert.Pixel(Color.Blue, shot, 30, 210);
        ScreenshotAssert.Pixel(Color.Yellow, shot, 30, 230);
        ScreenshotAssert.Pixel(Color.Blue, shot, 1050, 690);
        ScreenshotAssert.Pixel(Color.Yellow, shot, 1050, 710);

        ScreenshotAssert.Pixel(Magenta, shot, 750, 950);
        ScreenshotAssert.Pixel(Background, shot, 650, 850);

        ScreenshotAssert.Pixel(Orange, shot, 900, 550);
        ScreenshotAssert.Pixel(Cyan, shot, 900, 650);
        Assert.Equal(2, scene.InstancedBatches);
    }

    [DisplayFact]
    public void Steady_frames_in_a_window_allocate_nothing()
    {
        using var w = new DesktopTestWindow();
        _ = new TestScene(w.Host);
        w.Run(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Run(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>One of everything the renderer draws, each at a place the test looks at.</summary>
    private sealed class TestScene
    {
        private readonly GameHost _host;
        private readonly Font _font = Font.Load(DesktopTestWindow.FontPath());
        private readonly Texture _checker = new(2, 2, "checker", TextureFilter.Point);
        private readonly Texture _target = Texture.CreateRenderTarget(64, 64, "target");
        private readonly Matrix4x4[] _cells = new Matrix4x4[54 * 26];
        private readonly Color[] _cellColors = new Color[54 * 26];
        private readonly Vector2[] _triangle = [new(100, 1450), new(200, 1450), new(150, 1550)];
        private readonly int[] _triangleIndices = [0, 1, 2];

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
                    _cells[i] = Matrix4x4.CreateScale(18) * Matrix4x4.CreateTranslation(10 + (col * 20), 210 + (row * 20), 0);
                    _cellColors[i] = row % 2 == 0 ? Color.Blue : Color.Yellow;
                }
            }

            host.BackgroundColor = Background;
            host.AddPhaseHandler(FramePhase.Draw, Draw);
        }

        public int InstancedBatches { get; private set; }

        private static Matrix4x4 Box(float x, float y, float width, float height) =>
            Matrix4x4.CreateScale(width, height, 1) * Matrix4x4.CreateTranslation(x, y, 0);

        private void Draw()
        {
            var r = _host.Renderer;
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
                var count = Math.Min(IRenderer.MaxInstances, _cells.Length - start);
                r.DrawQuadsInstanced(null, FullUv, _cells.AsSpan(start, count), _cellColors.AsSpan(start, count));
                InstancedBatches++;
            }

            r.PushScissor(new Rect(700, 900, 100, 100));
            r.DrawQuad(null, FullUv, Box(800, 1000, 400, 400), Magenta);
            r.PopScissor();

            r.DrawQuad(_target, FullUv, Box(900, 600, 200, 200), Color.White);
        }
    }
}
