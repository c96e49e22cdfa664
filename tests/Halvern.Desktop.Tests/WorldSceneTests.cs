/*
 * Renders a small world scene through an orthographic camera and checks single pixels of the
 * screenshot. Build creates the camera and the scene objects, three frames run, and World turns
 * world positions into the pixels that AssertColor reads. The expected points follow from the
 * positions and sizes in Build, so moving a shape means moving its points too. QuadField submits
 * its quads anew in each late update.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;

namespace Halvern.Desktop.Tests;

public class WorldSceneTests
{
    // The camera shows 20 world units of height on the 1920-pixel screen: 96 pixels a unit, (0, 0) at its centre.
    private const float PixelsPerUnit = 96f;

    private static readonly Color Water = new(0.1f, 0.2f, 0.4f);
    private static readonly Color Land = new(0.3f, 0.7f, 0.3f);
    private static readonly Color Sand = new(0.95f, 0.6f, 0.2f);
    private static readonly Color Cyan = new(0, 1, 1);
    private static readonly Color Magenta = new(1, 0, 1);

    [DisplayFact]
    public void A_world_scene_draws_polygons_sprites_a_dashed_line_instanced_quads_and_text()
    {
        using var w = new DesktopTestWindow();
        Build(w.Host);
        w.Run(3);
        var shot = w.Screenshot("world-scene");

        // Water where nothing is; a hexagon of land with a white outline; a concave sand polygon with a notch.
        AssertColor(Water, shot, World(-5, 9));
        AssertColor(Land, shot, World(-2.5f, 5));
        // The hexagon's first corner is 2 units right of its centre, at -2.5 + 2 = -0.5, so this
        // point falls on the outline.
        AssertColor(Color.White, shot, World(-0.5f, 5));
        // Relative to the polygon's origin (0.5, 5) these are (0.5, 2.5) in the left prong, (1.5,
        // 2.5) in the notch, and (1.5, 0.7) in the base below it.
        AssertColor(Sand, shot, World(1, 7.5f));
        AssertColor(Water, shot, World(2, 7.5f));
        AssertColor(Sand, shot, World(2, 5.7f));

        // Sprites: a red circle and a yellow star icon.
        AssertColor(Color.Red, shot, World(2.5f, 3));
        AssertColor(Color.Yellow, shot, World(-2.5f, 1.7f));

        // The dashed line: lit on the first half of every unit, water in between.
        AssertColor(Color.White, shot, World(-4.75f, 0));
        AssertColor(Water, shot, World(-4.25f, 0));
        AssertColor(Color.White, shot, World(0.25f, 0));
        AssertColor(Water, shot, World(0.75f, 0));

        // 5,000 instanced quads in rows of two colours.
        AssertColor(Cyan, shot, World(-4.95f, -8.95f));
        AssertColor(Magenta, shot, World(-4.95f, -8.83f));
        // Column 99 lies at -4.95 + 9.9 = 4.95 and row 48 at -8.95 + 5.76 = -3.19, so these two
        // points prove that the last of the five calls was drawn.
        AssertColor(Cyan, shot, World(4.95f, -3.19f));
        AssertColor(Magenta, shot, World(4.95f, -3.07f));

        // World text: its glyphs light part of its box.
        var lit = 0;
        var (x0, y0) = World(-3, -2.1f);
        var (x1, y1) = World(3, -0.9f);
        for (var x = x0; x < x1; x += 2)
        {
            for (var y = y0; y < y1; y += 2)
            {
                lit += shot.GetPixel(x, y).G > 0.9f ? 1 : 0;
            }
        }

        // The box gives 288 × 58 = 16,704 samples, so the range rejects both missing text and a
        // solid block. White and cyan pass the green test as well, so the box must stay clear of
        // the dashed line and the quads.
        Assert.InRange(lit, 1000, 15000);
    }

    private static void Build(GameHost host)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -20);
        // This is half the visible height; PixelsPerUnit has to change with it, as 1920 / (2 × 10)
        // = 96.
        camera.OrthographicSize = 10;
        camera.BackgroundColor = Water;

        var hexagon = new Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            hexagon[i] = new Vector2(2 * MathF.Cos(i * MathF.PI / 3), 2 * MathF.Sin(i * MathF.PI / 3));
        }

        Polygon("land", new Vector3(-2.5f, 5, 0), hexagon, Land);
        Vector2[] notched = [new(0, 0), new(3, 0), new(3, 3), new(2, 3), new(2, 1.5f), new(1, 1.5f), new(1, 3), new(0, 3)];
        Polygon("sand", new Vector3(0.5f, 5, 0), notched, Sand);

        Sprite("circle", new Vector3(2.5f, 3, 0), SpriteFactory.Circle(96, Color.Red));
        Sprite("star", new Vector3(-2.5f, 1.5f, 0), SpriteFactory.Icon(IconShape.Star, 128, Color.Yellow));

        // The two texels form one dash period: the first is white, the second stays unset and lets
        // the water through. Point filtering keeps the edge between them sharp.
        var dash = new Texture(2, 1, "dash", TextureFilter.Point);
        dash.SetPixel(0, 0, Color.White);
        dash.MarkChanged();
        var line = new SceneObject("dashed").AddComponent<LineRenderer>();
        line.Material = new Material(Shader.Sprite) { MainTexture = dash };
        line.TextureMode = LineTextureMode.Tile;
        line.StartWidth = line.EndWidth = 0.3f;
        line.SetPositions([new(-5, 0, -1), new(5, 0, -1)]);

        var text = new SceneObject("label").AddComponent<WorldText>();
        text.Transform.LocalPosition = new Vector3(0, -1.5f, -1);
        text.Font = Font.Load(DesktopTestWindow.FontPath("DejaVuSans-Bold.ttf"));
        text.FontSize = 0.9f;
        text.Color = Color.Green;
        text.Text = "Dunmarsh 1.5k";

        new SceneObject("quads").AddComponent<QuadField>();
        Assert.NotNull(host.WorldRenderer.MainCamera);
    }

    private static void Polygon(string name, Vector3 at, Vector2[] outline, Color color)
    {
        var fill = Sprite(name, at, SpriteFactory.PolygonFill(outline, color));
        var border = Sprite(name + "Outline", at, SpriteFactory.PolygonOutline(outline, 0.15f, Color.White));
        // Fill and outline share one position, so the sorting order is what puts the outline on
        // top.
        border.SortingOrder = fill.SortingOrder + 1;
    }

    private static SpriteRenderer Sprite(string name, Vector3 at, Sprite sprite)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }

    /// <summary>
    /// Pixel rows count upwards like world y, so nothing is flipped: World(-5, 9) gives (60, 1824).
    /// </summary>
    private static (int X, int Y) World(float x, float y) => ((int)(540 + (x * PixelsPerUnit)), (int)(960 + (y * PixelsPerUnit)));

    private static void AssertColor(Color expected, Texture shot, (int X, int Y) at)
    {
        var actual = shot.GetPixel(at.X, at.Y);
        var close = MathF.Abs(actual.R - expected.R) < 0.06f && MathF.Abs(actual.G - expected.G) < 0.06f && MathF.Abs(actual.B - expected.B) < 0.06f;
        Assert.True(close, $"pixel {at} is {actual.ToHex()}, expected {expected.ToHex()}");
    }

    /// <summary>100 × 50 quads of 0.1 × 0.12 units from (-5, -9) up, rows alternating cyan and magenta, in five calls.</summary>
    private sealed class QuadField : Behaviour
    {
        private readonly Matrix4x4[] _matrices = new Matrix4x4[1000];
        private readonly Vector4[] _colors = new Vector4[1000];
        private readonly PropertyBlock _block = new();
        private readonly Material _material = new(Shader.Sprite);

        /// <summary>
        /// The block receives the array once, before any colour is written. The colours set in
        /// OnLateUpdate reach the draw through this same array, so it must be refilled and not
        /// replaced.
        /// </summary>
        protected override void OnCreated() => _block.SetVectorArray(PropertyBlock.InstanceColorProperty, _colors);

        protected override void OnLateUpdate()
        {
            for (var call = 0; call < 5; call++)
            {
                for (var i = 0; i < 1000; i++)
                {
                    // Each call covers ten rows of 100 quads: in call 2, i = 345 is row 23, column
                    // 45, which is magenta.
                    var row = (call * 10) + (i / 100);
                    var column = i % 100;
                    // Scaling comes first so that it leaves the translation alone. A quad is
                    // slightly smaller than its 0.1 × 0.12 cell, which leaves thin gaps.
                    _matrices[i] = Matrix4x4.CreateScale(0.09f, 0.1f, 1) * Matrix4x4.CreateTranslation(-4.95f + (column * 0.1f), -8.95f + (row * 0.12f), 0);
                    _colors[i] = row % 2 == 0 ? new Vector4(0, 1, 1, 1) : new Vector4(1, 0, 1, 1);
                }

                // The next pass overwrites both arrays, so this relies on the call having taken
                // their contents when it returns.
                SceneObject.Host.WorldRenderer.DrawInstanced(Mesh.UnitQuad, _material, _matrices, _block);
            }
        }
    }
}
