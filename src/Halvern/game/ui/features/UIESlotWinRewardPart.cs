using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>One reward of the win banner: its icon, fitted to a box, and its text.</summary>
public sealed class UIESlotWinRewardPart : MBWithLog
{
    // Authored.
    internal Image? _iconImage;
    internal Vector2 _iconBoxSize = new(52f, 56f);
    internal Label? _descriptionText;

    /// <summary>Where the reward's icons fly from.</summary>
    public RectTransform? IconRt => _iconImage?.RectTransform;

    public void Show(Sprite? icon, Rect iconContentRect, string description)
    {
        SceneObject.SetActive(true);
        _iconImage?.SetSpriteFittedByContent(icon, iconContentRect, _iconBoxSize);
        if (_descriptionText != null)
        {
            _descriptionText.Text = description;
        }
    }

    public void Hide() => SceneObject.SetActive(false);
}
