/*
 * Draws one lane from values handed in by its caller and holds no race logic. InitialSetup comes
 * first and puts the whole lane into its state without animation; after that the car, score,
 * stripe and medals are changed separately through their own methods. Places count from 0
 * throughout. The two stored scores let SetScorePlate skip calls that would not change the plate.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>
/// One racer's lane of the race window: name plate, score plate, the car along the track, a medal for the
/// top three and a stripe colour by place. The window moves the car, counts the score and swaps the lanes.
/// </summary>
public sealed class UIERaceEventRaceLane : MBWithLog
{
    // Authored.
    internal Color _asPlayerNamePlateColor;
    internal Color _asPlayerNameTextColor;
    internal Color _asBotNamePlateColor;
    internal Color _asBotNameTextColor;
    internal Color _oddLaneBackgroundColor;
    internal Color _evenLaneBackgroundColor;
    internal HorizontalLayout? _namePlateLg;
    internal HorizontalLayout? _scorePlateLg;
    internal Image? _namePlateImage;
    internal Label? _nameText;
    internal Label? _scoreText;
    internal SceneObject? _asPlayerCarGo;
    internal SceneObject? _asBotCarGo;
    internal UISmoothActiveStateSwitchWithFade? _firstPlaceMedal;
    internal UISmoothActiveStateSwitchWithFade? _secondPlaceMedal;
    internal UISmoothActiveStateSwitchWithFade? _thirdPlaceMedal;
    internal RectTransform? _carMovementRangeRt;
    internal RectTransform? _carAnchorRt;
    internal Image? _laneBackgroundImage;

    /// <summary>
    /// Set only by InitialSetup; a count-up through SetScorePlate leaves it alone.
    /// </summary>
    private int _lastScoreValue;

    // The score on the plate now, so a count-up writes each number once.
    private int _shownScore;

    public HorizontalLayout? NamePlateLg => _namePlateLg;

    public HorizontalLayout? ScorePlateLg => _scorePlateLg;

    public Color CurrentLaneBackgroundColor => _laneBackgroundImage?.Color ?? default;

    public void InitialSetup(string racerName, int racerScore, int place, float movementProgress, bool isPlayer)
    {
        if (_nameText != null)
        {
            _nameText.Text = isPlayer ? UiTexts.Text(UiTexts.YOU) : racerName;
            _nameText.Color = isPlayer ? _asPlayerNameTextColor : _asBotNameTextColor;
        }

        if (_namePlateImage != null)
        {
            _namePlateImage.Color = isPlayer ? _asPlayerNamePlateColor : _asBotNamePlateColor;
        }

        // Both stored scores start out equal, so a SetScorePlate call with the starting score
        // costs no layout work.
        _lastScoreValue = racerScore;
        WriteScore(racerScore);
        _firstPlaceMedal?.InstantSetActive(place == 0);
        _secondPlaceMedal?.InstantSetActive(place == 1);
        _thirdPlaceMedal?.InstantSetActive(place == 2);
        _asPlayerCarGo?.SetActive(isPlayer);
        _asBotCarGo?.SetActive(!isPlayer);
        SetLaneBackColor(GetLaneBackColorByPlace(place));
        SetCarMovementProgress(movementProgress);
    }

    /// <summary>
    /// With places counted from 0, the leader and the third racer (0 and 2) get the even colour,
    /// the second and fourth (1 and 3) the odd one.
    /// </summary>
    public Color GetLaneBackColorByPlace(int place) => place % 2 == 1 ? _oddLaneBackgroundColor : _evenLaneBackgroundColor;

    public void SetLaneBackColor(Color color)
    {
        if (_laneBackgroundImage != null)
        {
            _laneBackgroundImage.Color = color;
        }
    }

    public void SetCarMovementProgress(float progress)
    {
        if (_carAnchorRt != null && _carMovementRangeRt != null)
        {
            // Progress is a share of the range's current width: 0.5 on a range 400 wide puts the
            // anchor at 200, and 1.2 is held at 400. The width is read on each call, so a position
            // set earlier does not follow a later resize.
            _carAnchorRt.AnchoredPosition = new Vector2(Math.Clamp(progress, 0f, 1f) * _carMovementRangeRt.Rect.Width, 0f);
        }
    }

    /// <summary>A score other than the one set up is written and its plate laid out again at once.</summary>
    public void SetScorePlate(int score)
    {
        // After a setup with 10, a call with 10 does nothing, the first 11 is written and a
        // repeated 11 is skipped, so a count-up called every frame rebuilds the layout only when
        // the number changes.
        if (score == _lastScoreValue || score == _shownScore)
        {
            return;
        }

        WriteScore(score);
        if (_scorePlateLg == null)
        {
            return;
        }

        var plate = _scorePlateLg.SceneObject.RectTransform!;
        // The plate is rebuilt, its layout group switched off and on, and then rebuilt again, all
        // within this call, so the plate is laid out for the new number before the method returns.
        UiLayout.RebuildNow(plate);
        _scorePlateLg.Enabled = false;
        _scorePlateLg.Enabled = true;
        UiLayout.RebuildNow(plate);
    }

    public void HideMedal(bool smooth)
    {
        foreach (var medal in Medals())
        {
            if (medal == null)
            {
                continue;
            }

            if (smooth)
            {
                medal.SmoothSetActive(false);
            }
            else
            {
                medal.InstantSetActive(false);
            }
        }
    }

    public void SmoothShowMedalIfNeeded(int place)
    {
        // Each medal is told its state, so the one from the former place fades out without a
        // HideMedal call first; from place 3 on all three go off.
        _firstPlaceMedal?.SmoothSetActive(place == 0);
        _secondPlaceMedal?.SmoothSetActive(place == 1);
        _thirdPlaceMedal?.SmoothSetActive(place == 2);
    }

    /// <summary>Every medal starts hidden.</summary>
    protected override void OnCreated()
    {
        foreach (var medal in Medals())
        {
            medal?.InstantSetActive(true);
            medal?.InstantSetActive(false);
        }
    }

    /// <summary>
    /// Entries can be null when a medal is not assigned, so callers check each one.
    /// </summary>
    private UISmoothActiveStateSwitchWithFade?[] Medals() => [_firstPlaceMedal, _secondPlaceMedal, _thirdPlaceMedal];

    private void WriteScore(int score)
    {
        // Remembered even without a label, so the repeat check in SetScorePlate works the same
        // either way.
        _shownScore = score;
        if (_scoreText != null)
        {
            _scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        }
    }
}
