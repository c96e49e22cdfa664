/*
 * Checks the item popup in a started game: what it shows for a given item, and what taps on its
 * buttons do to the stored data. Each test builds its own ItemsGame, prepares the item's saved
 * record or its config first, then opens the popup and steps the host before reading any text or
 * button state. Taps go through the game's input, so the buttons' own handlers do the work and the
 * assertions read the result from both the popup and MData. Disposing the game frees the
 * process-wide host for the next test.
 */
using Engine.Audio;
using Halvern.UI;
using static Halvern.Configs.GachaItemType;

namespace Halvern.Tests.Game.UI.Features;

public class ItemPopupTests
{
    [Fact]
    public void Short_cards_show_in_the_warning_colour_and_the_greyed_button_shakes_the_count_without_upgrading()
    {
        using var game = new ItemsGame();
        (game.Data.GachaSD.ItemsData[3].Level, game.Data.GachaSD.ItemsData[3].AvailableCardsCount) = (3, 2);

        game.ItemPopup.OpenForItem(Item3);
        game.Host.Step();

        var popup = game.ItemPopup;
        // Going from level 3 to 4 costs six cards. With two held, only the held count is wrapped
        // in the colour tag, not the cost after the slash.
        Assert.Equal("<color=#E53E3EFF>2</color>/6", popup._toUpgradeCardsCostText!.Text);
        Assert.True(popup._upgradeButtonUnavailableGo!.ActiveSelf);
        Assert.False(popup._upgradeButtonAvailableGo!.ActiveSelf);
        // The resting position is read before the tap, since the shake moves the text itself and
        // would spoil a later reading.
        var rest = popup._toUpgradeCardsCostText.SceneObject.RectTransform!.AnchoredPosition;
        game.TapUi(popup.UpgradeUnavailableButton!.SceneObject.RectTransform!);
        game.Host.Step();
        Assert.NotEqual(rest, popup._toUpgradeCardsCostText.SceneObject.RectTransform!.AnchoredPosition);
        // After 0.6 s the shake must be over and the text back at its starting point, so that
        // repeated taps do not push it away.
        game.Host.Run(0.6);
        Assert.Equal(rest, popup._toUpgradeCardsCostText.SceneObject.RectTransform!.AnchoredPosition);
        Assert.Equal((3, 2), (game.Data.GachaSD.ItemsData[3].Level, game.Data.GachaSD.ItemsData[3].AvailableCardsCount));
    }

    [Fact]
    public void An_upgrade_from_full_cards_raises_the_level_pulses_the_texts_and_rows_and_plays_the_upgrade_sound()
    {
        using var game = new ItemsGame();
        (game.Data.GachaSD.ItemsData[5].Level, game.Data.GachaSD.ItemsData[5].AvailableCardsCount) = (3, 6);
        var popup = game.ItemPopup;
        popup.OpenForItem(Item5);
        game.Host.Step();
        Assert.Equal("6/6", popup._toUpgradeCardsCostText!.Text);
        Assert.Equal("Level 3", popup._itemLevelText!.Text);

        game.TapUi(popup.UpgradeButton!.SceneObject.RectTransform!);
        // Four frames are enough for the level and the texts to change, yet few enough that the
        // pulses still run. A longer run could let the scales settle before they are read below.
        game.Host.Step(4);

        Assert.Equal((4, 0), (game.Data.GachaSD.ItemsData[5].Level, game.Data.GachaSD.ItemsData[5].AvailableCardsCount));
        Assert.Equal("Level 4", popup._itemLevelText.Text);
        // The upgrade spends all six cards, 6 - 6 = 0, and the cost moves on to the eight that
        // level 4 asks. Zero of eight is short again, so the warning colour returns.
        Assert.Equal("<color=#E53E3EFF>0</color>/8", popup._toUpgradeCardsCostText.Text);
        Assert.True(popup._itemIconImage!.SceneObject.RectTransform!.LocalScale.X > 1f);
        Assert.True(popup._itemLevelText.SceneObject.RectTransform!.LocalScale.X > 1f);
        Assert.True(popup._speedUpgradeStatInfo!.SceneObject.RectTransform!.LocalScale.X > 1f);
        // The upgrade sets the tutorial flag even though this test never walked through the
        // tutorial.
        Assert.True(game.Data.GachaTutorialCompleted.Value);
        Assert.Contains(((RecordingAudioOutput)game.Host.Host.Audio).History, p => p.Clip.Name == "upgraded_stats");
    }

    /// <summary>
    /// A row shows the boost per level times the level: 5 at level 2 gives +10% and then 15%, while
    /// 2.5 at level 1 gives +2.5% and then +5%, with no decimals on a whole number.
    /// </summary>
    [Theory]
    [InlineData(5f, 2, "Level 2", "+10%", "Level 3", "+15%")]
    [InlineData(2.5f, 1, "Level 1", "+2.5%", "Level 2", "+5%")]
    public void A_speed_only_item_shows_only_its_speed_row_with_the_shown_values_of_this_level_and_the_next(float shown, int level, string current, string currentValue, string next, string nextValue)
    {
        using var game = new ItemsGame();
        var item = game.Config.Gacha.ItemsParameters[Item1];
        (item.HasSpeedBoost, item.HasIncomeBoost, item.HasExperienceBoost, item.ShowedSpeedBoostPerLevel) = (true, false, false, shown);
        game.Data.GachaSD.ItemsData[1].Level = level;

        game.ItemPopup.OpenForItem(Item1);
        game.Host.Step();

        var popup = game.ItemPopup;
        Assert.Equal([true, false, false], new[] { popup._speedUpgradeStatInfo!, popup._incomeUpgradeStatInfo!, popup._experienceUpgradeStatInfo! }.Select(r => r.SceneObject.ActiveSelf));
        var row = popup._speedUpgradeStatInfo!;
        Assert.Equal([current, currentValue, next, nextValue], new[] { row.CurrentLevelText!.Text, row.CurrentLevelStatValueText!.Text, row.NextLevelText!.Text, row.NextLevelStatValueText!.Text });
        Assert.Equal(UiTexts.Text(item.Name), popup._itemNameText!.Text);
        Assert.Equal(UiTexts.Text(game.Config.Gacha.ItemsRaritiesParameters[item.Rarity].Name), popup._gradePlateText!.Text);
        // A text lookup that returned its key unchanged would still pass the name check above, so
        // the shown name must also differ from the raw key.
        Assert.NotEqual(item.Name, popup._itemNameText.Text);
    }

    [Fact]
    public void Opening_clears_the_new_mark_and_a_second_opening_while_open_is_ignored()
    {
        using var game = new ItemsGame();
        game.Items.ReceiveItemCards([Item7]);
        Assert.True(game.Data.GachaSD.ItemsData[7].IsNew);

        game.ItemPopup.OpenForItem(Item7);
        game.Host.Step();
        // Item2 is asked for while Item7 is still shown. The popup must keep Item7, which
        // OpenedForItem confirms below.
        game.ItemPopup.OpenForItem(Item2);
        game.Host.Step();

        Assert.False(game.Data.GachaSD.ItemsData[7].IsNew);
        Assert.Equal(Item7, game.ItemPopup.OpenedForItem);
        game.TapUi(game.ItemPopup.CloseButton!.SceneObject.RectTransform!);
        game.Host.Step(3);
        Assert.False(game.ItemPopup.IsOpen.Value);
    }
}
