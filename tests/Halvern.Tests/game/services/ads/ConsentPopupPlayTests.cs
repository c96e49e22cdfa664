/*
 * Plays one launch on fake services where the ad service reports that a consent dialog applies,
 * then restarts the host and launches again. The first launch goes through three phases on the
 * same popup: a long wait without an answer, taps on the policy links, and a double tap on accept.
 * Each phase relies on the popup still being in the state the previous one checked. The saved
 * settings link the two launches, and the second must reach the fully launched step without the
 * popup opening.
 */
using Engine.Services.Ads;
using Halvern.AppManagers;
using Halvern.AppManagers.Ads;
using Halvern.Configs;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Pavlet;
using R3;
using Skellan.UI;

namespace Halvern.Tests.Game.Services.Ads;

/// <summary>The started game whose ad service says a consent dialog applies: the controller's own question, answered by taps.</summary>
public sealed class ConsentPopupPlayTests
{
    [Fact]
    public void Gameplay_waits_at_the_consent_popup_until_the_player_accepts_once_and_each_link_tap_opens_the_policy_once()
    {
        using var t = new TestHost(fakeServices: true);
        t.Settings.SetInt(UserConsentManager.GDPR_CONSENT_KEY, 1);
        t.Services.AdMediation.StartInfoToReport = new MediationStartInfo(ConsentDialogState.Applies, "DE");
        t.StartGame();
        var accepted = 0;
        // Listening starts before the popup can be answered, so a second acceptance would also be
        // counted.
        using var listening = Events.GDPRAccepted.Subscribe(_ => accepted++);
        t.RunUntilStep("11_loading_scene_unloaded", maxSeconds: 15);
        var popup = UIM.ResolveUIEntity<UIPGdrp>()!;
        t.RunUntil(() => popup.IsOpen.Value, maxSeconds: 2);

        // However long the player takes, the game does not launch and no ad loads.
        t.Run(20);
        Assert.DoesNotContain("12_game_fully_launched", t.Steps);
        Assert.False(MAds.MediationSdkInitialised.Value);
        Assert.Equal(0, t.Services.AdMediation.LoadRequests(AdKind.Rewarded));

        var map = new MapDriver(t);
        var policy = Managers.Resolve<MConfig>()!.Urls.PrivacyPolicyUrl;
        map.TapUi(popup._linkButton1!.SceneObject.RectTransform!);
        map.TapUi(popup._linkButton2!.SceneObject.RectTransform!);
        map.TapUi(popup._linkButton1.SceneObject.RectTransform!);
        // Three taps over two buttons must give exactly three entries, so a tap that opened the
        // page twice, or not at all, would change the list.
        Assert.Equal([policy, policy, policy], t.Device.OpenedUrls.Select(u => u.AbsoluteUri));
        Assert.True(popup.IsOpen.Value);

        // Two taps on accept within one frame: the answer is given once.
        var accept = MapDriver.ScreenOfUi(popup._acceptButton!.SceneObject.RectTransform!);
        for (var i = 0; i < 2; i++)
        {
            t.Host.Input.PointerDown(accept);
            t.Host.Input.PointerUp(accept);
        }

        t.RunUntilStep("12_game_fully_launched", maxSeconds: 5);
        Assert.Equal(1, accepted);
        Assert.False(popup.IsOpen.Value);
        Assert.Equal(1, t.Settings.GetInt(AdMediationController.GDPR_KEY));
        Assert.True(t.Services.AdMediation.HasUserConsent);
        Assert.True(Managers.Resolve<MAds>()!.GetComponent<AdMediationController>()!.Initialized.CurrentValue);

        // The answer is kept: the next start asks nothing.
        t.Host.Settings.Save();
        t.Restart();
        // The same dialog state is reported again, so a closed popup in this run comes from the
        // stored answer and not from a service that asks for nothing.
        t.Services.AdMediation.StartInfoToReport = new MediationStartInfo(ConsentDialogState.Applies, "DE");
        t.StartGame();
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 15);
        Assert.False(UIM.ResolveUIEntity<UIPGdrp>()!.IsAtLeastPartiallyOpen.Value);
    }
}
