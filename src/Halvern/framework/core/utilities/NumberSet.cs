using System.Collections.ObjectModel;
using System.Globalization;
using Engine;

namespace Orlick.Utilities;

/// <summary>
/// A set of closed float intervals that ranges can be cut out of, for instance the free stretches of a line
/// once the occupied ones are taken away.
/// </summary>
public sealed class NumberSet
{
    private readonly List<(float Low, float High)> _includedIntervals = new();
    private readonly List<(float Low, float High)> _visited = new();
    private readonly List<(float Low, float High)> _appended = new();

    public NumberSet(float lowLimit, float highLimit)
    {
        _includedIntervals.Add(lowLimit <= highLimit ? (lowLimit, highLimit) : (highLimit, lowLimit));
        IncludedIntervals = _includedIntervals.AsReadOnly();
    }

    /// <summary>The intervals in the order in which they arose.</summary>
    public ReadOnlyCollection<(float Low, float High)> IncludedIntervals { get; }

    /// <summary>
    /// Removes [from, to] (in either order) from every interval it overlaps; touching ends count as overlap.
    /// A piece cut from the middle leaves its lower part in place and its upper part at the end of the list.
    /// </summary>
    public void ExcludeInterval(float from, float to)
    {
        var lo = Math.Min(from, to);
        var hi = Math.Max(from, to);
        _visited.Clear();
        _visited.AddRange(_includedIntervals);
        _includedIntervals.Clear();
        _appended.Clear();
        foreach (var (low, high) in _visited)
        {
            if (lo > high || hi < low)
            {
                _includedIntervals.Add((low, high));
            }
            else if (lo > low && hi < high)
            {
                _includedIntervals.Add((low, lo));
                _appended.Add((hi, high));
            }
            else if (lo <= low && hi >= high)
            {
                // Covered: the interval goes.
            }
            else if (lo > low && hi >= high)
            {
                // Across the top end, or up to it exactly.
                _includedIntervals.Add((low, lo));
            }
            else if (lo <= low && hi < high)
            {
                // Across the bottom end, or from it exactly.
                _includedIntervals.Add((hi, high));
            }
            else
            {
                // Only a range that compares with nothing (NaN) gets here.
                Log.Warning("[NumberSet]: Couldn't exclude interval.");
                _includedIntervals.Add((low, high));
            }
        }

        _includedIntervals.AddRange(_appended);
        _includedIntervals.RemoveAll(static i => i.Low == i.High);
    }

    /// <summary>The first of the longest intervals, or none when every interval is empty.</summary>
    public (float Low, float High)? GetLargestInterval()
    {
        if (_includedIntervals.Count == 0)
        {
            throw new InvalidOperationException("The number set has no intervals left.");
        }

        var largest = 0f;
        foreach (var (low, high) in _includedIntervals)
        {
            largest = Math.Max(largest, high - low);
        }

        if (largest == 0)
        {
            return null;
        }

        foreach (var interval in _includedIntervals)
        {
            if (interval.High - interval.Low == largest)
            {
                return interval;
            }
        }

        return null;
    }

    public void LogNumberSet()
    {
        Log.Info("--- NumberSet current state ---");
        foreach (var (low, high) in _includedIntervals)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, " ---> ({0}, {1})", low, high));
        }

        Log.Info("-------------------------------");
    }
}
