using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>One answer of a choice event: its text, an ad look or a plain look, one or two gifts, and their grant after their flight.</summary>
public sealed class UIEEventChoice : MBWithLog
{
    // Authored.
    internal Label? _choiceTex;
    internal Button? _selectButton;
    internal SceneObject? _adButtonViewGO;
    internal SceneObject? _noAdButtonViewGO;
    internal Image? _gift1Icon;
    internal Image? _gift2Icon;
    internal Label? _gift1DescriptionText;
    internal Label? _gift2DescriptionText;
    internal SceneObject? _plusGO;
    internal SceneObject? _secondGiftGO;

    private GiftBase? _gift1;
    private GiftBase? _gift2;

    public Button? SelectButton => _selectButton;

    /// <summary>A missing first gift leaves its row empty; the answer then grants nothing for it.</summary>
    public void UpdateSetup(string choiceText, bool adVariant, GiftBase? gift1, GiftBase? gift2)
    {
        (_gift1, _gift2) = (gift1, gift2);
        if (_choiceTex != null)
        {
            _choiceTex.Text = choiceText;
        }

        _adButtonViewGO?.SetActive(adVariant);
        _noAdButtonViewGO?.SetActive(!adVariant);
        GiftRow.Show(_gift1Icon, _gift1DescriptionText, gift1);
        _plusGO?.SetActive(gift2 != null);
        _secondGiftGO?.SetActive(gift2 != null);
        if (gift2 != null)
        {
            GiftRow.Show(_gift2Icon, _gift2DescriptionText, gift2);
        }
    }

    /// <summary>The gifts fly from their icons, then are granted, first and second, once the flight has arrived.</summary>
    public async Task ApplyGifts()
    {
        Sound.PlaySound(SoundTypes.GiftReceived);
        var fx = Managers.Resolve<MGiftFxSpawn>();
        var flew = Fly(fx, _gift1, _gift1Icon);
        flew |= Fly(fx, _gift2, _gift2Icon);
        if (flew)
        {
            await GameTask.Delay(fx!.AnimationDuration, TimeKind.Scaled);
        }

        _gift1?.Grant(string.Empty);
        _gift2?.Grant(string.Empty);
    }

    private static bool Fly(MGiftFxSpawn? fx, GiftBase? gift, Image? icon)
    {
        if (fx == null || gift == null || icon == null || !MGiftFxSpawn.HasAnimationForGiftType(gift.Type))
        {
            return false;
        }

        fx.SpawnGiftFx(gift.Type, icon.RectTransform).RunParallel();
        return true;
    }
}
