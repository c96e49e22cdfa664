/*
 * Formats a slider's value and writes it to a Label or to a stack of labels. OnCreated checks the
 * output, finds the slider and subscribes Show to its value changes; OnDestroyed ends that
 * subscription. Without an output or a slider nothing is subscribed.
 */
using System.Globalization;
using Engine.UI;
using Orlick.Utilities;
using R3;

namespace Orlick.Core.UI;

/// <summary>Shows the value of the slider on its object as text, with an optional prefix, suffix and texts for its two ends.</summary>
public sealed class UISliderValueToText : MBWithLog
{
    // Authored.
    internal bool _useUnifiedText;
    internal Label? _valueText;
    internal UIMultipleTextsUnified? _unifiedValueText;
    internal bool _addCustomPrefix;
    internal string _customPrefix = string.Empty;
    internal bool _addCustomSuffix;
    internal string _customSuffix = string.Empty;
    internal string _customMinText = string.Empty;
    internal string _customMaxText = string.Empty;

    private IDisposable? _subscription;
    private Slider? _slider;
    private bool _hasMinText;
    private bool _hasMaxText;

    protected override void OnCreated()
    {
        if (_valueText == null && _unifiedValueText == null)
        {
            LogError("No value text component assigned");
            return;
        }

        _slider = GetComponent<Slider>();
        if (_slider == null)
        {
            return;
        }

        // Decided once here: an end text that is empty now stays unused even if it is filled
        // later.
        _hasMinText = !string.IsNullOrEmpty(_customMinText);
        _hasMaxText = !string.IsNullOrEmpty(_customMaxText);
        _subscription = _slider.ValueChanged.Subscribe(this, static (v, self) => self.Show(v));
    }

    protected override void OnDestroyed() => _subscription?.Dispose();

    private void Show(float value)
    {
        string shown;
        // The minimum is tested first, so its text wins when Min equals Max. End texts appear
        // without prefix or suffix.
        if (value <= _slider!.Min && _hasMinText)
        {
            shown = _customMinText;
        }
        else if (value >= _slider.Max && _hasMaxText)
        {
            shown = _customMaxText;
        }
        else
        {
            // Prefix "x" and value 1.5 give x1.5; the invariant culture keeps the decimal point in
            // every locale.
            shown = (_addCustomPrefix ? _customPrefix : string.Empty)
                + value.ToString("G7", CultureInfo.InvariantCulture)
                + (_addCustomSuffix ? _customSuffix : string.Empty);
        }

        // Falls back to the single label when no unified one is assigned.
        if (_useUnifiedText && _unifiedValueText != null)
        {
            _unifiedValueText.text = shown;
        }
        else if (_valueText != null)
        {
            _valueText.Text = shown;
        }
    }
}
