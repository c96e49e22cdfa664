/*
 * Drives the look of a region's unlock button from two streams: the region's Unlocked flag and the
 * player's key count. The flag decides whether the button shows at all; while it is locked, a
 * second subscription compares the keys with the price. Opening the region ends that second
 * subscription.
 */
using System.Globalization;
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Systems;

/// <summary>Shows a locked region's unlock button with its key price, in its enough-keys or not-enough look, and hides it once the region is open.</summary>
[OnEntitiesWithComponents(typeof(CRegion))]
public sealed class ESRegionView : OnEntitySystem
{
    private MMeta? _mMeta;

    protected override async Task OnSystemEnable() => _mMeta = await Managers.ResolveAsync<MMeta>();

    protected override void OnEntityRegistered(Entity entity)
    {
        var region = entity.EComponent<CRegion>();
        if (region == null || _mMeta == null)
        {
            return;
        }

        // The labels are filled once, at registration, while the comparison with the keys reads
        // KeysToUnlock anew at each change.
        var price = region.KeysToUnlock.ToString(CultureInfo.InvariantCulture);
        if (region.UnlockButton is { } button)
        {
            if (button.EnoughCostLabel != null)
            {
                button.EnoughCostLabel.Text = price;
            }

            if (button.NotEnoughCostLabel != null)
            {
                button.NotEnoughCostLabel.Text = price;
            }
        }

        // The current flag arrives on subscribing, so this also sets the button's first look.
        region.Unlocked.Subscribe((this, entity, region), static (unlocked, s) =>
        {
            if (unlocked)
            {
                SetUnlocked(s.region);
            }
            else
            {
                s.Item1.SetCanUnlock(s.entity, s.region);
            }
        }).AddToEntityDisposable(this, entity);
    }

    private void SetCanUnlock(Entity entity, CRegion region)
    {
        var button = region.UnlockButton;
        if (button == null)
        {
            return;
        }

        button.SceneObject.SetActive(true);
        button.UnlockForMoneyGO?.SetActive(true);
        // Only a change of the answer passes. At a price of 3, keys going 1, 2, 3, 4 switch the
        // look twice: to not enough at 1 and to enough at 3.
        var looks = _mMeta!.CCKeysRx.Select(region, static (keys, r) => keys >= r.KeysToUnlock).DistinctUntilChanged().Subscribe(button, static (enough, b) =>
        {
            b.EnoughButtonObject?.SetActive(enough);
            b.NotEnoughButtonObject?.SetActive(!enough);
        });
        // Held in two places: opening the region clears the first, and the entity's own
        // disposables cover a region that leaves while still locked.
        region.ButtonDisposable.Add(looks);
        AddToEntityDisposable(entity, looks);
    }

    private static void SetUnlocked(CRegion region)
    {
        region.ButtonDisposable.Clear();
        region.UnlockButton?.SceneObject.SetActive(false);
    }
}
