using Engine.Scenes;
using Engine.UI;

namespace Halvern.UI;

/// <summary>A skin of the Skins tab: bought for crystals once, then selectable; the selected one is outlined.</summary>
public sealed class UIECashShopSkinItem : UIECashShopBaseItem
{
    // Authored.
    internal SceneObject? SelectedOutlineGo;
    internal SceneObject? SelectedPartGo;
    internal SceneObject? CanSelectPartGo;
    internal Button? SelectButton;
    internal SceneObject? LockSpriteGO;
    internal Label? MidBottomLabel;

    /// <summary>The look last set, for the screens and tests that read it.</summary>
    public UIECashShopTabSkins.SkinButtonState State { get; internal set; }
}
