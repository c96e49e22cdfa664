using System.Numerics;
using Engine.Animation;
using Engine.Timing;

namespace Engine.Rendering;

/// <summary>
/// A small CPU particle effect. While playing, each cycle of <see cref="Duration"/> seconds (scaled time)
/// emits <see cref="Rate"/> particles per second plus its <see cref="Bursts"/>; particles fly straight from
/// the emitter (or from random points inside <see cref="EmitInside"/>'s sprite) and live a random
/// lifetime between the two start lifetimes. <see cref="Stop"/> ends emission; live particles finish
/// their lives. Particles are plain records drawn as instanced quads.
/// </summary>
public sealed class ParticleEmitter : WorldRenderable
{
    private readonly List<ParticleBurst> _bursts = new();
    private Particle[] _particles = new Particle[64];
    private Matrix4x4[] _matrices = Array.Empty<Matrix4x4>();
    private Color[] _colors = Array.Empty<Color>();
    private int _count;
    private float _cycleTime;
    private float _emitCarry;
    private int _nextBurst;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Start a new cycle when one ends (else emission stops after one).</summary>
    public bool Looping { get; set; }

    public float StartLifetimeMin { get; set; } = 1f;

    public float StartLifetimeMax { get; set; } = 1f;

    public float StartSpeedMin { get; set; } = 1f;

    public float StartSpeedMax { get; set; } = 1f;

    public float StartSizeMin { get; set; } = 0.1f;

    public float StartSizeMax { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the start colour over each particle's life (0 at birth, 1 at death).</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Particles per second.</summary>
    public float Rate { get; set; } = 10f;

    public IList<ParticleBurst> Bursts => _bursts;

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Play each time the object is enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Emit from random points inside this renderer's sprite bounds instead of from the emitter.</summary>
    public SpriteRenderer? EmitInside { get; set; }

    /// <summary>The image of each particle; without one a particle is a solid square.</summary>
    public Sprite? ParticleSprite { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsEmitting { get; private set; }

    public int ParticleCount => _count;

    /// <summary>The longest a particle can live.</summary>
    public float MaxLifetime => Math.Max(StartLifetimeMin, StartLifetimeMax);

    public override Rect WorldBounds
    {
        get
        {
            var bounds = new RectBuilder();
            for (var i = 0; i < _count; i++)
            {
                ref readonly var p = ref _particles[i];
                bounds.Add(new Vector2(p.Position.X, p.Position.Y), p.Size * 0.5f);
            }

            var at = Transform.Position;
            return bounds.ToRect(new Vector2(at.X, at.Y));
        }
    }

    /// <summary>Starts (or restarts) emission from the start of a cycle.</summary>
    public void Play()
    {
        IsPlaying = true;
        IsEmitting = true;
        _cycleTime = 0;
        _emitCarry = 0;
        _nextBurst = 0;
        SortBursts();
        EmitDueBursts();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear()
    {
        _count = 0;
        if (!IsEmitting)
        {
            IsPlaying = false;
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying)
        {
            return;
        }

        var dt = GameTime.DeltaTime;
        Simulate(dt);
        if (IsEmitting)
        {
            Advance(dt);
        }

        if (!IsEmitting && _count == 0)
        {
            IsPlaying = false;
        }
    }

    internal override void Draw(IRenderer renderer, Color light)
    {
        if (_count == 0)
        {
            return;
        }

        var batch = Math.Min(_count, IRenderer.MaxInstances);
        if (_matrices.Length < batch)
        {
            var capacity = Math.Min(IRenderer.MaxInstances, Math.Max(Math.Max(batch, 64), _matrices.Length * 2));
            _matrices = new Matrix4x4[capacity];
            _colors = new Color[capacity];
        }

        var texture = ParticleSprite?.Texture;
        var uv = ParticleSprite?.UvRect ?? new Rect(0, 0, 1, 1);
        for (var start = 0; start < _count; start += IRenderer.MaxInstances)
        {
            var n = Math.Min(IRenderer.MaxInstances, _count - start);
            for (var i = 0; i < n; i++)
            {
                ref readonly var p = ref _particles[start + i];
                _matrices[i] = Matrix4x4.CreateScale(p.Size, p.Size, 1f) * Matrix4x4.CreateTranslation(p.Position);
                var color = ColorOverLifetime == null ? StartColor : StartColor * ColorOverLifetime.Evaluate(p.Age / p.Lifetime);
                _colors[i] = Shade(color, light);
            }

            renderer.DrawQuadsInstanced(texture, uv, _matrices.AsSpan(0, n), _colors.AsSpan(0, n));
        }
    }

    private void Simulate(float dt)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = _particles[--_count];
                continue;
            }

            p.Position += p.Velocity * dt;
        }
    }

    private void Advance(float dt)
    {
        _cycleTime += dt;
        _emitCarry += Math.Max(0f, Rate) * dt;
        var due = (int)_emitCarry;
        _emitCarry -= due;
        Emit(due);
        EmitDueBursts();
        if (_cycleTime < Duration)
        {
            return;
        }

        if (!Looping)
        {
            IsEmitting = false;
            return;
        }

        _cycleTime -= Duration;
        _nextBurst = 0;
        EmitDueBursts();
    }

    private void EmitDueBursts()
    {
        while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= _cycleTime)
        {
            Emit(_bursts[_nextBurst++].Count);
        }
    }

    private void Emit(int count)
    {
        for (var n = 0; n < count && _count < MaxParticles; n++)
        {
            if (_count == _particles.Length)
            {
                Array.Resize(ref _particles, _particles.Length * 2);
            }

            var direction = GameRandom.InsideUnitCircle;
            direction = direction.LengthSquared() > 1e-8f ? Vector2.Normalize(direction) : Vector2.UnitY;
            ref var p = ref _particles[_count++];
            p.Position = Origin();
            p.Velocity = new Vector3(direction * GameRandom.Range(StartSpeedMin, StartSpeedMax), 0);
            p.Lifetime = Math.Max(1e-3f, GameRandom.Range(StartLifetimeMin, StartLifetimeMax));
            p.Size = GameRandom.Range(StartSizeMin, StartSizeMax);
            p.Age = 0;
        }
    }

    private Vector3 Origin()
    {
        var position = Transform.Position;
        if (EmitInside is not { Sprite: not null } shape)
        {
            return position;
        }

        var area = shape.WorldBounds;
        return new Vector3(area.X + (GameRandom.Value * area.Width), area.Y + (GameRandom.Value * area.Height), position.Z);
    }

    private void SortBursts() => _bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }
}
