namespace Engine.Services.Consent;

/// <summary>
/// The consent-management service on the desktop. Whether the user falls under consent rules is a
/// setting (regulated by default); the answer is kept in "consent-management.json". A shown form is
/// <see cref="ShownForm"/>, which the overlay draws; its accept button calls <see cref="AcceptForm"/>,
/// which consents to every purpose. Callbacks arrive on the main thread.
/// </summary>
public sealed class DesktopConsentManagement : IConsentManagement
{
    public const string FileName = "consent-management.json";

    /// <summary>Consent to each of the eleven purposes.</summary>
    public const string AllPurposes = "11111111111";

    private const string Tag = "ConsentManagement";
    private const double AnswerSeconds = 0.3;
    private readonly ISharedPreferences _preferences;
    private readonly bool _regulated;
    private readonly string _path;
    private readonly ConsentState _state;
    private Action<ConsentError?>? _onFormClosed;

    public DesktopConsentManagement(string dataDirectory, ISharedPreferences preferences, bool regulated = true)
    {
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _regulated = regulated;
        _path = Path.Combine(dataDirectory, FileName);
        _state = JsonFiles.Read<ConsentState>(_path, Tag);
    }

    public ConsentStatus Status { get; private set; }

    public PrivacyOptionsRequirement PrivacyOptions { get; private set; }

    /// <summary>The form on screen, or null.</summary>
    public ConsentFormKind? ShownForm { get; private set; }

    public void RequestConsentInfoUpdate(Action<ConsentError?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        ServiceTimers.After(AnswerSeconds, () =>
        {
            Status = !_regulated ? ConsentStatus.NotRequired : _state.Obtained ? ConsentStatus.Obtained : ConsentStatus.Required;
            PrivacyOptions = _regulated ? PrivacyOptionsRequirement.Required : PrivacyOptionsRequirement.NotRequired;
            onDone(null);
        });
    }

    public void LoadForm(Action<IConsentForm?, ConsentError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var error = Status switch
        {
            ConsentStatus.Unknown => new ConsentError(1, "The consent information was not updated"),
            ConsentStatus.NotRequired => new ConsentError(2, "No consent form is needed"),
            _ => null,
        };
        ServiceTimers.After(AnswerSeconds, () => onLoaded(error == null ? new LoadedForm(this) : null, error));
    }

    public void ShowPrivacyOptionsForm(Action<ConsentError?> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if (PrivacyOptions != PrivacyOptionsRequirement.Required)
        {
            ServiceTimers.After(0, () => onClosed(new ConsentError(4, "Privacy options are not required")));
            return;
        }

        Open(ConsentFormKind.PrivacyOptions, onClosed);
    }

    /// <summary>The player accepted the shown form: every purpose is consented to.</summary>
    public void AcceptForm()
    {
        if (ShownForm == null)
        {
            return;
        }

        _preferences.SetString(IConsentManagement.PurposeConsentsKey, AllPurposes);
        _state.Obtained = true;
        JsonFiles.Write(_path, _state, Tag);
        Status = ConsentStatus.Obtained;
        ShownForm = null;
        var onClosed = _onFormClosed;
        _onFormClosed = null;
        onClosed?.Invoke(null);
    }

    public void Reset()
    {
        _state.Obtained = false;
        JsonFiles.Write(_path, _state, Tag);
        _preferences.Remove(IConsentManagement.PurposeConsentsKey);
        Status = ConsentStatus.Unknown;
        PrivacyOptions = PrivacyOptionsRequirement.Unknown;
    }

    private void Open(ConsentFormKind kind, Action<ConsentError?> onClosed)
    {
        if (ShownForm != null)
        {
            ServiceTimers.After(0, () => onClosed(new ConsentError(3, "A form is already showing")));
            return;
        }

        ShownForm = kind;
        _onFormClosed = onClosed;
    }

    private sealed class LoadedForm : IConsentForm
    {
        private readonly DesktopConsentManagement _owner;

        public LoadedForm(DesktopConsentManagement owner) => _owner = owner;

        public void Show(Action<ConsentError?> onClosed)
        {
            ArgumentNullException.ThrowIfNull(onClosed);
            _owner.Open(ConsentFormKind.Consent, onClosed);
        }
    }

    private sealed class ConsentState
    {
        public bool Obtained { get; set; }
    }
}
