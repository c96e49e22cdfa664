using Engine;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Skellan.UI;

/// <summary>
/// The mediation controller's own consent question. It stores nothing: accepting announces
/// <see cref="Halvern.Events.GDPRAccepted"/> once and hides the popup; both links open the privacy policy.
/// There is no way to decline: ads, and the game's launch, wait for the answer.
/// </summary>
public sealed class UIPGdrp : UIPopUpPanel
{
    // Authored.
    internal Button? _acceptButton;
    internal Button? _linkButton1;
    internal Button? _linkButton2;

    private UrlsConfig? _urlsConfig;

    protected override async Task OnCreation() => _urlsConfig = (await Managers.ResolveAsync<MConfig>())?.Urls;

    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override void OnShowEnd()
    {
        _acceptButton?.Clicked.OnFirstClickAsObservable().Subscribe(this, static (_, popup) =>
        {
            Halvern.Events.GDPRAccepted.Execute(Unit.Default);
            popup.Hide(true).RunParallel();
        }).AddTo(ShowtimeDisposables);
        _linkButton1?.Clicked.Subscribe(this, static (_, popup) => popup.OpenPrivacyPolicy()).AddTo(ShowtimeDisposables);
        _linkButton2?.Clicked.Subscribe(this, static (_, popup) => popup.OpenPrivacyPolicy()).AddTo(ShowtimeDisposables);
    }

    private void OpenPrivacyPolicy() => SceneObject.Host.Device.OpenUrl(_urlsConfig?.PrivacyPolicyUrl);
}
