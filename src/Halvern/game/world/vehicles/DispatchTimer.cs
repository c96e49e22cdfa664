namespace Halvern.Systems;

/// <summary>
/// Moves a city's departure timer on by one physics step. The steps are not exact in binary (fifty
/// steps of 0.02 s add up to 0.9999996 s), so a timer that ends within a tenth of a millisecond short of
/// its delay is taken to the delay: without that, a one-second wait took a whole step longer.
/// </summary>
public static class DispatchTimer
{
    private const float ROUNDING = 0.0001f;

    public static float Advance(float timer, float step, float delay)
    {
        var next = timer + step;
        return next < delay && delay - next < ROUNDING ? delay : next;
    }
}
