/*
 * Shows a clickable icon for the audio ad that is playing and sounds a chime when it starts. Bind
 * creates the speaker and the hidden button and must run before the first late update, which reads
 * them unchecked. Each late update looks for a playing icon and acts only when the answer changes.
 * A click hands the placement's id to CloseByUser; the icon is hidden once a later poll finds it
 * no longer playing.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Services.AudioAds;
using Engine.UI;

namespace Engine.Services.Overlays;

/// <summary>
/// The desktop's audio-ad icon: a round icon at its anchor while the ad plays, which starts with a
/// short chime; a click closes the ad.
/// </summary>
public sealed class AudioIconOverlay : Behaviour
{
    private const int SampleRate = 22050;
    private static readonly Color IconColor = new(0.55f, 0.3f, 0.85f);
    private DesktopAudioAds? _audio;
    private RectTransform? _icon;
    private AudioSource? _speaker;
    private AudioIcon? _shown;

    /// <summary>The chime an audio ad starts with.</summary>
    public static AudioClip Chime { get; } = MakeChime();

    internal void Bind(DesktopAudioAds audio)
    {
        _audio = audio;
        _speaker = SceneObject.AddComponent<AudioSource>();
        _icon = SceneObject.CreateUI("Icon", Transform).RectTransform!;
        OverlayKit.Button(_icon, "♪", IconColor, CloseShown);
        _icon.SceneObject.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        var playing = Playing();
        // Stopping here while nothing changed keeps the chime to once per ad instead of once per
        // update.
        if (playing == _shown)
        {
            return;
        }

        _shown = playing;
        _icon!.SceneObject.SetActive(playing != null);
        if (playing != null)
        {
            Place(playing);
            _speaker!.PlayOneShot(Chime);
        }
    }

    // Two fading sine tones, a fifth apart.
    private static AudioClip MakeChime()
    {
        // 22050 * 6 / 10 = 13230 samples, which is 0.6 s of mono sound.
        var samples = new float[SampleRate * 6 / 10];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            // The fade falls from 1 to about 0.03 at 0.6 s, so the clip ends almost silent instead
            // of being cut off.
            var fade = MathF.Exp(-6 * t);
            // The tones peak at 1 + 0.6, so the samples stay within 0.3 * 1.6 = 0.48 and cannot
            // clip.
            samples[i] = 0.3f * fade * (MathF.Sin(2 * MathF.PI * 880 * t) + (0.6f * MathF.Sin(2 * MathF.PI * 1320 * t)));
        }

        return new AudioClip("audio-ad-chime", samples, 1, SampleRate);
    }

    private AudioIcon? Playing()
    {
        var icons = _audio!.Icons;
        for (var i = 0; i < icons.Count; i++)
        {
            if (icons[i].Playing)
            {
                return icons[i];
            }
        }

        return null;
    }

    /// <summary>
    /// X runs from left (0) to right (1), Y from bottom (0) to top (1); an anchor not listed falls
    /// to the bottom left. The pivot equals the anchor, so the icon's own corner or edge meets the
    /// anchor point. On a centred axis (0.5) the offset is added.
    /// </summary>
    private void Place(AudioIcon icon)
    {
        var anchor = icon.Anchor switch
        {
            IconAnchor.TopLeft => new Vector2(0, 1),
            IconAnchor.TopCenter => new Vector2(0.5f, 1),
            IconAnchor.TopRight => new Vector2(1, 1),
            IconAnchor.CenterLeft => new Vector2(0, 0.5f),
            IconAnchor.CenterRight => new Vector2(1, 0.5f),
            IconAnchor.BottomCenter => new Vector2(0.5f, 0),
            IconAnchor.BottomRight => new Vector2(1, 0),
            _ => Vector2.Zero,
        };
        // Twice the icon's size, but at least 40: a size of 15 gives 40, a size of 60 gives 120.
        var size = Math.Max(40, icon.Size * 2);
        _icon!.AnchorMin = anchor;
        _icon.AnchorMax = anchor;
        _icon.Pivot = anchor;
        _icon.SizeDelta = new Vector2(size, size);

        // Offsets move the icon inwards from its anchor.
        _icon.AnchoredPosition = new Vector2(anchor.X > 0.5f ? -icon.OffsetX : icon.OffsetX, anchor.Y > 0.5f ? -icon.OffsetY : icon.OffsetY);
        _icon.SceneObject.GetComponent<Image>()!.CornerRadius = size / 2f;
    }

    private void CloseShown()
    {
        if (_shown != null)
        {
            _audio!.CloseByUser(_shown.PlacementId);
        }
    }
}
