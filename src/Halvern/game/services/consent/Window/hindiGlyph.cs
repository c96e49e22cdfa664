using Engine.Scenes;
using Engine.UI;

namespace Pavlet;

/// <summary>On a Hindi text of the template: when it starts, its authored Devanagari becomes Kruti Dev 010 for the Hindi font.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The template's component name.")]
public sealed class hindiGlyph : Behaviour
{
    internal Label? hindiText;

    protected override void OnStarted()
    {
        if (hindiText != null)
        {
            hindiText.Text = KrutiDevConverter.Convert(hindiText.Text);
        }
    }
}
