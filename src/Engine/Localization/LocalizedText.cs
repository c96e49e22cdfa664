using Engine.Scenes;
using Engine.UI;
using R3;

namespace Engine.Localization;

/// <summary>
/// Sets the text on its object from a term, now and whenever the language changes while it is enabled.
/// Before the text is shown, every <see cref="ILocalizationModifier"/> on the object may adjust it. A
/// language with a font of its own puts that font on the text; other languages restore the text's font.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    private static readonly List<ILocalizationModifier> Modifiers = new();

    private string _term = string.Empty;
    private IDisposable? _subscription;
    private Label? _label;
    private Rendering.Font? _ownFont;
    private bool _ownFontKept;

    public string Term
    {
        get => _term;
        set
        {
            _term = value ?? string.Empty;
            if (IsActiveAndEnabled)
            {
                Apply();
            }
        }
    }

    /// <summary>Localises the text again now.</summary>
    public void Apply()
    {
        _label ??= GetComponent<Label>();
        if (_label == null)
        {
            Log.Warning($"[Localization]: '{Name}' has no text to localise.", this);
            return;
        }

        var localization = SceneObject.Host.Localization;
        var translation = localization.Translate(_term);
        var list = Modifiers.Count == 0 ? Modifiers : new List<ILocalizationModifier>();
        try
        {
            SceneObject.GetComponents(list);
            for (var i = 0; i < list.Count; i++)
            {
                list[i].OnModifyLocalization(ref translation);
            }
        }
        finally
        {
            list.Clear();
        }
        if (!_ownFontKept)
        {
            _ownFont = _label.Font;
            _ownFontKept = true;
        }

        _label.Font = localization.CurrentFont ?? _ownFont;
        _label.Text = translation ?? string.Empty;
    }

    protected override void OnEnabled() =>
        _subscription = SceneObject.Host.Localization.CurrentLanguage.Subscribe(this, static (_, self) => self.Apply());

    protected override void OnDisabled()
    {
        _subscription?.Dispose();
        _subscription = null;
    }
}
