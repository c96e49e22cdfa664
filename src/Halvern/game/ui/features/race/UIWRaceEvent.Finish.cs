using Engine.Scenes;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// The results of a finished race and its finish: the player's place rewards are granted one by one, each
/// recorded in the race record as it is granted, and only then is the event ended. A game closed half-way
/// through the rewards finds the race still waiting for its finish and grants only what is missing.
/// </summary>
public sealed partial class UIWRaceEvent
{
    private const int PODIUM_PLACES = 3;
    private const float AFTER_CHEST_GRANT_DELAY = 0.5f;
    private const float AFTER_CHEST_SCREEN_DELAY = 0.25f;

    private void SetupFinishedPart()
    {
        var racers = SaveData!.RacersData;
        var place = racers.Length > 0 ? racers[0].CurrentPlace : PODIUM_PLACES;
        _playerFinishedOnPodium = place < PODIUM_PLACES;
        var podium = _mRaceEvent!.GetPodiumRacers();
        for (var row = 0; row < _finishedPodiumEntries.Count; row++)
        {
            var entry = _finishedPodiumEntries[row];
            if (row < PODIUM_PLACES)
            {
                entry.SceneObject.SetActive(row < podium.Count);
                if (row < podium.Count)
                {
                    entry.Setup(podium[row].Name, podium[row].CurrentPoints, isPlayer: row == place);
                }
            }
            else
            {
                entry.SceneObject.SetActive(!_playerFinishedOnPodium && racers.Length > 0);
                if (!_playerFinishedOnPodium && racers.Length > 0)
                {
                    entry.Setup(racers[0].Name, racers[0].CurrentPoints, isPlayer: true);
                }
            }
        }

        if (_finishButtonText != null)
        {
            _finishButtonText.Text = UiTexts.Text(_playerFinishedOnPodium ? UiTexts.CLAIM : UiTexts.CLOSE);
        }

        if (_topLineFinishedText != null)
        {
            _topLineFinishedText.Text = (_playerFinishedOnPodium ? _finishedOnPodiumString : _finishedNotOnPodiumString).Text;
        }

        _rewardsLineGo?.SetActive(_playerFinishedOnPodium);
        _finishButtonViewPart?.InstantSetActive(true);
        _playerRewardsList = _playerFinishedOnPodium ? PlaceRewards(place) : [];
        _rewardGiftsList?.Setup(_playerRewardsList);
        for (var i = 0; i < _dedicatedRewardsOnPodiumWhenOne.Count; i++)
        {
            _dedicatedRewardsOnPodiumWhenOne[i].SceneObject.SetActive(i == place);
        }

        if (_playerFinishedOnPodium && place < _dedicatedRewardsOnPodiumWhenOne.Count)
        {
            _dedicatedRewardsOnPodiumWhenOne[place].Init(_playerRewardsList, ButtonsBindingsDisposables);
        }

        _finishButton?.Clicked.Take(1)
            .Subscribe(this, static (_, window) => window.Finish().RunParallel())
            .AddTo(ButtonsBindingsDisposables);
    }

    /// <summary>Once only: the bindings go before anything is granted.</summary>
    private async Task Finish()
    {
        _finishButtonViewPart?.SmoothSetActive(false);
        ButtonsBindingsDisposables.Clear();
        ShowtimeDisposables.Clear();
        if (_playerFinishedOnPodium)
        {
            await GrantRewards();
        }

        _mRaceEvent?.FinishEvent.Execute(Unit.Default);
        BackToMap().RunParallel();
    }

    /// <summary>Money and the like fly half a flight apart, then each chest waits for its own screen; chests come last.</summary>
    private async Task GrantRewards()
    {
        Sound.PlaySound(SoundTypes.GiftReceived);
        var fx = _mGiftFx;
        var anyFlight = false;
        for (var i = 0; i < _playerRewardsList.Count; i++)
        {
            var gift = _playerRewardsList[i];
            if (gift.Type == GiftType.GachaChest || IsGranted(i))
            {
                continue;
            }

            if (fx != null && MGiftFxSpawn.HasAnimationForGiftType(gift.Type))
            {
                fx.SpawnGiftFx(gift.Type, IconOf(i)).RunParallel();
                anyFlight = true;
                await GameTask.Delay(fx.AnimationDuration / 2f, TimeKind.Scaled);
            }

            Grant(i);
        }

        if (anyFlight)
        {
            await GameTask.Delay(fx!.AnimationDuration / 2f, TimeKind.Scaled);
        }

        for (var i = 0; i < _playerRewardsList.Count; i++)
        {
            if (_playerRewardsList[i].Type != GiftType.GachaChest || IsGranted(i))
            {
                continue;
            }

            Grant(i);
            await GameTask.Delay(AFTER_CHEST_GRANT_DELAY, TimeKind.Scaled);
            await GameTask.NextFrame();
            var items = Managers.Resolve<MGachaItems>();
            await GameTask.WaitUntil(() => items?.ChestOpeningIsAtLeastPartiallyOpen.CurrentValue != true);
            await GameTask.NextFrame();
            await GameTask.Delay(AFTER_CHEST_SCREEN_DELAY, TimeKind.Scaled);
        }
    }

    private bool IsGranted(int index) => (SaveData!.GrantedRewardsMask & (1 << index)) != 0;

    /// <summary>
    /// Granted, then stored at once with the continent's money and the record that says so: a restart
    /// neither grants it again nor finds it lost.
    /// </summary>
    private void Grant(int index)
    {
        _playerRewardsList[index].Grant(REWARDS_SOURCE);
        SaveData!.GrantedRewardsMask |= 1 << index;
        _mData!.SaveContinentData();
        _mData.SaveRaceEventData();
    }

    /// <summary>The gift's icon in the rewards line, or the line itself past its views.</summary>
    private RectTransform IconOf(int index) =>
        _rewardGiftsList != null && index < _rewardGiftsList.GiftViewsCount ? _rewardGiftsList.GetGiftIconRt(index)
            : (_rewardsLineGo ?? SceneObject).RectTransform!;
}
