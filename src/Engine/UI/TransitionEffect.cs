using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A covering effect for screen transitions on the graphics of its object: at factor 0 they are not
/// drawn, at 1 they are drawn fully, in between they fade in.
/// </summary>
public sealed class TransitionEffect : Behaviour
{
    private float _factor = 1f;

    public float Factor
    {
        get => _factor;
        set => _factor = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
