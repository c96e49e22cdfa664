/*
 * Synthesises the game's clips: `All` walks both enums, `Make` picks the recipe for a value, and
 * the resulting `Synth` is rendered and wrapped in a clip named by `ClipNames`. A recipe starts
 * from a silent buffer of fixed length and chains voices, which add into it at their own start
 * times. A new enum member needs a case in `Effect` or `Music`, since unmatched values throw.
 */
using Engine.Audio;
using Halvern.Configs;

namespace Halvern.Tools.SoundMaker;

/// <summary>How each of the game's sounds and music tracks is synthesised.</summary>
public static class SoundRecipes
{
    /// <summary>
    /// `Render` scales a clip so that its loudest sample reaches this level, so volumes inside a
    /// recipe only set the balance between its voices.
    /// </summary>
    private const float EFFECT_PEAK = 0.8f;
    private const float MUSIC_PEAK = 0.6f;

    /// <summary>Every clip of the game, named as the sounds configuration refers to it.</summary>
    public static IEnumerable<AudioClip> All()
    {
        // Clips are made lazily, one per step of the caller's loop. Names must differ across both
        // enums, because the caller writes them all into one folder.
        foreach (var type in Enum.GetValues<SoundTypes>())
        {
            yield return Make(type);
        }

        foreach (var type in Enum.GetValues<MusicTypes>())
        {
            yield return Make(type);
        }
    }

    public static AudioClip Make(SoundTypes type) => Clip(ClipNames.Of(type), Effect(type).Render(EFFECT_PEAK));

    public static AudioClip Make(MusicTypes type) => Clip(ClipNames.Of(type), Music(type).Render(MUSIC_PEAK));

    /// <summary>The frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    private static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, 1, Synth.SAMPLE_RATE);

