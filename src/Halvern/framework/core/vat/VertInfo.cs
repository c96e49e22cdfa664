using System.Numerics;
using System.Runtime.InteropServices;

namespace Tollbrook.Utilities;

/// <summary>One captured vertex: 36 bytes, three three-component vectors (a tangent's fourth component is dropped).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct VertInfo
{
    public Vector3 position;
    public Vector3 normal;
    public Vector3 tangent;
}
