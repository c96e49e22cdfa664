/*
 * Writes the measurements as a Markdown table in the order given, keeping the latest minimal row
 * as the baseline for the game rows after it.
 */
using System.Globalization;

namespace Halvern.FrameMeasure;

/// <summary>The measurements as a table, each game row beside the minimal window measured just before it.</summary>
internal static class Report
{
    public static void Print(IReadOnlyList<Measurement> results, TextWriter output)
    {
        output.WriteLine("| scenario | app | frames | frame time (ms) | fps | CPU (cores) | load | frame time / minimal | CPU / minimal |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|");
        Measurement? minimal = null;
        foreach (var m in results)
        {
            // A 20 ms game frame after a 16 ms minimal one gives 1.25×. Minimal rows, and rows
            // with no baseline yet, get a dash in both ratio columns.
            var ratios = m.App != "minimal" && minimal is { } b
                ? string.Create(CultureInfo.InvariantCulture, $"{m.FrameMilliseconds / b.FrameMilliseconds:0.00}× | {m.Cores / b.Cores:0.0}×")
                : "— | —";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {m.Scenario} | {m.App} | {m.Frames} | {m.FrameMilliseconds:0.0} | {m.FramesPerSecond:0.0} | {m.Cores:0.00} | {m.Load:0.0} | {ratios} |"));
            if (m.App == "minimal")
            {
                minimal = m;
            }
        }
    }
}
