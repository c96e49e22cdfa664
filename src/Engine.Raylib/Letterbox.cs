using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// Where the game's fixed-size screen sits inside the window: scaled uniformly to fit, centred, with
/// bars on the two sides that are left over. Window coordinates have y down; the game's have y up.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, int ScreenWidth, int ScreenHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int screenWidth, int screenHeight)
    {
        screenWidth = Math.Max(1, screenWidth);
        screenHeight = Math.Max(1, screenHeight);
        var scale = Math.Min(Math.Max(1, windowWidth) / (float)screenWidth, Math.Max(1, windowHeight) / (float)screenHeight);
        var offset = new Vector2((windowWidth - (screenWidth * scale)) * 0.5f, (windowHeight - (screenHeight * scale)) * 0.5f);
        return new Letterbox(scale, offset, screenWidth, screenHeight);
    }

    /// <summary>Size of the game's screen in window pixels.</summary>
    public Vector2 Size => new Vector2(ScreenWidth, ScreenHeight) * Scale;

    /// <summary>Whether a game screen point lies on the screen rather than on the bars beside it.</summary>
    public bool Shows(Vector2 screen) => screen.X >= 0 && screen.Y >= 0 && screen.X <= ScreenWidth && screen.Y <= ScreenHeight;

    /// <summary>A window point (y down) as a game screen point (y up); points on the bars fall outside the screen.</summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        var local = (window - Offset) / Scale;
        return new Vector2(local.X, ScreenHeight - local.Y);
    }
}
