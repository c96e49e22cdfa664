/*
 * Checks how AnimationCurve and Gradient evaluate at, between and beyond their keys. The curves
 * run from (0, 0) to (1, 1), so on the linear one the expected value equals the wrapped or clamped
 * time.
 */
using Engine.Animation;
using Engine.Rendering;

namespace Engine.Tests.Animation;

public class CurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void A_linear_curve_is_a_line_clamped_at_its_ends(float time, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(time), 5);
    }

    [Fact]
    public void Ease_in_out_is_slow_at_both_ends_and_symmetric()
    {
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        Assert.True(curve.Evaluate(0.1f) < 0.1f);
        Assert.Equal(1 - curve.Evaluate(0.2f), curve.Evaluate(0.8f), 5);
    }

    /// <summary>
    /// Loop takes 1.25 to 0.25 and -0.25 to 0.75; PingPong runs backwards after 1, so 1.25 gives 2
    /// - 1.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.Clamp, 3f, 1f)]
    public void Wrap_modes_continue_the_curve(WrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        // Both sides are set because the cases lie before the first key as well as after the last.
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Gradients_blend_colour_and_alpha_keys_separately()
    {
        var g = new Gradient();
        // Alpha falls from 1 to 0 by time 0.5 while colour needs until 1, so at 0.25 red is 0.25
        // but alpha is already 0.5.
        g.SetKeys([new(Color.Black, 0), new(Color.White, 1)], [new(1, 0), new(0, 0.5f)]);
        var mid = g.Evaluate(0.25f);
        Assert.Equal(0.25f, mid.R, 4);
        Assert.Equal(0.5f, mid.A, 4);
        Assert.Equal(0f, g.Evaluate(0.9f).A, 4);
        g.Mode = GradientMode.Fixed;
        // Fixed mode does not blend: between the keys at 0 and 1 it gives the later key's colour.
        Assert.Equal(Color.White.R, g.Evaluate(0.25f).R);
    }
}
