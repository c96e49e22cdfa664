/*
 * Drives one reward slot whose gift is handed in through Setup and paid out through Claim. Setup
 * keeps the gift, fills the icon and text by way of GiftRow and drops any highlight. Claim works
 * on whatever gift Setup stored last and does nothing when there is none. OnCreated records the
 * icon's position and the resting background colour, which the highlight and the claim read later.
 */
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>One reward slot of the ad-rewards panel: the gift's icon and text, and a highlighted look.</summary>
public sealed class UIEAdRewardEntry : MBWithLog
{
    // Authored.
    internal Image? _mainPI;
    internal Image? _rewardIcon;
    internal Label? _rewardDescriptionText;
    internal SceneObject? _highlightedGo;
    internal Color _highlightedBackgroundColor = Color.White;

    private RectTransform? _rewardIconRt;
    private Color _notHighlightedBackgroundColor;
    private GiftBase? _giftData;

    public GiftBase? Gift => _giftData;

    public bool IsHighlighted => _highlightedGo?.ActiveSelf == true;

    public void Setup(GiftBase gift)
    {
        _giftData = gift;
        GiftRow.Show(_rewardIcon, _rewardDescriptionText, gift);
        SetHighlighted(false);
    }

    public void SetHighlighted(bool highlighted)
    {
        _highlightedGo?.SetActive(highlighted);
        if (_mainPI != null)
        {
            _mainPI.Color = highlighted ? _highlightedBackgroundColor : _notHighlightedBackgroundColor;
        }
    }

    /// <summary>The gift's icons fly from the slot, and the gift is granted once they have arrived.</summary>
    public void Claim() => ClaimRoutine().RunParallel();

    protected override void OnCreated()
    {
        _rewardIconRt = _rewardIcon?.RectTransform ?? SceneObject.RectTransform;
        // Taken before a highlight recolours the image: SetHighlighted(false) restores this value,
        // so a later reading could store the highlighted colour as the resting one.
        _notHighlightedBackgroundColor = _mainPI?.Color ?? Color.White;
    }

    private async Task ClaimRoutine()
    {
        // The local keeps the grant on the gift whose icons fly, even if Setup puts another gift
        // in the slot during the delay.
        var gift = _giftData;
        if (gift == null)
        {
            return;
        }

        var fx = Managers.Resolve<MGiftFxSpawn>();
        if (fx != null && _rewardIconRt != null)
        {
            fx.SpawnGiftFx(gift.Type, _rewardIconRt).RunParallel();
        }

        Sound.PlaySound(SoundTypes.GiftReceived);
        // Without the effects manager the delay is 0, and the gift is still granted.
        await GameTask.Delay(fx?.AnimationDuration ?? 0f, TimeKind.Scaled);
        gift.Grant(string.Empty);
    }
}
