/*
 * Plays the merge popup through MergeGame: a test seeds the stored record in the constructor
 * callback, opens the popup, acts by Buy, Drag or taps, and compares the stored board with the
 * tokens on screen. In the board array -1 is an empty cell and any other number is a level counted
 * from 0, while the labels show that level plus one. Seeding has to come before Open, since the
 * tokens and the price are read from the record. The purchase counter in the record decides the
 * spawn level and whether a car is free, so several tests preset it.
 */
using System.Numerics;
using Engine;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.UI.Hud;

/// <summary>The vehicle merge popup on the started game: buying, the spawn levels, merging and moving tokens, the buttons and the stored board.</summary>
public sealed class VehicleMergePopupTests
{
    /// <summary>
    /// The highest level, counted from 0. Two tokens of it do not merge, and a stored level above
    /// it is shown as this one.
    /// </summary>
    private const int Top = 9;

    [Fact]
    public void The_first_car_is_free_it_lands_at_the_first_level_and_the_next_one_costs_money()
    {
        // With no money the first purchase can succeed only by being free, and the second price
        // must then turn the buy button into the not-enough one.
        using var merge = new MergeGame(record => record.Money = 0);
        merge.Open();
        Assert.Equal("FREE", merge.Cars.SpawnCostText);
        Assert.True(merge.Cars.SpawnButton!.SceneObject.ActiveSelf);
        Assert.False(merge.Cars.NotEnoughButton!.SceneObject.ActiveSelf);

        merge.Buy();
        var token = Assert.Single(merge.Cars.MergeVehicles);
        Assert.Equal(0, token.Level);
        Assert.Equal("1", token._levelText!.Text);
        Assert.Equal(0, merge.Board[token.BoardPosIndex]);
        Assert.Equal(1, merge.Hud.Data.CCData.CarsMergeSpawnedCount);
        Assert.True(merge.Cars.CurrentCost > 0);
        Assert.Equal(UtilityCalculations.FormatDoubleShort(merge.Cars.CurrentCost), merge.Cars.SpawnCostText);
        Assert.False(merge.Cars.SpawnButton.SceneObject.ActiveSelf);
        Assert.True(merge.Cars.NotEnoughButton.SceneObject.ActiveSelf);
        Assert.Equal(0, merge.Hud.Data.CCData.Money);
    }

    [Fact]
    public void Seven_purchases_make_a_spawn_level_the_bar_filling_by_sevenths_and_the_seventh_car_lands_a_level_up()
    {
        using var merge = new MergeGame(record => record.Money = 1e12);
        merge.Open();
        var fill = merge.Cars._carSpawnLevelProgress!;
        // The bar runs one ahead of the purchases, as (count + 1) / 7: none gives 1/7 and five
        // give 6/7. The sixth reaches 7/7, which raises the spawn level and empties the bar to 0.
        Assert.Equal(1f / 7, fill.FillAmount, 5);
        Assert.Equal("1", merge.Cars._currentCarSpawnLevelText!.Text);
        Assert.Equal("2", merge.Cars._nextCarSpawnLevelText!.Text);

        for (var i = 0; i < 5; i++)
        {
            merge.Buy();
        }

        Assert.Equal(6f / 7, fill.FillAmount, 5);
        merge.Buy();
        Assert.Equal(0f, fill.FillAmount);
        Assert.Equal(1, merge.Cars.MinSpawnLevel);
        Assert.Equal("2", merge.Cars._currentCarSpawnLevelText.Text);
        Assert.Equal("3", merge.Cars._nextCarSpawnLevelText.Text);

        // Six tokens of the old level pair up, so none was promoted.
        Assert.Equal(6, merge.Board.Count(c => c == 0));
        // The seventh car is the first bought after the rise, so it lands at level 1. The newest
        // token is the last in MergeVehicles.
        merge.Buy();
        Assert.Equal(1, merge.Board.Count(c => c == 1));
        Assert.Equal(1, merge.Cars.MergeVehicles[^1].Level);
    }

