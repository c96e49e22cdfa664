using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

/// <summary>Builds small world scenes for the drawing tests and reads back what the recording renderer saw.</summary>
internal static class WorldKit
{
    public static Camera Camera(float size = 5, Vector2 at = default)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(at, -20);
        camera.OrthographicSize = size;
        camera.BackgroundColor = new Color(0, 0, 0.5f);
        return camera;
    }

    /// <summary>A sprite of one world unit (100 px at 100 px per unit) whose pivot is its centre.</summary>
    public static Sprite UnitSprite(Color color) => new(Texture.Solid(100, 100, color));

    public static SpriteRenderer Sprite(string name, Vector3 at, int order = 0, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = UnitSprite(Color.White);
        r.SortingOrder = order;
        return r;
    }

    public static RecordingRenderer Recorder(TestHost t) => (RecordingRenderer)t.Host.Renderer;

    /// <summary>The quads of the last frame (the background is a clear, not a quad), with their pixel centres.</summary>
    public static List<(DrawCommand Command, Vector2 Center)> Quads(TestHost t)
    {
        var list = new List<(DrawCommand, Vector2)>();
        var commands = Recorder(t).Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            if (commands[i].Kind == DrawCommandKind.Quad)
            {
                var m = commands[i].Transform * commands[i].View;
                list.Add((commands[i], new Vector2(m.M41, m.M42)));
            }
        }

        return list;
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}");
}
