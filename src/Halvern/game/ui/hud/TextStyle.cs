using Engine.Rendering;
using Engine.UI;

namespace Halvern.UI;

/// <summary>The face a text is drawn with: its own font, else the UI's default (bold when asked).</summary>
public sealed class TextStyle
{
    public Font? Font;
    public bool Bold;

    public void ApplyTo(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Font = Font ?? (Bold ? label.SceneObject.Host.Ui.DefaultBoldFont : null);
    }
}
