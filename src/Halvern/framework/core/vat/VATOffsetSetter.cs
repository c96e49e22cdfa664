using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;

namespace Tollbrook.Utilities;

/// <summary>
/// Gives one rendered object its own time offset ("_Offset") for a vertex-animation shader, so that many copies
/// of one baked animation do not move in step. The value goes into a property block of this component, which
/// is applied to the renderer of the same object.
/// </summary>
public sealed class VATOffsetSetter : Behaviour
{
    public const string OffsetProperty = "_Offset";

    private const float RandomOffsetRange = 3f;

    public OnEnableBehaviour BehaviourOnEnabling { get; set; }

    /// <summary>The values this component gives its renderer.</summary>
    public PropertyBlock Properties { get; } = new();

    /// <summary>A random offset in [0, 3] from the engine's shared generator.</summary>
    public void SetRandomOffset() => SetOffset(GameRandom.Value * RandomOffsetRange);

    /// <summary>The current game time in seconds as the offset.</summary>
    public void SetCurrentTime() => SetOffset(GameTime.Time);

    protected override void OnEnabled()
    {
        switch (BehaviourOnEnabling)
        {
            case OnEnableBehaviour.SetRandomOffset:
                SetRandomOffset();
                break;
            case OnEnableBehaviour.SetCurrentTime:
                SetCurrentTime();
                break;
        }
    }

    private void SetOffset(float offset)
    {
        Properties.SetFloat(OffsetProperty, offset);
        var renderer = SceneObject.GetComponent<WorldRenderable>();
        if (renderer == null)
        {
            Log.Error("[VATOffsetSetter]: No renderer on " + SceneObject.Name + " to give the offset to.", SceneObject);
            return;
        }

        renderer.Properties = Properties;
    }
}
