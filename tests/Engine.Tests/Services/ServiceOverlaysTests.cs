/*
 * Checks the overlays of the desktop services the way a player meets them: a test brings a service
 * into some state, advances the host, then looks at scene objects and label texts or taps a screen
 * position. The constructor builds the services on a test host and installs the overlays, so both
 * are in place before a test body runs. Tests move time with the host's Step, counted in frames,
 * and Run, counted in seconds, and check the overlays after one of them. Find walks the overlay
 * canvas by object names; Shown and Texts build on it, and TapCentre turns a found object into a
 * Tap.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Scenes;
using Engine.Services;
using Engine.Services.Ads;
using Engine.Services.AudioAds;
using Engine.Services.Consent;
using Engine.Services.Debug;
using Engine.Services.Overlays;
using Engine.Services.Store;
using Engine.UI;
using R3;

namespace Engine.Tests.Services;

public sealed class ServiceOverlaysTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ServiceSet _services;

    /// <summary>
    /// xUnit makes a new instance for each test case, so no ad, form or purchase carries over from
    /// one to the next. The zero delays let an ad initialise and load within single steps instead
    /// of seconds.
    /// </summary>
    public ServiceOverlaysTests()
    {
        _services = DesktopServices.Create(_host.Host, new DesktopServiceOptions
        {
            Ads = new DesktopAdOptions { InitialiseSeconds = 0, LoadSeconds = 0 },
        });
        ServiceOverlays.Install(_services);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_ad_overlay_shows_while_an_ad_plays_and_its_close_button_closes_it_once_allowed()
    {
        var ads = (DesktopAdMediation)_services.AdMediation;
        ads.Initialise();
        _host.Step();
        ads.Load(AdKind.Interstitial, "int");
        _host.Step();
        Assert.False(Shown("Ad overlay"));

        // Three labels are expected at this point, the countdown being the third. The close button
        // already exists but is inactive, which is why Shown can answer false for it instead of
        // Find throwing.
        ads.Show(AdKind.Interstitial, "int");
        _host.Step();
        Assert.True(Shown("Ad overlay"));
        Assert.Equal("Close in 3 s", Texts("Ad overlay")[2]);
        Assert.False(Shown("Ad overlay", "Screen", "Close"));

        _host.Run(3);
        Assert.True(Shown("Ad overlay", "Screen", "Close"));
        // A fixed point on the close button, in screen pixels; moving the button in the overlay's
        // layout means changing it here too.
        Tap(910, 1825);

        Assert.Null(ads.CurrentAd);
        Assert.False(Shown("Ad overlay"));
    }

    [Fact]
    public void The_banner_strip_follows_the_shown_banner()
    {
        var ads = (DesktopAdMediation)_services.AdMediation;
        ads.Initialise();
        _host.Step();
        ads.CreateBanner("bn", BannerPosition.TopCenter);
        ads.ShowBanner("bn");
        _host.Step(2);
        Assert.True(Shown("Banner strip", "Strip"));
        // The strip spans the 1080 pixel width of the screen and is 150 high.
        Assert.Equal(new Vector2(1080, 150), Find("Banner strip", "Strip").RectTransform!.Size);

        ads.HideBanner("bn");
        _host.Step();
        Assert.False(Shown("Banner strip", "Strip"));
    }

    [Fact]
    public void Steady_frames_with_the_banner_up_and_nothing_else_shown_allocate_nothing()
    {
        var ads = (DesktopAdMediation)_services.AdMediation;
        ads.Initialise();
        _host.Step();
        ads.CreateBanner("bn", BannerPosition.BottomCenter);
        ads.ShowBanner("bn");
        // These frames come before the first reading so that one-off work, such as building the
        // strip and its text, is not counted.
        _host.Step(10);

        // The counter covers the current thread alone, so the frames must be stepped on the thread
        // that reads it. The budget is zero: one small object in one of the 60 frames fails the
        // test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(60);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("Accept", "11111111111")]
    [InlineData("Refuse", "00000000000")]
    public void The_consent_form_accepts_or_refuses_every_purpose_with_its_buttons(string button, string stored)
    {
        var consent = (DesktopConsentManagement)_services.ConsentManagement;
        // Starts as an error because success is reported as null: only a callback that really ran
        // can turn it into null for the check below.
        ConsentError? closed = new(0, "open");
        ShowConsentForm(consent, e => closed = e);
        Assert.True(Shown("Consent form"));
        Assert.Equal("Your privacy", Texts("Consent form")[0]);
        Assert.Equal(DesktopConsentManagement.PurposeCount, Find("Consent form", "Screen", "Card", "Purposes").Transform.Children.Count);

        TapCentre(Find("Consent form", "Screen", "Card", button));

        Assert.Null(closed);
        Assert.Equal(ConsentStatus.Obtained, consent.Status);
        Assert.Equal(stored, _services.SharedPreferences.GetString(IConsentManagement.PurposeConsentsKey, string.Empty));
        Assert.False(Shown("Consent form"));
    }

    [Fact]
    public void The_privacy_options_show_the_stored_answer_and_save_the_purposes_ticked_anew()
    {
        var consent = (DesktopConsentManagement)_services.ConsentManagement;
        ShowConsentForm(consent, _ => { });
        // Purpose names count from 1 and the stored string has one digit for each purpose in the
        // same order, so ticking 1 and 4 sets the first and fourth digits: 10010000000.
        TapCentre(Find("Consent form", "Screen", "Card", "Purposes", "Purpose 1"));
        TapCentre(Find("Consent form", "Screen", "Card", "Purposes", "Purpose 4"));
        TapCentre(Find("Consent form", "Screen", "Card", "Save"));
        Assert.Equal("10010000000", _services.SharedPreferences.GetString(IConsentManagement.PurposeConsentsKey, string.Empty));

        ConsentError? closed = new(0, "open");
        consent.ShowPrivacyOptionsForm(e => closed = e);
        _host.Step();
        var overlay = Find("Consent form").GetComponent<ConsentFormOverlay>()!;
        Assert.Equal("Privacy options", Texts("Consent form")[0]);
        // IsTicked counts from 0, so indexes 0 and 3 are Purpose 1 and Purpose 4.
        Assert.Equal([true, false, false, true], Enumerable.Range(0, 4).Select(overlay.IsTicked));
        // Taps the name inside the row, not the row itself, so this also proves that a press on
        // the label reaches the toggle. It unticks Purpose 4 and leaves only the first digit set.
        TapCentre(Find("Consent form", "Screen", "Card", "Purposes", "Purpose 4", "Name"));
        TapCentre(Find("Consent form", "Screen", "Card", "Save"));

        Assert.Null(closed);
        Assert.Equal("10000000000", _services.SharedPreferences.GetString(IConsentManagement.PurposeConsentsKey, string.Empty));
        Assert.False(Shown("Consent form"));
    }

    [Theory]
    [InlineData("ad, not yet closable")]
    [InlineData("ad, closable")]
    [InlineData("consent form")]
    [InlineData("store card")]
    public void While_an_overlay_shows_the_back_key_is_its_own_and_the_game_never_hears_it(string shown)
    {
        // Counts the presses that get through to the game; the subscription ends with the test.
        var backs = 0;
        using var game = _host.Host.EventSystem.BackPressed.Subscribe(_ => backs++);
        var ads = (DesktopAdMediation)_services.AdMediation;
        var consent = (DesktopConsentManagement)_services.ConsentManagement;
        var store = (DesktopStore)_services.Store!;
        // Three states: null while the store has not answered, then true or false. That tells a
        // purchase refused by the back key from one never answered.
        bool? paid = null;
        switch (shown)
        {
            case "consent form":
                ShowConsentForm(consent, _ => { });
                break;
            case "store card":
                store.Purchase("CrystalsSmall", "100 crystals", p => paid = p);
                _host.Step();
                break;
            default:
                ads.Initialise();
                _host.Step();
                ads.Load(AdKind.Interstitial, "int");
                _host.Step();
                ads.Show(AdKind.Interstitial, "int");
                // The close button needs 3 seconds, so 3.1 lands just after it appears and 0.1
                // well before.
                _host.Run(shown == "ad, closable" ? 3.1 : 0.1);
                break;
        }

        _host.Host.Input.Key(Keys.Escape);
        _host.Step(2);

        // The first press is swallowed in all four cases, but its effect differs: a closable ad
        // closes, the store card answers unpaid, while an ad still counting down and the consent
        // form stay up.
        Assert.Equal(0, backs);
        Assert.Equal(shown == "ad, not yet closable", ads.CurrentAd != null);
        Assert.Equal(shown == "consent form", consent.ShownForm != null);
        Assert.Equal(shown == "store card" ? false : null, paid);
        Assert.Null(store.Pending);

        // With nothing shown any more, the key is the game's again (a form waiting for its answer keeps it).
        _host.Host.Input.Key(Keys.Escape);
        _host.Step();
        Assert.Equal(shown is "consent form" or "ad, not yet closable" ? 0 : 1, backs);
    }

    [Fact]
    public void The_audio_icon_shows_while_its_ad_plays_and_a_click_closes_the_ad()
    {
        var audio = (DesktopAudioAds)_services.AudioAds;
        var closes = new List<AudioAdCloseReason>();
        audio.Closed += (_, reason) => closes.Add(reason);
        audio.Initialise("key");
        audio.CreateIconAd("icon");
        audio.SetIconPosition("icon", IconAnchor.BottomLeft, 20, 30);
        // Gives the icon ad time to become ready; Show is called only after that.
        _host.Run(2.5);
        audio.Show("icon");
        _host.Step();
        Assert.True(Shown("Audio-ad icon", "Icon"));
        // Single also proves that exactly one sound was played up to here.
        Assert.Same(AudioIconOverlay.Chime, ((RecordingAudioOutput)_host.Host.Audio).History.Single().Clip);

        // The icon's offsets are 20 and 30 from the bottom left corner, and 70 further each way
        // falls inside it: the tap lands at (90, 100), with y counted upwards.
        Tap(20 + 70, 30 + 70);

        Assert.Equal(new[] { AudioAdCloseReason.ClosedByUser }, closes);
        Assert.False(Shown("Audio-ad icon", "Icon"));
    }

    [Fact]
    public void F1_shows_the_debug_panel_with_its_options_and_their_buttons_work()
    {
        var options = new Options();
        _services.DebugPanel.AddOptions(options);
        _host.Host.Input.Key(Keys.F1);
        _host.Step();
        Assert.True(Shown("Debug panel", "Screen"));
        Assert.Contains("Count: 0", Texts("Debug panel"));

        // The second row (the first option, under its category) has its "+" button at the right edge.
        Tap(20 + 1000 - 10 - 80, 1920 - 20 - 120 - 64 - 32);
        // The tap above works out to x = 930 and y = 1684 on a screen 1920 high. One more frame
        // runs before the label is read again.
        _host.Step();

        Assert.Equal(1, options.Count);
        Assert.Contains("Count: 1", Texts("Debug panel"));
        _host.Host.Input.Key(Keys.F1);
        _host.Step();
        Assert.False(Shown("Debug panel", "Screen"));
    }

    /// <summary>
    /// Press and release are both handed over before the first frame, and two frames then run, so
    /// callers can check the outcome straight away.
    /// </summary>
    private void Tap(float x, float y)
    {
        _host.Host.Input.PointerDown(new Vector2(x, y));
        _host.Host.Input.PointerUp(new Vector2(x, y));
        _host.Step(2);
    }

    /// <summary>
    /// Keeps the order the consent service is used in: update the information, load the form, then
    /// show it, with time after each request for its answer. A form that failed to load would throw
    /// here, since its error is ignored.
    /// </summary>
    private void ShowConsentForm(DesktopConsentManagement consent, Action<ConsentError?> closed)
    {
        consent.RequestConsentInfoUpdate(_ => { });
        _host.Run(0.3);
        consent.LoadForm((form, _) => form!.Show(closed));
        _host.Run(0.4);
    }

    /// <summary>A press and release at the centre of an overlay object; the overlays are laid out in screen pixels.</summary>
    private void TapCentre(SceneObject target)
    {
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre: (100, 200) and
        // (300, 260) give (200, 230).
        Span<Vector3> corners = stackalloc Vector3[4];
        target.RectTransform!.GetWorldCorners(corners);
        Tap((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>
    /// Each name is looked up among the direct children of the object before it, inactive ones
    /// included, and the first match wins. A missing name throws, as does having no canvas or
    /// several at the overlays' sort order, so a renamed object fails loudly instead of passing as
    /// hidden.
    /// </summary>
    private SceneObject Find(params string[] path)
    {
        var root = _host.Host.Ui.Canvases.Single(c => c.SortOrder == ServiceOverlays.SortOrder).SceneObject.Transform;
        foreach (var name in path)
        {
            root = root.Children.First(c => c.SceneObject.Name == name);
        }

        return root.SceneObject;
    }

    /// <summary>
    /// An overlay's own object carries its component and is not what gets hidden, so a path of one
    /// name is judged by its first child. Longer paths are judged by the object they name, and an
    /// inactive parent makes that count as hidden.
    /// </summary>
    private bool Shown(params string[] path)
    {
        var o = Find(path);
        return (path.Length == 1 ? o.Transform.Children[0].SceneObject : o).ActiveInHierarchy;
    }

    /// <summary>
    /// A snapshot in hierarchy order; tests that index into it depend on the order of the labels in
    /// the overlay.
    /// </summary>
    private List<string> Texts(string overlay) =>
        Find(overlay).GetComponentsInChildren<Label>().Select(l => l.Text).ToList();

    private sealed class Options
    {
        /// <summary>
        /// The panel's text "Count: 0" is made from this property's name and value, and the tap
        /// position in the test relies on it being the first option under its category.
        /// </summary>
        [DebugOption(Category = "Gameplay", Increment = 1)]
        public int Count { get; set; }
    }
}
