using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>One item card dropped from a chest: its rarity's card, the item's icon and the "new" plate.</summary>
public sealed class UIEGachaItemCrateCard : MBWithLog
{
    public Image? CardBackImage;
    public Image? ItemIconImage;
    public SceneObject? NewIndicatorGo;
    public CanvasGroup? NewIndicatorCg;

    public void Setup(Sprite? cardSprite, Sprite? itemSprite, bool isNew)
    {
        if (CardBackImage != null)
        {
            CardBackImage.Sprite = cardSprite;
        }

        if (ItemIconImage != null)
        {
            ItemIconImage.Sprite = itemSprite;
        }

        NewIndicatorGo?.SetActive(isNew);
    }

    public void SetNewPlateAlpha(float alpha)
    {
        if (NewIndicatorCg != null)
        {
            NewIndicatorCg.Alpha = alpha;
        }
    }
}
