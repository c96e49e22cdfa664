using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib;

/// <summary>
/// The two shaders, and which one a draw takes: a draw is keyed by the texture it samples, key
/// <see cref="Plain"/> standing for "one colour, nothing to sample".
/// </summary>
internal sealed class GpuShaders : IDisposable
{
    public const uint Plain = 0;

    private readonly uint _white;

    public GpuShaders()
    {
        Textured = GpuProgram.Textured();
        Solid = GpuProgram.Solid(Textured);
        _white = Rlgl.GetTextureIdDefault();
    }

    public GpuProgram Textured { get; }

    public GpuProgram? Solid { get; }

    public GpuProgram For(uint key) => key == Plain && Solid != null ? Solid : Textured;

    /// <summary>What a key samples: the texture itself, or raylib's white texel for a plain draw.</summary>
    public uint Texture(uint key) => key == Plain ? _white : key;

    /// <summary>Blending on (the default) or off, for what is drawn opaque.</summary>
    public static void Blend(bool on)
    {
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
    }

    public void Dispose() => Solid?.Unload();
}