    [Fact]
    public void When_the_spawn_level_rises_over_an_odd_number_of_old_level_tokens_the_first_of_them_goes_up_a_level()
    {
        using var merge = new MergeGame(record =>
        {
            record.Money = 1e12;
            // Five purchases are already counted, so the next one is the sixth and raises the
            // spawn level. The bought car still lands at level 0 and makes three old tokens, an
            // odd number. The one in cell 1 comes first in board order and goes up; the other two
            // stay as a pair. The token count of three shows that nothing was merged away.
            record.CarsMergeSpawnedCount = 5;
            record.CarsMergeFieldState = [-1, 0, -1, -1, 0, -1, -1, -1, -1];
        });
        merge.Open();

        merge.Buy();
        Assert.Equal(1, merge.Board[1]);
        Assert.Equal(2, merge.Board.Count(c => c == 0));
        Assert.Equal(1, merge.On(1).Level);
        Assert.Equal(3, merge.Cars.MergeVehicles.Count);
    }

    [Fact]
    public void Two_tokens_of_a_level_make_one_of_the_next_and_only_a_new_highest_level_is_reported_and_unlocks_a_grade()
    {
        using var merge = new MergeGame(record =>
        {
            // The record level starts at 1, below the tokens on the board, so the first merge to
            // level 3 is a new highest. The second merge makes another level 3 and must raise only
            // the merge count, not the unlock or the metric.
            record.CarsCurrentLevel = 1;
            record.CarsMergeFieldState = [2, 2, -1, -1, 2, 2, -1, -1, -1];
        });
        var missions = Managers.Resolve<MMissions>()!;
        var (merged, unlocked) = (0, 0);
        // Both subscriptions begin before the popup opens, so the counts cover all that happens in
        // it; they are disposed when the test ends.
        using var a = missions.CarsMerged.Subscribe(_ => merged++);
        using var b = missions.CarGradeUnlocked.Subscribe(_ => unlocked++);
        merge.Open();

        merge.Drag(0, merge.CellOnScreen(1));
        Assert.Equal(-1, merge.Board[0]);
        Assert.Equal(3, merge.Board[1]);
        Assert.Equal(3, merge.Hud.Data.CCData.CarsCurrentLevel);
        Assert.Equal(3, merge.On(1).Level);
        Assert.Equal(3, merge.Cars.MergeVehicles.Count);
        Assert.Equal((1, 1, 1), (merged, unlocked, Reported(merge)));
        // The labels are read after two more steps, while the board and the record are already
        // right straight after the drag.
        merge.Host.Step(2);
        Assert.Equal("4", merge.Cars._currentLevelText!.Text);
        Assert.Equal("+30%", merge.Cars._incomeIncreaseText!.Text);

        merge.Drag(4, merge.CellOnScreen(5));
        Assert.Equal(3, merge.Board[5]);
        Assert.Equal(3, merge.Hud.Data.CCData.CarsCurrentLevel);
        Assert.Equal((2, 1, 1), (merged, unlocked, Reported(merge)));
    }

    /// <summary>
    /// The rows cover two tokens of the top level, two of different levels, a move to an empty
    /// cell, and a drop outside the board. Only the third changes the board.
    /// </summary>
    [Theory]
    [InlineData("9,9,-1", 1, "9,9,-1")]
    [InlineData("3,4,-1", 1, "3,4,-1")]
    [InlineData("3,-1,-1", 2, "-1,-1,3")]
    [InlineData("3,-1,-1", -1, "3,-1,-1")]
    public void A_drop_moves_the_token_to_an_empty_cell_and_otherwise_snaps_it_back(string board, int target, string after)
    {
        // The rows describe the first three cells; six empty ones complete the board of nine.
        using var merge = new MergeGame(record => record.CarsMergeFieldState = [.. Cells(board), -1, -1, -1, -1, -1, -1]);
        merge.Open();

        // A target of -1 is a drop far from every cell, between the board and the buy button.
        var to = target >= 0 ? merge.CellOnScreen(target) : merge.CellOnScreen(7) - new Vector2(0, 200);
        merge.Drag(0, to);

        Assert.Equal(Cells(after), merge.Board.Take(3));
        // The dragged token is looked up by where its level stands in the expected board: for
        // "-1,-1,3" the 3 is at index 2, so the token of cell 2 is checked.
        var token = merge.Cars.MergeVehicles.First(v => v.BoardPosIndex == Array.IndexOf(Cells(after), Cells(board)[0]));
        Assert.Equal(merge.Cars.Cells[token.BoardPosIndex].Position, token.Transform.Position);
        // Every cell must be back at the default colour, so no highlight from the drag stays
        // behind.
        Assert.All(merge.Cars.CellImages, image => Assert.Equal(merge.Cars._defaultColor, image!.Color));
    }

