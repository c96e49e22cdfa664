using Engine.Scenes;

namespace Tollbrook.Utilities;

/// <summary>The clips a model can play, in their authored order.</summary>
public sealed class ModelAnimator : Component
{
    public List<ModelClip> Clips { get; } = new();
}
