namespace Engine.Raylib;

/// <summary>How the renderer draws its frames, and so what <see cref="RaylibRenderer.CaptureScreen"/> can give back.</summary>
public enum ScreenCapture
{
    /// <summary>Frames are drawn straight into the window at its own resolution; none is kept.</summary>
    None,

    /// <summary>As <see cref="None"/>, and each frame is read back before it is shown: a picture at the window's size.</summary>
    WindowSize,

    /// <summary>
    /// Frames are drawn at the game screen's own size (the 1080×1920 layout) off screen, then scaled into
    /// the window: a picture at that size. It costs as many pixels again each frame, so only when asked.
    /// </summary>
    FullSize,
}
