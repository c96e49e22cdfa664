using Engine.Animation;

namespace Engine.UI;

/// <summary>One key-framed channel of an animator state.</summary>
public sealed class AnimatorTrack
{
    /// <summary>The target below the animator's object by child names ("Lid/Hinge"); empty for the object itself.</summary>
    public string Path { get; set; } = string.Empty;

    public AnimatedProperty Property { get; set; }

    /// <summary>Values over the state's time, in seconds from its start.</summary>
    public Keyframe[] Keys { get; set; } = [];
}