    [Fact]
    public void At_the_top_level_the_price_reads_maxed_and_only_the_not_enough_button_shows()
    {
        // The money is plentiful, so it is the reached top level and not the price that hides the
        // buy button.
        using var merge = new MergeGame(record => (record.CarsCurrentLevel, record.Money) = (Top, 1e12));
        merge.Open();

        Assert.Equal("MAXED", merge.Cars.SpawnCostText);
        Assert.False(merge.Cars.SpawnButton!.SceneObject.ActiveSelf);
        Assert.True(merge.Cars.NotEnoughButton!.SceneObject.ActiveSelf);
        Assert.False(merge.Cars.AdButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_full_board_hides_the_buy_and_ad_buttons_and_buys_nothing_for_money_or_an_ad()
    {
        using var merge = new MergeGame(record =>
        {
            record.Money = 1e12;
            record.CarsMergeSpawnedCount = 9;
            record.CarsMergeFieldState = [0, 0, 0, 0, 0, 0, 0, 0, 0];
        });
        merge.Open();
        Assert.False(merge.Cars.SpawnButton!.SceneObject.ActiveSelf);
        Assert.True(merge.Cars.NotEnoughButton!.SceneObject.ActiveSelf);
        Assert.False(merge.Cars.AdButton!.SceneObject.ActiveSelf);

        // Both calls go past the hidden buttons straight to the purchase and the claim, so the
        // refusal has to come from the code behind them. Money, counter and token count must all
        // stay as they were.
        merge.Cars.BuyVehicle(merge.Cars.CurrentCost);
        merge.Cars.AdButton.ClaimReward.Execute(Unit.Default);
        Assert.Equal(1e12, merge.Hud.Data.CCData.Money);
        Assert.Equal(9, merge.Hud.Data.CCData.CarsMergeSpawnedCount);
        Assert.Equal(9, merge.Cars.MergeVehicles.Count);
    }

    [Fact]
    public void The_tabs_switch_only_once_the_car_merge_tutorial_is_done()
    {
        using var merge = new MergeGame();
        merge.Hud.Data.CarMergeTutorialCompleted.Value = false;
        merge.Open();
        var planes = merge.Popup._planesTabButton!.SceneObject.RectTransform!;

        // The tab must ignore this tap while the tutorial is open. The same tap works below once
        // the flag is set, without reopening the popup.
        merge.Hud.Map.TapUi(planes);
        Assert.Equal(VehicleType.Car, merge.Popup.CurrentTabType);
        Assert.True(merge.Popup._carsTabSwitch!.SceneObject.ActiveSelf);
        Assert.False(merge.Popup._planesTabSwitch!.SceneObject.ActiveSelf);

        merge.Hud.Data.CarMergeTutorialCompleted.Value = true;
        merge.Hud.Map.TapUi(planes);
        Assert.Equal(VehicleType.Plane, merge.Popup.CurrentTabType);
        Assert.True(merge.Popup._planesTabSwitch.SceneObject.ActiveSelf);
        Assert.False(merge.Popup._carsTabSwitch.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Closing_during_a_fade_out_leaves_no_token_behind_and_reopening_shows_the_stored_board()
    {
        using var merge = new MergeGame(record => (record.Money, record.CarsMergeFieldState) = (1e12, [1, 1, -1, 0, -1, -1, -1, -1, -1]));
        merge.Open();
        // The popup is closed directly after the drop, with no step in between, so the merged
        // tokens are still fading. The stored board already holds the merge: cells 0 and 1 became
        // one level 2 in cell 1.
        merge.Hud.Map.DragScreen(MapDriver.ScreenOfUi(merge.On(0).SceneObject.RectTransform!), merge.CellOnScreen(1), moves: 8);
        merge.Close();
        merge.Host.Run(1);
        // Inactive tokens are left out of the search, so only a token that still shows would fail
        // this.
        Assert.Empty(merge.Cars._carsOrigin!.SceneObject.GetComponentsInChildren<UIEMergeVehicle>(includeInactive: false));

        merge.Open();
        // Sorting by cell makes the comparison independent of the order in which the tokens are
        // created again.
        Assert.Equal(new[] { (1, 2), (3, 0) }, merge.Cars.MergeVehicles.Select(v => (v.BoardPosIndex, v.Level)).OrderBy(p => p.BoardPosIndex));
        Assert.Equal(2, merge.Cars._carsOrigin.SceneObject.GetComponentsInChildren<UIEMergeVehicle>(includeInactive: false).Count());
    }

    [Fact]
    public void A_stored_cell_above_the_top_level_shows_as_the_top_level_with_a_warning_and_is_not_rewritten()
    {
        // Level 15 is above Top, so the token shows 9 while the record keeps 15; the clamp applies
        // to the display only.
        using var merge = new MergeGame(record => record.CarsMergeFieldState = [15, -1, -1, -1, -1, -1, -1, -1, -1]);
        merge.Open();

        Assert.Equal(Top, merge.On(0).Level);
        Assert.Equal(15, merge.Board[0]);
        Assert.Contains(merge.Host.Messages(LogLevel.Warning), m => m.Contains("holds level 15", StringComparison.Ordinal));
    }

    [Fact]
    public void Short_of_money_a_rewarded_ad_buys_a_token_and_both_tabs_share_one_allowance_of_ad_tokens()
    {
        // Three cars are already counted, so the next is not free, and with no money the ad is the
        // only way to get one.
        using var merge = new MergeGame(record => (record.Money, record.CarsCurrentLevel, record.CarsMergeSpawnedCount) = (0, 1, 3));
        merge.Hud.Data.CarMergeTutorialCompleted.Value = true;
        merge.Hud.SetRewardedReady(true);
        merge.Host.Services.AdMediation.ShowSeconds = 1;
        merge.Open();
        var ad = merge.Cars.AdButton!;
        Assert.True(ad.SceneObject.ActiveSelf);
        Assert.False(merge.Cars.SpawnButton!.SceneObject.ActiveSelf);
        Assert.False(merge.Cars.NotEnoughButton!.SceneObject.ActiveSelf);
        Assert.Equal(5, merge.Hud.Data.VehicleMergeAdButtonClaimsLeft.Value);
        // One claim is left out of the five, so a single ad uses up the allowance and its end can
        // be checked.
        merge.Hud.Data.VehicleMergeAdButtonClaimsLeft.Value = 1;

        // The last claim of a period begun just now: the allowance does not come back before it ends.
        merge.Hud.Data.VehicleMergeAdButtonResetDate.Value = GameClock.UtcNow;

        merge.Hud.Map.TapUi(ad.SceneObject.RectTransform!);
        // The ad itself lasts one second; the extra half second after it gives the claim time to
        // put the token on the board.
        merge.Host.RunUntil(() => !merge.Hud.Ads.AdInProgress.Value, maxSeconds: 4);
        merge.Host.Run(0.5);

        Assert.Equal(1, merge.Board.Count(c => c == 0));
        Assert.Equal(4, merge.Hud.Data.CCData.CarsMergeSpawnedCount);
        Assert.Equal(0, merge.Hud.Data.VehicleMergeAdButtonClaimsLeft.Value);
        // The claim was made on the cars tab, yet the planes tab's ad button is blocked too, which
        // shows that both read the same counter.
        Assert.False(ad.Interactable);
        Assert.False(merge.Popup.PlanesTab!.AdButton!.Interactable);
    }

    /// <summary>
    /// Counts the upgrade events sent so far in this game, so a value that stays the same between
    /// two merges means the second was not reported.
    /// </summary>
    private static int Reported(MergeGame merge) => merge.Host.Services.AppMetrics.Events.Count(e => e.Name == "cars_upgrade");

    private static int[] Cells(string board) => board.Split(',').Select(int.Parse).ToArray();
}