    /// <summary>
    /// Voices chained after an arpeggio are timed from its step: `LevelUp` plays three notes 0.12 s
    /// apart, so its closing pair enters at 3 × 0.12 = 0.36 s and fills the remaining 0.59 s of
    /// 0.95 s. Changing the step or note count means moving them too.
    /// </summary>
    private static Synth Effect(SoundTypes type) => type switch
    {
        SoundTypes.UIButtonClick => Click(1200, 900, Waveform.Sine),
        SoundTypes.SettingsButtonClick => Click(700, 560, Waveform.Sine),
        SoundTypes.BottomPanelButtonClick => Click(1000, 820, Waveform.Triangle),
        SoundTypes.CitySelected => new Synth(0.14f)
            .Note(0, 0.06f, Hz(76), Waveform.Sine, 0.8f, decay: 0.05f)
            .Note(0.06f, 0.08f, Hz(81), Waveform.Sine, 0.8f, decay: 0.06f),
        SoundTypes.AreaUnlocked => Arpeggio(0.6f, 0.11f, Waveform.Triangle, 72, 76, 79, 84),
        SoundTypes.RegionUnlocked => Arpeggio(1.1f, 0.09f, Waveform.Square, 60, 64, 67, 72, 76, 79)
            .Note(0.54f, 0.56f, Hz(72), Waveform.Triangle, 0.5f, 0.02f, 0.3f)
            .Note(0.54f, 0.56f, Hz(76), Waveform.Triangle, 0.4f, 0.02f, 0.3f)
            .Note(0.54f, 0.56f, Hz(79), Waveform.Triangle, 0.4f, 0.02f, 0.3f),
        SoundTypes.CityUpgraded => new Synth(0.45f)
            .Tone(0, 0.3f, 400, 1200, Waveform.Triangle, 0.7f, 0.01f, 0.2f)
            .Note(0.25f, 0.2f, Hz(88), Waveform.Sine, 0.4f, decay: 0.08f),
        SoundTypes.KeyReceived => Bell(0.5f, Hz(91), Hz(96)),
        SoundTypes.UpgradedStats => new Synth(0.3f)
            .Note(0, 0.12f, Hz(79), Waveform.Square, 0.4f, decay: 0.08f)
            .Note(0.12f, 0.18f, Hz(86), Waveform.Square, 0.4f, decay: 0.1f),
        SoundTypes.LevelUp => Arpeggio(0.95f, 0.12f, Waveform.Square, 72, 76, 79)
            .Note(0.36f, 0.59f, Hz(84), Waveform.Square, 0.5f, 0.01f, 0.35f)
            .Note(0.36f, 0.59f, Hz(72), Waveform.Triangle, 0.5f, 0.01f, 0.35f),
        SoundTypes.RoadBuildFinished => new Synth(0.35f)
            .Noise(0, 0.12f, 0.8f, 0.85f, decay: 0.04f)
            .Tone(0, 0.3f, 320, 240, Waveform.Triangle, 0.7f, 0.003f, 0.1f),
        SoundTypes.MergeBuy => Coin(0.22f, Hz(83), Hz(88)),
        SoundTypes.OnCityPendingMoneyCollect => Coin(0.26f, Hz(88), Hz(93)),
        SoundTypes.MergeMerge => new Synth(0.32f)
            .Noise(0, 0.3f, 0.5f, 0.9f, 0.12f, 0.1f)
            .Tone(0, 0.3f, 300, 900, Waveform.Sine, 0.7f, 0.05f, 0.15f),
        SoundTypes.WindowOpen => new Synth(0.15f).Tone(0, 0.15f, 500, 900, Waveform.Sine, 0.7f, 0.01f, 0.08f),
        SoundTypes.WindowClose => new Synth(0.15f).Tone(0, 0.15f, 900, 500, Waveform.Sine, 0.7f, 0.01f, 0.08f),
        SoundTypes.GiftReceived => Arpeggio(0.7f, 0.07f, Waveform.Sine, 84, 88, 91, 96, 91, 96),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    private static Synth Music(MusicTypes type) => type switch
    {
        MusicTypes.DefaultMusic => Tune(),
        MusicTypes.DefaultAmbience => Wind(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    private static Synth Click(float fromHz, float toHz, Waveform wave) =>
        new Synth(0.07f)
            .Tone(0, 0.07f, fromHz, toHz, wave, 0.8f, 0.001f, 0.02f)
            .Noise(0, 0.01f, 0.3f, 0.3f, 0.0005f, 0.004f);

    private static Synth Arpeggio(float seconds, float step, Waveform wave, params int[] notes)
    {
        var synth = new Synth(seconds);
        for (var i = 0; i < notes.Length; i++)
        {
            // A note lasts two steps and so overlaps the next: with a step of 0.11 s, the second
            // sounds from 0.11 to 0.33 s. The cap keeps the closing fade, timed from the duration,
            // inside the buffer.
            synth.Note(i * step, Math.Min(step * 2, seconds - (i * step)), Hz(notes[i]), wave, 0.5f, 0.004f, step);
        }

        return synth;
    }

    private static Synth Bell(float seconds, float low, float high) =>
        new Synth(seconds)
            .Note(0, seconds, low, Waveform.Sine, 0.7f, 0.002f, 0.15f)
            .Note(0, seconds, high, Waveform.Sine, 0.4f, 0.002f, 0.1f)
            .Note(0, seconds, low * 2.76f, Waveform.Sine, 0.2f, 0.002f, 0.05f);

    /// <summary>
    /// The second note starts as the first ends, so `seconds` must exceed 0.07; at 0.22 it lasts
    /// 0.15 s.
    /// </summary>
    private static Synth Coin(float seconds, float first, float second) =>
        new Synth(seconds)
            .Note(0, 0.07f, first, Waveform.Square, 0.5f, 0.002f, 0.05f)
            .Note(0.07f, seconds - 0.07f, second, Waveform.Square, 0.5f, 0.002f, 0.08f);

    /// <summary>Four bars at 120 beats a minute over C, A minor, F and G: a bass, an arpeggio and a pad, looping exactly.</summary>
    private static Synth Tune()
    {
        const float beat = 0.5f;
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        // Four bars of four half-second beats make 8 s. Voices end within their own bar and fade
        // out by then, so the buffer repeats without `LoopSeamless`.
        var synth = new Synth(chords.Length * 4 * beat);
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var chord = chords[bar];
            var barStart = bar * 4 * beat;
            foreach (var note in chord)
            {
                synth.Note(barStart, 4 * beat, Hz(note), Waveform.Sine, 0.12f, 0.3f);
            }

            for (var b = 0; b < 4; b++)
            {
                synth.Note(barStart + (b * beat), beat * 0.9f, Hz(chord[0] - 12), Waveform.Triangle, 0.35f, 0.01f, 0.3f);
            }

            for (var e = 0; e < 8; e++)
            {
                // Cycles through the chord one octave up, then two octaves up from the fifth note:
                // the C bar gives 72, 76, 79, 72, 88, 91, 84, 88.
                var note = chord[e % 3] + (e >= 4 ? 24 : 12);
                synth.Note(barStart + (e * beat / 2), beat / 2, Hz(note), Waveform.Sine, 0.2f, 0.005f, 0.12f);
            }
        }

        return synth;
    }

    /// <summary>Soft wind with a slow swell and a few far-off birds, folded into a seamless loop.</summary>
    private static Synth Wind()
    {
        // The fold consumes the last 0.5 s, leaving a 6 s loop. `Swell` multiplies what is already
        // in the buffer, so the chirps added after it keep their own level.
        var synth = new Synth(6.5f)
            .Noise(0, 6.5f, 1f, 0.985f, 0.01f)
            .Swell(2, 0.45f);
        // The chirps lie between 0.8 and 4.6 s, clear of the stretches the fold blends: 0 to 0.5 s
        // and 6 to 6.5 s.
        foreach (var at in new[] { 0.8f, 0.95f, 3.1f, 4.4f, 4.52f })
        {
            synth.Tone(at, 0.08f, 2600, 3300, Waveform.Sine, 0.05f, 0.01f, 0.03f);
        }

        return synth.LoopSeamless(0.5f);
    }
}
