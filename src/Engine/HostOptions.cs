using Engine.Audio;
using Engine.Device;
using Engine.Rendering;

namespace Engine;

/// <summary>Settings a host is created with.</summary>
public sealed class HostOptions
{
    /// <summary>Seed of the shared random generator.</summary>
    public int Seed { get; init; }

    /// <summary>Screen size in pixels (portrait by default).</summary>
    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Where stored settings and service files live; a temporary folder when not given.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>
    /// Where the device facts come from; the real system when not given. A headless host moves a
    /// <see cref="SimulatedClock"/> given here with its frames.
    /// </summary>
    public DevicePlatform? Device { get; init; }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>The longest scaled frame; longer frames are clamped so a stall does not run away.</summary>
    public float MaximumDeltaTime { get; init; } = 1f / 3f;

    /// <summary>Keep every log entry in <see cref="GameHost.Logs"/> (tests assert on it).</summary>
    public bool CaptureLogs { get; init; } = true;

    /// <summary>Write log entries to the console.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>The back end's renderer; null records draw calls without drawing.</summary>
    public IRenderer? Renderer { get; init; }

    /// <summary>The back end's audio output; null plays nothing and records what was played.</summary>
    public IAudioOutput? Audio { get; init; }
}
