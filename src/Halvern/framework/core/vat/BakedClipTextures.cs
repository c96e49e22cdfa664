namespace Tollbrook.Utilities;

/// <summary>
/// The three textures of one baked clip. Texel (x, y) holds record y × width + x of the frame-by-frame list
/// (frame × vertex count + vertex) as (x, y, z, 1); texels past the last record stay transparent black.
/// </summary>
public sealed record BakedClipTextures(ClipInfo Clip, VATBakeLayout Layout, HalfTexture Positions, HalfTexture Normals, HalfTexture Tangents);
