using Engine.Scenes;
using Halvern.UI;
using Orlick.Core.Extensions;
using R3;

namespace Halvern.Systems;

/// <summary>
/// The gacha tutorial: from the bottom bar's inventory button to the free spin, the tutorial chest, the
/// inventory tab, the first item and its upgrade button. It follows what the screens show and ends only when
/// the first item upgrade sets its flag; a player who wanders is brought back by the same rules.
/// </summary>
public sealed partial class STutorial
{
    private void BindGachaTutorial()
    {
        var data = _mData!;
        var bar = _uipBottomPanels;
        var inventory = _uiwInventory;
        var itemPopup = _uipGachaItemPopup;
        var chest = _uipGachaCrateOpening;
        if (data.GachaTutorialCompleted.Value || _uipFinger == null || bar == null || inventory == null || itemPopup == null || chest == null)
        {
            return;
        }

        var run = new GachaRun(NewStage(), new CompositeDisposable(), new CompositeDisposable(), new CompositeDisposable(), new CompositeDisposable());
        var inventoryUnlockLevel = _mConfig!.Core.InventoryUnlockLevel;

        // Every time the bar is open at the unlock level, also when it opens again or the level changes meanwhile.
        data.TotalLevelsGained
            .Select(inventoryUnlockLevel, static (levels, unlock) => levels >= unlock)
            .CombineLatest(bar.IsOpen, static (unlocked, open) => unlocked && open)
            .Where(static ready => ready)
            .Subscribe((System: this, Run: run), static (_, s) =>
            {
                s.System.HideFinger(withAnimation: false);
                s.Run.InventoryButtonClick.Clear();
                if (s.System._uipBottomPanels!.InventoryButtonRt is { } button)
                {
                    s.System.StartTapOnButtonTutor(button, s.Run.InventoryButtonClick, s.Run);
                }
            })
            .AddTo(run.TutorStage);

        Observable.CombineLatest(
                inventory.IsOpen,
                itemPopup.IsOpen,
                chest.IsOpen,
                inventory.SelectedTab,
                inventory.IsSlotSpinInProgress ?? Observable.Return(false),
                static (open, popupOpen, chestOpen, tab, spinning) => open && !popupOpen && !chestOpen && !spinning ? tab : (InventoryWindowTab?)null)
            .Where(static tab => tab.HasValue)
            .Subscribe((System: this, Run: run), static (tab, s) => s.System.PointInsideInventory(tab!.Value, s.Run))
            .AddTo(run.TutorStage);

        inventory.IsSlotSpinInProgress?
            .Where(static spinning => spinning)
            .Subscribe((System: this, Run: run), static (_, s) =>
            {
                s.Run.CaseOpen.Clear();
                s.System.HideFinger();
            })
            .AddTo(run.TutorStage);
        inventory.IsOpen
            .Where(static open => !open)
            .Subscribe(run, static (_, r) =>
            {
                r.CaseOpen.Clear();
                r.ItemPopupOpen.Clear();
                r.ItemUpgrade.Clear();
            })
            .AddTo(run.TutorStage);
        chest.IsOpen
            .Where(static open => open)
            .Subscribe((System: this, Run: run), static (_, s) =>
            {
                s.Run.CaseOpen.Clear();
                if (s.System._uiwInventory!.IsOpen.Value)
                {
                    s.System.HideFinger();
                }
            })
            .AddTo(run.TutorStage);
        itemPopup.IsOpen
            .Where(static open => !open)
            .Subscribe(run, static (_, r) => r.ItemUpgrade.Clear())
            .AddTo(run.TutorStage);
        data.GachaTutorialCompleted
            .Where(static done => done)
            .Take(1)
            .Subscribe((System: this, Run: run), static (_, s) =>
            {
                s.System.HideFinger();
                s.Run.TutorStage.Clear();
            })
            .AddTo(run.TutorStage);
    }

    /// <summary>Before the tutorial chest: the spin button on the slots tab, the slots tab from the other; after it, the first item, or the inventory tab from the slots.</summary>
    private void PointInsideInventory(InventoryWindowTab tab, GachaRun run)
    {
        run.InventoryButtonClick.Clear();
        run.CaseOpen.Clear();
        HideFinger(withAnimation: false);
        var inventory = _uiwInventory!;
        RectTransform? target;
        if (_mData!.GachaTutorialCaseOpened.Value)
        {
            if (tab == InventoryWindowTab.Inventory)
            {
                BindItemPopupOpenTutor(run);
                return;
            }

            run.ItemPopupOpen.Clear();
            run.ItemUpgrade.Clear();
            target = inventory.InventoryTabButtonRt;
        }
        else
        {
            target = tab == InventoryWindowTab.Slots ? inventory.CaseOpenTutorFingerPosRt : inventory.SlotsTabButtonRt;
        }

        if (target != null)
        {
            StartTapOnButtonTutor(target, run.CaseOpen, run);
        }
    }

    private void BindItemPopupOpenTutor(GachaRun run)
    {
        run.ItemPopupOpen.Clear();
        run.ItemUpgrade.Clear();
        if (_uiwInventory!.FirstOpenedItemCardRt is { } card)
        {
            StartTapOnButtonTutor(card, run.ItemPopupOpen, run);
        }

        _uipGachaItemPopup!.IsOpen
            .Where(static open => open)
            .Take(1)
            .Subscribe((System: this, Run: run), static (_, s) =>
            {
                s.Run.ItemPopupOpen.Clear();
                s.System.HideFinger(withAnimation: false);
                if (s.System._uipGachaItemPopup!.TutorFingerPosRt is { } upgrade)
                {
                    s.System.StartTapOnButtonTutor(upgrade, s.Run.ItemUpgrade, s.Run);
                }
            })
            .AddTo(run.ItemPopupOpen, run.TutorStage);
    }

    /// <summary>The gacha tutorial's pointer: the finger hidden at once, then the tap pulse, followed from the next frame.</summary>
    private void StartTapOnButtonTutor(RectTransform tapTargetRt, CompositeDisposable dedicatedDisposable, GachaRun run)
    {
        HideFinger(withAnimation: false);
        TapPulse(tapTargetRt, 0.7f, PulseFollow.NextFrame).AddTo(dedicatedDisposable, run.TutorStage);
    }

    /// <summary>The stage sets of one binding of the gacha tutorial.</summary>
    private sealed record GachaRun(
        CompositeDisposable TutorStage,
        CompositeDisposable InventoryButtonClick,
        CompositeDisposable CaseOpen,
        CompositeDisposable ItemPopupOpen,
        CompositeDisposable ItemUpgrade);
}
