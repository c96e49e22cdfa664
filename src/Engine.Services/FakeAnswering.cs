namespace Engine.Services;

/// <summary>
/// How a fake service answers: after a latency of stepped real time, never, or from a thread other
/// than the main one. Every fake holds one; tests set it before making calls.
/// </summary>
public sealed class FakeAnswering
{
    private int _withheld;

    /// <summary>Seconds of real (stepped) time before an answer arrives; 0 answers in the next update step.</summary>
    public double Latency { get; set; }

    /// <summary>Drop every answer (the service never calls back).</summary>
    public bool Never { get; set; }

    /// <summary>Call back on a thread of its own instead of the main thread.</summary>
    public bool FromOtherThread { get; set; }

    /// <summary>How many answers were dropped because of <see cref="Never"/>.</summary>
    public int Withheld => Volatile.Read(ref _withheld);

    /// <summary>Delivers an answer as scripted, <paramref name="extraDelay"/> seconds after the latency.</summary>
    internal void Deliver(Action answer, double extraDelay = 0)
    {
        if (Never)
        {
            Interlocked.Increment(ref _withheld);
            return;
        }

        var otherThread = FromOtherThread;
        ServiceTimers.After(Latency + extraDelay, () => Run(answer, otherThread));
    }

    private static void Run(Action answer, bool otherThread)
    {
        if (!otherThread)
        {
            answer();
            return;
        }

        // The answer runs on its own thread; waiting for it keeps stepped tests deterministic.
        var thread = new Thread(() => ServiceTimers.RunSafely(answer)) { IsBackground = true, Name = "fake service callback" };
        thread.Start();
        thread.Join();
    }
}
