namespace Halvern.FrameMeasure;

/// <summary>What one child measured: its frames, the time they took by its own clock, and the processor time it used meanwhile.</summary>
internal readonly record struct Measurement(string Scenario, string App, int Frames, double Seconds, double WallSeconds, double ProcessorSeconds, double Load)
{
    public double FrameMilliseconds => Seconds * 1000 / Frames;

    public double FramesPerSecond => Frames / Seconds;

    /// <summary>Processor time over wall time: how many cores the process kept busy.</summary>
    public double Cores => ProcessorSeconds / WallSeconds;
}
