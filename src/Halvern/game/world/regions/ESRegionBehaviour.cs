/*
 * Keeps a region's Unlocked flag in step with its saved entry. Registration copies the saved flag
 * into the region, then wires the unlock button and a watch on the flag. A tap pays the keys,
 * writes the entry and sets the flag, and the watch passes the change on to the areas.
 * Registration needs the managers from OnSystemEnable and leaves the region unwired without them.
 */
using Engine.Input;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Interfaces;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Restores each region's unlocked flag from the continent record, opens a region for keys when its button
/// is tapped, and has the areas of a region that opens look at their state again.
/// </summary>
[OnEntitiesWithComponents(typeof(CRegion))]
public sealed class ESRegionBehaviour : OnEntitySystem
{
    private MData? _mData;
    private MMeta? _mMeta;
    private MSound? _mSound;

    protected override async Task OnSystemEnable()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mSound = await Managers.ResolveAsync<MSound>();
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var region = entity.EComponent<CRegion>();
        if (region == null || _mData == null || _mMeta == null)
        {
            return;
        }

        var entry = Entry(region);
        if (entry == null)
        {
            ELogError($"Region {region.UniqueID} has no entry in the record of continent {_mData.CCData.ContinentId}; it stays locked.", region);
        }

        region.Unlocked.Value = entry?.Unlocked ?? false;
        region.UnlockButton?.UnlockForMoneyButton?.SetTrigger(UiEventKind.Click, _ =>
        {
            UIM.HideAllPanelsOfType<IInGamePopup>();
            UnlockForKeys(region);
        });
        // Subscribing delivers the value just restored, and Skip(1) drops it, so only a later
        // change makes the areas update.
        region.Unlocked.Skip(1).Subscribe(region, static (_, r) =>
        {
            foreach (var country in r.ChildCountries)
            {
                foreach (var area in country.ChildAreas)
                {
                    area.UpdateState.Execute(Unit.Default);
                }
            }
        }).AddToEntityDisposable(this, entity);
    }

    /// <summary>
    /// The click trigger is not among the entity's disposables as the flag watch is, so it has to
    /// be taken off here.
    /// </summary>
    protected override void OnEntityUnregistered(Entity entity) =>
        entity.EComponent<CRegion>()?.UnlockButton?.UnlockForMoneyButton?.ResetTriggers();

    private RegionSaveData? Entry(CRegion region)
    {
        // UniqueID is the index into the array: with 4 entries, ids 0 to 3 find theirs, while -1
        // or 4 gives null.
        var entries = _mData!.CCData.RegionsData;
        return entries != null && region.UniqueID >= 0 && region.UniqueID < entries.Length ? entries[region.UniqueID] : null;
    }

    private void UnlockForKeys(CRegion region)
    {
        var record = _mData!.CCData;
        var entry = Entry(region);
        // Holding exactly the price is enough: 3 keys against a price of 3 leaves 0. A refused tap
        // spends nothing and plays no sound.
        if (entry == null || record.Keys < region.KeysToUnlock)
        {
            return;
        }

        _mSound?.PlaySound(SoundTypes.RegionUnlocked);
        Vibrations.PlayVibration(VibrationsTypes.UIButtonClick);
        record.Keys -= region.KeysToUnlock;

        // The record first: the areas read their region's flag from it when they look again.
        entry.Unlocked = true;
        region.Unlocked.Value = true;
        Managers.Resolve<MAchievements>()?.RegionUnlocked.Execute(Unit.Default);
    }
}
