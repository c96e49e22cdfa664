using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens the game's 540x960 window and draws a text each frame at the display's 60 frames a second;
// measures "MinimalWindow N" frames after 120 to settle, printing the lines the game's frame measurement
// prints, so that bench/FrameMeasure reads both alike.
const int SettleFrames = 120;
var frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 600;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Minimal window");
Raylib.SetTargetFPS(60);
var clock = new Stopwatch();
for (var frame = 0; frame < SettleFrames + frames && !Raylib.WindowShouldClose(); frame++)
{
    if (frame == SettleFrames)
    {
        Console.WriteLine("Frame measurement: started");
        clock.Start();
    }

    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkBlue);
    Raylib.DrawText("A minimal window", 40, 40, 40, Color.White);
    Raylib.EndDrawing();
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Frame measurement: {frames} frames in {clock.Elapsed.TotalSeconds:0.000} s"));
Raylib.CloseWindow();
