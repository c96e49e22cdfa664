using Engine.UI;

namespace Engine.Services.Overlays;

/// <summary>
/// The fixed texts of one overlay, each a term with the stand-in's English wording, written again in the
/// game's current language whenever the overlay shows: the overlays are built before the game has loaded its languages.
/// </summary>
internal sealed class OverlayTexts
{
    private readonly List<(Label Label, string Term, string English)> _texts = new();

    public Label Add(Label label, string term, string english)
    {
        _texts.Add((label, term, english));
        label.Text = english;
        return label;
    }

    /// <summary>The caption of a button made by <see cref="OverlayKit.Button"/>.</summary>
    public Button Add(Button button, string term, string english)
    {
        Add(button.SceneObject.GetComponentInChildren<Label>()!, term, english);
        return button;
    }

    public void Refresh()
    {
        foreach (var (label, term, english) in _texts)
        {
            label.Text = OverlayKit.Say(term, english);
        }
    }
}
