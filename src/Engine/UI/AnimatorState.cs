namespace Engine.UI;

/// <summary>A named animation an <see cref="Animator"/> can play: tracks over a duration, once or looping.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Seconds from start to end.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public List<AnimatorTrack> Tracks { get; set; } = new();
}
