namespace Engine.Rendering;

/// <summary>The simple icons the sprite factory draws. Vehicles face −x (their quads are turned to face their heading).</summary>
public enum IconShape
{
    Coin,
    Crystal,
    Key,
    Ticket,
    Star,
    Lightning,
    Lock,
    Check,
    Car,
    Plane,

    /// <summary>Two crossed bars: refused, not enough.</summary>
    Cross,
}
