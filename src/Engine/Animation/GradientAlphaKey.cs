/*
 * Pairs an alpha with its time; Gradient sorts by Time.
 */
namespace Engine.Animation;

public readonly record struct GradientAlphaKey(float Alpha, float Time);
