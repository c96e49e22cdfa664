using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Halvern.Components;

/// <summary>A rising, fading popup over a city: an income text or an emoji.</summary>
public struct LCIncomeText
{
    public Transform? TextT;
    public SpriteRenderer? SR;
    public Color StartColor;
    public Vector3 StartPos;
    public Vector3 FinishPos;
    public float TravelTime;
    public float CurrentTravelTime;
    public bool FromPlane;

    /// <summary>Taken from one of the income texts' counts, so its end gives that count back; emojis take none.</summary>
    public bool Counted;
}
