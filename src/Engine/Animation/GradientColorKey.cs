/*
 * Pairs a colour with its time; Gradient ignores its alpha.
 */
using Engine.Rendering;

namespace Engine.Animation;

public readonly record struct GradientColorKey(Color Color, float Time);
