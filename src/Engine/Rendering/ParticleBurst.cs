namespace Engine.Rendering;

/// <summary><see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle of an emitter.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
