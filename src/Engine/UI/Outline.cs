using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>An outline round the text of the label on the same object (added after the label): the glyphs drawn four times, shifted by the distance each way, in the outline's colour, under the text.</summary>
public sealed class Outline : Behaviour
{
    public Vector2 EffectDistance { get; set; } = new(1, -1);

    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    protected override void OnEnabled() => SetOn(this);

    protected override void OnDisabled() => SetOn(null);

    private void SetOn(Outline? outline)
    {
        var label = SceneObject.GetComponent<Label>();
        if (label != null)
        {
            label.Outline = outline;
        }
    }
}
