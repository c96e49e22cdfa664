/*
 * Turns a time into a value along a list of keys sorted by time. Evaluate first folds a time
 * outside the keys back into their range through Wrap, then finds the two keys around it and
 * blends their values and slopes. The constructor and SetKeys both go through Sorted, and the
 * search and the wrapping rely on that order.
 */
namespace Engine.Animation;

/// <summary>A curve through key frames, cubic Hermite between keys, with wrap modes outside them.</summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Sorted(keys ?? Array.Empty<Keyframe>());
    }

    public WrapMode PreWrapMode { get; set; } = WrapMode.Clamp;

    public WrapMode PostWrapMode { get; set; } = WrapMode.Clamp;

    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Length;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Only the two slopes facing each other shape the segment; equal times give slope 0
        // instead of a division by zero.
        var slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>Flat tangents at both ends: starts and ends slowly.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>
    /// Unlike the constructor, which takes null as no keys, this throws and keeps the old ones.
    /// </summary>
    public void SetKeys(Keyframe[] keys) => _keys = Sorted(keys ?? throw new ArgumentNullException(nameof(keys)));

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 0;
        }

        if (keys.Length == 1)
        {
            return keys[0].Value;
        }

        var start = keys[0].Time;
        var end = keys[^1].Time;
        if (time < start)
        {
            time = Wrap(time, start, end, PreWrapMode);
        }
        else if (time > end)
        {
            time = Wrap(time, start, end, PostWrapMode);
        }

        // Stops at the first key at or after the time, or at the last key, so i - 1 and i are
        // valid indexes.
        var i = 1;
        while (i < keys.Length - 1 && keys[i].Time < time)
        {
            i++;
        }

        var a = keys[i - 1];
        var b = keys[i];
        var dt = b.Time - a.Time;
        // Two keys at the same time have no width to divide by, so the later one in the array
        // wins.
        if (dt <= 0)
        {
            return b.Value;
        }

        // An infinite slope would make the sum below infinite or NaN.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value; // a stepped key holds its value until the next one
        }

        // The slopes are per unit of time, so they are scaled by dt. Flat keys (0, 0) and (1, 10)
        // at time 0.25 give h01 = 0.15625 and so 1.5625.
        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = (2 * t3) - (3 * t2) + 1;
        var h10 = t3 - (2 * t2) + t;
        var h01 = (-2 * t3) + (3 * t2);
        var h11 = t3 - t2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }

    private static float Wrap(float time, float start, float end, WrapMode mode)
    {
        var length = end - start;
        if (mode == WrapMode.Clamp || length <= 0)
        {
            return Math.Clamp(time, start, end);
        }

        var offset = time - start;
        if (mode == WrapMode.Loop)
        {
            // The remainder keeps the sign of the offset. With keys from 1 to 3, time 0 gives -1,
            // which becomes 1 and lands on 2.
            var m = offset % length;
            return start + (m < 0 ? m + length : m);
        }

        // A period runs there and back: with keys from 1 to 3, time 4 gives p = 3, past the length
        // of 2, and is mirrored to 2.
        var period = length * 2;
        var p = offset % period;
        if (p < 0)
        {
            p += period;
        }

        return start + (p <= length ? p : period - p);
    }

    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        // Sorting a copy leaves the caller's array untouched. Array.Sort is not stable, so keys
        // with equal times may change places.
        var copy = (Keyframe[])keys.Clone();
        Array.Sort(copy, static (x, y) => x.Time.CompareTo(y.Time));
        return copy;
    }
}
