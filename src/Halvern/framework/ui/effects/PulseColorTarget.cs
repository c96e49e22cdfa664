using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Orlick.Core.UI;

/// <summary>What a colour pulse swings: the image on its object, else the text, from the colour it had at set-up.</summary>
internal sealed class PulseColorTarget
{
    private Graphic? _target;
    private Color _defaultColor;

    /// <summary>Finds the target on <paramref name="owner"/>'s object; false when there is neither an image nor a text.</summary>
    public bool Find(Component owner)
    {
        _target = owner.GetComponent<Image>();
        _target ??= owner.GetComponent<Label>();
        if (_target == null)
        {
            return false;
        }

        _defaultColor = _target.Color;
        return true;
    }

    public void Write(Color pulseColor, float towardsPulse) =>
        _target!.Color = Color.LerpUnclamped(_defaultColor, pulseColor, towardsPulse);
}
