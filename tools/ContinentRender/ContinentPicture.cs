using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Map;
using Halvern.Scenes;

namespace Halvern.Tools.ContinentRender;

/// <summary>Draws one authored continent, played look, through the engine into an image of the land and its sea.</summary>
public static class ContinentPicture
{
    private const int LongSide = 2000;
    private const float Margin = 2f;

    public static Texture Render(RaylibWindow window, ContinentMapData data, string dataDirectory)
    {
        var land = Bounds(data);
        var (width, height) = land.Width >= land.Height
            ? (LongSide, (int)MathF.Round(LongSide * land.Height / land.Width))
            : ((int)MathF.Round(LongSide * land.Width / land.Height), LongSide);
        using var host = GameHost.Create(new HostOptions { Seed = 1, ScreenWidth = width, ScreenHeight = height, DataDirectory = dataDirectory, Renderer = window.Renderer });

        var library = ConfigLibrary.Load();
        var skins = library.Get<SkinsConfig>();
        var colors = skins.ColorSchemes[skins.ColorSchemesDefaultSkin];
        using (host.Scenes.DeferLifecycle())
        {
            // Capitals take their size from the skins, as in the game.
            new SceneObject("MConfig").AddComponent<MConfig>().SetAssets(library);
        }

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(land.Center.X + data.Origin.X, land.Center.Y + data.Origin.Y, -20f);
        camera.OrthographicSize = land.Height / 2;
        camera.BackgroundColor = colors.WaterColor;

        var font = Font.Load(Path.Combine(AssetsFolder.Locate("fonts"), "DejaVuSans-Bold.ttf"));
        var continent = new ContinentBuilder(font, colors).Build(data);
        continent.InactiveGO!.SetActive(false);
        continent.ActiveGO!.SetActive(true);

        // The game draws city circles in one instanced batch; here each city draws its own.
        foreach (var city in continent.CitiesById.Values)
        {
            city.WhiteCircleSR!.Enabled = true;
        }

        // The picture is taken at the host's size, whatever the window's.
        window.Renderer.Capture = ScreenCapture.FullSize;
        window.Run(host, window.Frames + 3);
        return window.Renderer.CaptureScreen();
    }

    /// <summary>What the picture shows: the land with some sea around it, in the continent's own coordinates.</summary>
    public static Rect Bounds(ContinentMapData data)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in data.Outline)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return Rect.FromMinMax(min - new Vector2(Margin), max + new Vector2(Margin));
    }
}
