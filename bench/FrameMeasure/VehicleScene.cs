using Engine.Raylib;
using Halvern.Desktop;
using Halvern.Testing;

namespace Halvern.FrameMeasure;

/// <summary>
/// The child that measures the game in a window on its largest continent with 10,000 vehicles, put there by
/// the game's own dispatch as the vehicle benchmarks do (the shared test host, fake outside services), at
/// the zoom the continent opens with or zoomed all the way out.
/// </summary>
internal static class VehicleScene
{
    public const int Vehicles = 10_000;

    public static int Run(bool zoomedOut, int frames)
    {
        using var window = RaylibWindow.Open("Dunmarsh", 540, 960);
        if (window == null)
        {
            Console.Error.WriteLine("No window can be opened: run under xvfb-run.");
            return 2;
        }

        using var test = new TestHost(fakeServices: true, renderer: window.Renderer);

        // Filling the continent takes many frames: they are not held to the display's rate.
        Raylib_cs.Raylib.SetTargetFPS(0);
        var map = VehicleFleet.LaunchOnLargestContinent(test);
        var openingZoom = map.Camera.CurrentZoom.Value;
        VehicleFleet.Fill(test, Vehicles);
        map.Camera.CurrentZoom.Value = zoomedOut ? map.Camera.MinMaxZoomSize.Y : openingZoom;
        Raylib_cs.Raylib.SetTargetFPS(60);

        var done = false;
        using var measurement = FrameMeasurement.Start(test.Host, frames, Console.Out, () => done = true);
        while (!done && window.RunFrame(test.Host))
        {
        }

        return done ? 0 : 1;
    }
}
