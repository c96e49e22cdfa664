using System.Numerics;
using System.Runtime.InteropServices;
using Color = Engine.Rendering.Color;

namespace Engine.Raylib;

/// <summary>One vertex as the graphics card reads it: position in the drawing surface's pixels, texture coordinate, colour as four bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct GpuVertex
{
    public const int UvOffset = 8;
    public const int ColorOffset = 16;

    public Vector2 Position;
    public Vector2 Uv;
    public uint Color;

    public GpuVertex(Vector2 position, Vector2 uv, uint color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }

    /// <summary>Red in the lowest byte, as the card reads four normalised bytes.</summary>
    public static uint Pack(Color c) =>
        Rendering.Color.ToByte(c.R) | ((uint)Rendering.Color.ToByte(c.G) << 8) | ((uint)Rendering.Color.ToByte(c.B) << 16) | ((uint)Rendering.Color.ToByte(c.A) << 24);
}
