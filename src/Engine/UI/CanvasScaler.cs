using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Scales a root canvas so that layouts authored for <see cref="ReferenceResolution"/> fit any screen:
/// the factor blends (geometrically) between matching the width (<see cref="Match"/> 0) and matching the
/// height (1).
/// </summary>
public sealed class CanvasScaler : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 matches the width, 1 the height, values between blend the two.</summary>
    public float Match { get; set; }

    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }

        var byWidth = MathF.Log2(screenWidth / ReferenceResolution.X);
        var byHeight = MathF.Log2(screenHeight / ReferenceResolution.Y);
        var match = Math.Clamp(Match, 0f, 1f);
        return MathF.Pow(2f, byWidth + ((byHeight - byWidth) * match));
    }
}
