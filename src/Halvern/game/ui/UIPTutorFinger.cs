using System.Collections;
using System.Numerics;
using Engine.Scenes;
using Orlick.Core.UI;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>
/// The finger the tutorials point with, over every other panel. Its callers place it, scale it, and chain
/// its waits and scalings into the press they show; it plays in unscaled time.
/// </summary>
public sealed class UIPTutorFinger : UIOnTopPanel
{
    /// <summary>Authored: the finger's picture, moved and scaled.</summary>
    internal RectTransform? _finger;

    /// <summary>Puts the finger's tip at a world position.</summary>
    public void Move(float x, float y)
    {
        if (_finger != null)
        {
            _finger.Position = new Vector3(x, y, _finger.Position.Z);
        }
    }

    public void SetScale(float s)
    {
        if (_finger != null)
        {
            _finger.LocalScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>A wait of <paramref name="seconds"/>.</summary>
    public IEnumerator Delay(float seconds) => CorCol.Delay(seconds, TimeScaleType.UNSCALED);

    /// <summary>Scales the finger from its scale when the scaling starts to <paramref name="target"/> over <paramref name="seconds"/>.</summary>
    public IEnumerator Scale(float target, float seconds)
    {
        var start = _finger?.LocalScale.X ?? 1f;
        var lerp = CorCol.LerpValue01(seconds, TimeScaleType.UNSCALED, t => SetScale(start + ((target - start) * Math.Min(t, 1f))));
        while (lerp.MoveNext())
        {
            yield return lerp.Current;
        }
    }
}
