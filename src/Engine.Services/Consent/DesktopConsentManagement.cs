namespace Engine.Services.Consent;

/// <summary>
/// The consent-management service on the desktop. Whether the user falls under consent rules is a
/// setting (regulated by default); that the user answered is kept in "consent-management.json", the answer
/// itself, one '1' or '0' per purpose, in the shared preferences. A shown form is <see cref="ShownForm"/>,
/// which the overlay draws: the player accepts or refuses every purpose or saves a choice of them
/// (<see cref="AnswerForm"/>), and the privacy-options form shows the stored answer to change it.
/// Callbacks arrive on the main thread.
/// </summary>
public sealed class DesktopConsentManagement : IConsentManagement
{
    public const string FileName = "consent-management.json";

    /// <summary>The purposes consent is asked for.</summary>
    public const int PurposeCount = 11;

    /// <summary>Consent to each of the eleven purposes.</summary>
    public const string AllPurposes = "11111111111";

    /// <summary>Consent to none of the eleven purposes.</summary>
    public const string NoPurposes = "00000000000";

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

    /// <summary>The stored answer, one '1' (consent) or '0' per purpose, purpose 1 first; no consent to any purpose when there is none.</summary>
    public string StoredPurposes
    {
        get
        {
            var stored = _preferences.GetString(IConsentManagement.PurposeConsentsKey, string.Empty);
            return IsAnswer(stored) ? stored : NoPurposes;
        }
    }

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

    /// <summary>The player accepted every purpose on the shown form.</summary>
    public void AcceptForm() => AnswerForm(AllPurposes);

    /// <summary>The player refused every purpose on the shown form.</summary>
    public void RefuseForm() => AnswerForm(NoPurposes);

    /// <summary>
    /// The player's answer to the shown form, one '1' (consent) or '0' per purpose, purpose 1 first: it is
    /// stored and the form closes. An answer of another shape is refused with a warning and the form stays.
    /// </summary>
    public void AnswerForm(string purposes)
    {
        if (ShownForm == null)
        {
            return;
        }

        if (!IsAnswer(purposes))
        {
            Log.Warning($"[{Tag}]: The answer '{Log.Clip(purposes)}' is not one '0' or '1' for each of the {PurposeCount} purposes; it is not stored.");
            return;
        }

        _preferences.SetString(IConsentManagement.PurposeConsentsKey, purposes);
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

    private static bool IsAnswer(string? purposes) =>
        purposes is { Length: PurposeCount } && purposes.All(static c => c is '0' or '1');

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
