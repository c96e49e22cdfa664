using System.Diagnostics;
using System.Globalization;
using Halvern.AppCore;
using R3;

namespace Halvern.Desktop;

/// <summary>
/// The start-up measurement: once the main scene reports itself initialised, prints how long after the
/// process started that was, so start-up can be timed from outside without a debugger.
/// </summary>
public static class StartupReport
{
    public const string Prefix = "Main scene initialised after ";

    /// <summary>Prints the line once, on the frame the main scene becomes initialised.</summary>
    public static IDisposable Watch(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        return AppCore.AppCore.APP_INITIALIZED.Where(static ready => ready).Take(1).Subscribe(output, static (_, o) =>
        {
            // The system gives the process's start only as a time of day, so the wall clock is read here.
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{since.TotalMilliseconds:0} ms from process start."));
        });
    }
}
