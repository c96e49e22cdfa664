namespace Halvern.Tools.SoundMaker;

/// <summary>The oscillator shapes a tone can take.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}
