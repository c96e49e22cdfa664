namespace Halvern.FrameMeasure;

/// <summary>The busy machine: a child that keeps every core busy until it is ended, as other builds on a shared machine do.</summary>
internal static class BusyMachine
{
    public static int Spin()
    {
        for (var i = 0; i < Environment.ProcessorCount; i++)
        {
            new Thread(static () =>
            {
                var x = 0UL;
                while (true)
                {
                    x = (x * 6364136223846793005UL) + 1442695040888963407UL;
                }
            })
            { IsBackground = true }.Start();
        }

        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
