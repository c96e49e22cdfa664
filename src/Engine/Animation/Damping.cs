namespace Engine.Animation;

/// <summary>Critically damped smoothing: moves a value towards a target without overshooting, keeping a velocity between calls.</summary>
public static class Damping
{
    /// <summary>
    /// One step of <paramref name="deltaTime"/> seconds from <paramref name="current"/> towards
    /// <paramref name="target"/>, reaching it in about <paramref name="smoothTime"/> seconds.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        if (deltaTime <= 0)
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;

        // A close approximation of e^-x that stays stable for large steps.
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        var result = target + ((change + temp) * decay);

        // Never pass the target.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }

        return result;
    }
}
