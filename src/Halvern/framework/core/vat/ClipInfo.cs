namespace Tollbrook.Utilities;

/// <summary>A clip to bake and whether it loops.</summary>
public sealed class ClipInfo
{
    public ClipInfo(ModelClip clip, bool looping)
    {
        Clip = clip ?? throw new ArgumentNullException(nameof(clip));
        Looping = looping;
    }

    public ModelClip Clip { get; set; }

    public bool Looping { get; set; }
}
