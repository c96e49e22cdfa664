using Engine.Scenes;
using Engine.UI;

namespace Pavlet;

/// <summary>The Hindi description, whose wording is the template's: code only puts in the company name, short or long.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The template's field names.")]
public sealed class HindiBlockController : Behaviour
{
    // Set by the window's template.
    internal SceneObject? shortCompanyNameBlock;
    internal SceneObject? longCompanyNameBlock;
    internal Label? shortCompanyNameTextView;
    internal Label? longCompanyNameTextView;

    public void SetCompanyName(string companyName)
    {
        ArgumentNullException.ThrowIfNull(companyName);
        var isShort = companyName.Length < UserConsentLocalization.LongCompanyName;
        (isShort ? shortCompanyNameBlock : longCompanyNameBlock)?.SetActive(true);
        var view = isShort ? shortCompanyNameTextView : longCompanyNameTextView;
        if (view != null)
        {
            view.Text = companyName;
        }
    }
}
