/*
 * Checks how a rewarded ad button counts claims against a limit, refills them after a period and
 * shares the count between buttons of one placement. Bound and Make build a button by hand,
 * OnParentShowBegin binds it, and Claim plays one scripted ad through a tap. The button works on
 * the pair _resetDate and _claimsLeft, which tests fill before set-up and read afterwards. xUnit
 * creates the class anew for each test case, so the pair starts fresh each time, while the
 * counters registered per placement are static and are forgotten when a new host starts.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Services.Ads;
using Engine.UI;
using Halvern.Configs;
using Halvern.Tests.Game.UI.Hud;
using Halvern.UI;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.Tests.Game.UI.Shop;

/// <summary>The ad button with a claims limit shared per placement and kept in the player data.</summary>
public sealed class LimitedRewardButtonTests
{
    private const string Placement = "Limited test placement";
    private const int Max = 3;
    private const int Period = 3600;

    // The test placement's stored pair, as a fresh install holds it (never reset, no claims); every
    // pair of the player data belongs to a screen of the running game, which sets it up itself.
    private readonly ReactiveProperty<DateTime> _resetDate = new(DateTime.MinValue);
    /// <summary>
    /// With the minimum date, set-up refills this zero to the maximum. Tests that need a partial or
    /// out-of-range count to last through set-up also set _resetDate to the present.
    /// </summary>
    private readonly ReactiveProperty<int> _claimsLeft = new(0);

    [Fact]
    public void A_fresh_install_gets_the_full_claims_at_set_up_and_the_first_claim_from_full_starts_the_period()
    {
        using var game = new HudGame();
        var (button, _) = Bound(game);

        Assert.Equal(Max, _claimsLeft.Value);
        Assert.Equal("3 left", button._claimsLeftCounterText!.Text);
        Assert.True(button._claimsLeftCounterGo!.ActiveSelf);
        // At a full count no period is running, so there is nothing to count down.
        Assert.Equal(0, button.CooldownUntilReset.CurrentValue);

        // Read before the claim, because the ad itself takes game time; the tolerance of two
        // seconds below covers it.
        var start = GameClock.UtcNow;
        Claim(game, button);
        Assert.Equal(Max - 1, _claimsLeft.Value);
        Assert.Equal(start, _resetDate.Value, TimeSpan.FromSeconds(2));
        var periodStart = _resetDate.Value;

        game.Host.Wait(100);
        Claim(game, button);
        // Only the claim from full (3 to 2) sets the date. This one goes from 2 to 1 and must
        // leave it, or each claim would push the refill further away.
        Assert.Equal(periodStart, _resetDate.Value);
        Assert.Equal("1 left", button._claimsLeftCounterText.Text);
        // Of 3600 seconds 100 were waited, and up to 10 more are allowed for the ads, so 3490 to
        // 3500 remain.
        Assert.InRange(button.CooldownUntilReset.CurrentValue, Period - 110, Period - 100);

        // Another whole period on top of the 100 seconds passes the end for certain, and the short
        // run after it gives the button time to refill.
        game.Host.Wait(Period);
        game.Host.Run(1.1);
        Assert.Equal(Max, _claimsLeft.Value);
        // The refill restores the count but not the date: the next period begins with the next
        // claim from full.
        Assert.Equal(periodStart, _resetDate.Value);
        Assert.Equal(0, button.CooldownUntilReset.CurrentValue);
    }

    [Fact]
    public void The_last_claim_shows_the_cooldown_and_ignores_clicks_until_the_period_ends()
    {
        using var game = new HudGame();
        // One claim left in a period that began just now: set-up keeps the 1, and the next claim
        // brings it to 0.
        _claimsLeft.Value = 1;
        _resetDate.Value = GameClock.UtcNow;
        var (button, _) = Bound(game);
        var claimed = 0;
        using var _ = button.ClaimReward.Subscribe(_ => claimed++);

        Claim(game, button);
        // Gives the fading view switches time to finish before their active state is read.
        game.Host.Run(0.5);
        Assert.Equal(0, _claimsLeft.Value);
        Assert.False(button.IsClaimAvailable.CurrentValue);
        Assert.False(button.Interactable);
        Assert.False(button._availableView!.SceneObject.ActiveSelf);
        Assert.True(button._onCooldownView!.SceneObject.ActiveSelf);

        // Tapped directly and without a scripted ad, since Claim is for a tap that is expected to
        // start one.
        game.Map.TapUi(button.SceneObject.RectTransform!);
        game.Host.Run(1);
        Assert.Equal(1, claimed);
        Assert.Equal(0, _claimsLeft.Value);
    }

    /// <summary>
    /// With a maximum of 3, a stored -3 becomes 0 and a stored 9 becomes 3. The date of now keeps
    /// the period running, so the 0 is not refilled before it is read.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(9, Max)]
    public void A_stored_count_outside_the_limits_reads_as_the_nearest_bound(int stored, int expected)
    {
        using var game = new HudGame();
        _claimsLeft.Value = stored;
        _resetDate.Value = GameClock.UtcNow;
        Bound(game);

        // The corrected value is written back to the stored property, not just shown on the
        // button.
        Assert.Equal(expected, _claimsLeft.Value);
        Assert.Contains(game.Host.Messages(Engine.LogLevel.Warning), m => m.Contains($"were {stored}, outside 0…{Max}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_ad_counts_nothing()
    {
        using var game = new HudGame();
        // Starting from full makes the date check below count: a claim that was granted here would
        // start the period and move the date.
        _claimsLeft.Value = Max;
        var (button, _) = Bound(game);
        var before = _resetDate.Value;
        var claimed = 0;
        using var _ = button.ClaimReward.Subscribe(_ => claimed++);

        Claim(game, button, FakeShowOutcome.ClosedEarly);

        Assert.Equal(0, claimed);
        Assert.Equal(Max, _claimsLeft.Value);
        Assert.Equal(before, _resetDate.Value);
    }

    [Fact]
    public void A_cooldown_shows_the_total_hours()
    {
        using var game = new HudGame();
        _claimsLeft.Value = 1;
        // 90,061 seconds are 25 hours, 1 minute and 1 second. The length over a day shows that
        // hours run on past 24 instead of turning into days.
        var (button, _) = Bound(game, max: 1, period: 90_061);

        Claim(game, button);

        Assert.Equal(90_061, button.CooldownUntilReset.CurrentValue);
        Assert.Equal("25:01:01", button._cooldownTimerText!.Text);
    }

    [Fact]
    public void Registrations_share_the_largest_maximum_with_its_period_and_the_last_references()
    {
        // The registry is static, so a unique name keeps counters of other tests out of this one.
        var placement = "Shared " + Guid.NewGuid();
        var (date1, left1) = (new ReactiveProperty<DateTime>(), new ReactiveProperty<int>());
        var (date2, left2) = (new ReactiveProperty<DateTime>(), new ReactiveProperty<int>());
        var (date3, left3) = (new ReactiveProperty<DateTime>(), new ReactiveProperty<int>());

        var first = UIERewardButton.RegisterSharedClaimsState(placement, 2, 100, date1, left1);
        var second = UIERewardButton.RegisterSharedClaimsState(placement, 4, 400, date2, left2);
        // The second call finds the state of the first and raises it from 2 claims in 100 seconds
        // to 4 in 400, taking the new references as well.
        Assert.Same(first, second);
        Assert.Equal((4, 400), (second.MaxClaims, second.ClaimsResetDuration));
        Assert.Same(left2, second.ClaimsLeftDataRef);

        // A maximum of 3 is below the 4 already held, so both 4 and its period of 400 stay, yet
        // the data references still move to this latest caller.
        var third = UIERewardButton.RegisterSharedClaimsState(placement, 3, 50, date3, left3);
        Assert.Equal((4, 400), (third.MaxClaims, third.ClaimsResetDuration));
        Assert.Same(date3, third.LastResetDateDataRef);
        Assert.Same(left3, third.ClaimsLeftDataRef);
    }

    [Fact]
    public void A_new_host_and_the_games_start_forget_the_shared_counters()
    {
        var placement = "Restarted " + Guid.NewGuid();
        using (new TestHost())
        {
            UIERewardButton.RegisterSharedClaimsState(placement, 4, 400, new ReactiveProperty<DateTime>(), new ReactiveProperty<int>());
        }

        using var host = new TestHost(fakeServices: true);
        // The largest maximum wins within a placement, so getting 1 back proves that the earlier 4
        // is gone.
        Assert.Equal(1, UIERewardButton.RegisterSharedClaimsState(placement, 1, 10, new ReactiveProperty<DateTime>(), new ReactiveProperty<int>()).MaxClaims);
        UIERewardButton.RegisterSharedClaimsState(placement, 5, 10, new ReactiveProperty<DateTime>(), new ReactiveProperty<int>());
        // Starting the game must clear the 5 registered just before; otherwise the next
        // registration would report 5 instead of 2.
        host.StartGame();
        Assert.Equal(2, UIERewardButton.RegisterSharedClaimsState(placement, 2, 10, new ReactiveProperty<DateTime>(), new ReactiveProperty<int>()).MaxClaims);
    }

    [Fact]
    public void Two_buttons_of_a_placement_count_in_one_counter()
    {
        using var game = new HudGame();
        _claimsLeft.Value = 2;
        _resetDate.Value = GameClock.UtcNow;
        // The buttons are 300 wide and centred at -300 and 300, so they do not overlap and a tap
        // reaches just the one meant.
        var (small, _) = Bound(game, max: 2, x: -300);
        var (large, _) = Bound(game, max: 4, x: 300);

        Claim(game, small);
        game.Host.Run(0.5);

        // The small button was set up with 2, and the later registration of the large one raised
        // its maximum too.
        Assert.Equal(4, small._maxClaims);
        Assert.Equal(1, _claimsLeft.Value);
        // The claim was made on the small button, so this text shows that the large one follows
        // the shared count from 2 to 1.
        Assert.Equal("1 left", large._claimsLeftCounterText!.Text);
    }

    [Fact]
    public void Without_a_limit_the_counter_stays_hidden_and_a_second_set_up_is_ignored()
    {
        using var game = new HudGame();
        var button = Make(game, 0);
        button.InitAsSimpleButton("City upgrade");
        // The first set-up decides: after this call the placement is still "City upgrade" and
        // there is still no limit.
        button.InitAsWithMaxClaimsButton("Another", 2, 60, _resetDate, _claimsLeft);
        using var bindings = new CompositeDisposable();
        button.OnParentShowBegin(bindings);
        // Two seconds of running give any timer the chance to bring up the counter or a cooldown.
        game.Host.Run(2);

        Assert.Equal("City upgrade", button.Placement);
        Assert.False(button.HasClaimsLimit);
        Assert.False(button._claimsLeftCounterGo!.ActiveSelf);
        Assert.Equal(0, button.CooldownUntilReset.CurrentValue);
        Assert.True(button.IsClaimAvailable.CurrentValue);
    }

    [Fact]
    public void The_pulse_plays_on_a_change_to_active_after_binding_never_at_binding()
    {
        using var game = new HudGame();
        // Made ready before binding, so the button is active from the first moment and that
        // initial state can be told apart from a change.
        game.SetRewardedReady(true);
        var button = Make(game, 0);
        button.InitAsSimpleButton("City upgrade");
        using var bindings = new CompositeDisposable();
        button.OnParentShowBegin(bindings);
        game.Host.Step();
        Assert.True(button.Interactable);
        Assert.False(button._activePulse!.IsPulsing);
        Assert.True(button._buttonActiveCommonPart!.SceneObject.ActiveSelf);

        game.SetRewardedReady(false);
        game.Host.Run(0.5);
        Assert.False(button.Interactable);
        Assert.False(button._buttonActiveCommonPart.SceneObject.ActiveSelf);
        Assert.True(button._buttonNotActiveCommonPart!.SceneObject.ActiveSelf);

        game.SetRewardedReady(true);
        // Read without a step in between: the pulse starts with the change itself.
        Assert.True(button._activePulse.IsPulsing);
    }

    [Fact]
    public void The_skip_it_look_follows_the_players_skip_its()
    {
        using var game = new HudGame();
        var button = Make(game, 0);
        button.InitAsSimpleButton("City upgrade");
        game.Host.Step();
        Assert.True(button._forAdViews[0].ActiveSelf);
        Assert.False(button._forSkipItViews[0].ActiveSelf);

        // Owning a single skip-it is enough to swap the icons; the step after it lets the button
        // take up the change.
        game.Data.AddSkipIt(1);
        game.Host.Step();

        Assert.False(button._forAdViews[0].ActiveSelf);
        Assert.True(button._forSkipItViews[0].ActiveSelf);
    }

    /// <summary>A limited button of a test placement on the counters panel, set up and bound.</summary>
    private (UIERewardButton Button, CompositeDisposable Bindings) Bound(HudGame game, int max = Max, int period = Period, float x = 0)
    {
        game.SetRewardedReady(true);
        var button = Make(game, x);
        // The limit is set up before binding, so the views bound next already have a counter to
        // follow.
        button.InitAsWithMaxClaimsButton(Placement, max, period, _resetDate, _claimsLeft);
        var bindings = new CompositeDisposable();
        button.OnParentShowBegin(bindings);
        game.Host.Step();
        return (button, bindings);
    }

    /// <summary>
    /// Wires by hand the parts the tests read, with one ad icon and one skip-it icon. The button
    /// has no placement until the caller runs one of its init methods.
    /// </summary>
    private static UIERewardButton Make(HudGame game, float x)
    {
        var rect = SceneObject.CreateUI("Reward", game.Counters.Transform).RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(x, 0);
        rect.SizeDelta = new Vector2(300, 120);
        var button = rect.SceneObject.AddComponent<UIERewardButton>();
        button._face = rect.SceneObject.AddComponent<Image>();
        button._button = rect.SceneObject.AddComponent<Button>();
        button._activePulse = rect.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        button._buttonActiveCommonPart = Part(rect, "Active");
        button._buttonNotActiveCommonPart = Part(rect, "NotActive");
        button._availableView = Part(rect, "Available");
        button._onCooldownView = Part(rect, "Cooldown");
        button._claimsLeftCounterGo = SceneObject.CreateUI("Counter", rect);
        button._claimsLeftCounterText = button._claimsLeftCounterGo.AddComponent<Label>();
        button._cooldownTimerText = SceneObject.CreateUI("Timer", rect).AddComponent<Label>();
        button._forAdViews.Add(SceneObject.CreateUI("AdIcon", rect));
        button._forSkipItViews.Add(SceneObject.CreateUI("SkipItIcon", rect));
        return button;
    }

    /// <summary>
    /// The CanvasGroup goes on first, so it is already there when the fade switch is added to the
    /// same object.
    /// </summary>
    private static UISmoothActiveStateSwitchWithFade Part(RectTransform parent, string name)
    {
        var part = SceneObject.CreateUI(name, parent);
        part.AddComponent<CanvasGroup>();
        return part.AddComponent<UISmoothActiveStateSwitchWithFade>();
    }

    /// <summary>
    /// Taps the button and sees one ad through to its end. The outcome is scripted first because
    /// the tap starts the show; two more steps let the result reach the counters, and readiness is
    /// then set again so that a following claim can start.
    /// </summary>
    private static void Claim(HudGame game, UIERewardButton button, FakeShowOutcome outcome = FakeShowOutcome.Watched)
    {
        game.Host.Services.AdMediation.ScriptNextShow(AdKind.Rewarded, outcome);
        game.Map.TapUi(button.SceneObject.RectTransform!);
        game.Host.RunUntil(() => !game.Ads.AdInProgress.Value, maxSeconds: 3);
        game.Host.Step(2);
        game.SetRewardedReady(true);
    }
}
