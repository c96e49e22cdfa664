/*
 * Fills one result row and recolours it depending on whether it belongs to the player. The colours
 * found on the images and the name label are stored once, by OnCreated or by the first Setup,
 * whichever runs first, and Setup then picks between them and the player's colours. This lets the
 * same row be set up again for another racer.
 */
using System.Globalization;
using Engine.Rendering;
using Engine.UI;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>One row of the race results: a racer's name and score, in the player's colours on the player's row.</summary>
public sealed class UIERaceEventFinishPlaceEntry : MBWithLog
{
    // Authored.
    internal Color _asPlayerEntryBackgroundColor;
    internal Color _asPlayerNamePlateColor;
    internal Color _asPlayerNameTextColor;
    internal Image? _entryBackgroundImage;
    internal HorizontalLayout? _namePlateLg;
    internal Image? _namePlateImage;
    internal Label? _nameText;
    internal Label? _scoreText;

    private bool _isInitialized;
    private Color _defaultEntryColor;
    private Color _defaultNamePlateColor;
    private Color _defaultNameTextColor;

    public HorizontalLayout? NamePlateLg => _namePlateLg;

    public void Setup(string racerName, int racerScore, bool isPlayer)
    {
        RememberDefaults();
        // One colour serves both the name and the score. For other racers it is the name label's
        // stored colour, which replaces whatever the score label had.
        var textColor = isPlayer ? _asPlayerNameTextColor : _defaultNameTextColor;
        if (_nameText != null)
        {
            _nameText.Text = isPlayer ? UiTexts.Text(UiTexts.YOU) : racerName;
            _nameText.Color = textColor;
        }

        if (_scoreText != null)
        {
            _scoreText.Text = racerScore.ToString(CultureInfo.InvariantCulture);
            _scoreText.Color = textColor;
        }

        if (_entryBackgroundImage != null)
        {
            _entryBackgroundImage.Color = isPlayer ? _asPlayerEntryBackgroundColor : _defaultEntryColor;
        }

        if (_namePlateImage != null)
        {
            _namePlateImage.Color = isPlayer ? _asPlayerNamePlateColor : _defaultNamePlateColor;
        }
    }

    protected override void OnCreated() => RememberDefaults();

    /// <summary>The authored colours are the look of every row but the player's.</summary>
    private void RememberDefaults()
    {
        // Reading the colours a second time, after a player's Setup, would store the player's
        // colours as the defaults.
        if (_isInitialized)
        {
            return;
        }

        _isInitialized = true;
        // A missing graphic stores an empty colour, which is never shown because Setup skips that
        // graphic as well.
        _defaultEntryColor = _entryBackgroundImage?.Color ?? default;
        _defaultNamePlateColor = _namePlateImage?.Color ?? default;
        _defaultNameTextColor = _nameText?.Color ?? default;
    }
}
