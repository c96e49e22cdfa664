using Engine.Animation;
using Engine.Scenes;
using Engine.Timing;
using R3;

namespace Engine.UI;

/// <summary>
/// Plays named states (key-framed local position, scale, rotation and opacity of its object and of
/// children named by path) from their start, late in every frame. A state that does not loop ends on
/// its last values, and the animator reports it finished. Idle animators do no per-frame work.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Subject<string> _finished = new();
    private readonly Dictionary<AnimatorState, Binding[]> _bindings = new();
    private AnimatorState? _current;
    private Binding[] _playing = [];
    private float _time;

    /// <summary>The states this animator knows, by name.</summary>
    public List<AnimatorState> States { get; set; } = new();

    /// <summary>Which clock the states run on.</summary>
    public TimeKind TimeKind { get; set; } = TimeKind.Scaled;

    /// <summary>The state playing or last played.</summary>
    public string? CurrentState => _current?.Name;

    public bool IsPlaying { get; private set; }

    /// <summary>True once a non-looping state has reached its end (until the next play).</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Seconds since the current state started.</summary>
    public float Time => _time;

    /// <summary>The name of each state that reaches its end.</summary>
    public Observable<string> Finished => _finished;

    /// <summary>A stable number for a state name (the same in every run).</summary>
    public static int StateId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in name)
            {
                hash = (hash ^ c) * 16777619;
            }

            return hash;
        }
    }

    /// <summary>Plays the named state from its start; an unknown name is logged and changes nothing.</summary>
    public void Play(string name)
    {
        var state = Find(name, null);
        if (state == null)
        {
            Log.Warning($"[Animator]: '{Name}' has no state '{name}'.", this);
            return;
        }

        Start(state);
    }

    /// <summary>Plays the state whose <see cref="StateId"/> is <paramref name="id"/> from its start.</summary>
    public void Play(int id)
    {
        var state = Find(null, id);
        if (state == null)
        {
            Log.Warning($"[Animator]: '{Name}' has no state with id {id}.", this);
            return;
        }

        Start(state);
    }

    public void Stop() => IsPlaying = false;

    protected override void OnLateUpdate()
    {
        if (!IsPlaying || _current == null)
        {
            return;
        }

        _time += TimeKind == TimeKind.Scaled ? GameTime.DeltaTime : GameTime.UnscaledDeltaTime;
        var duration = MathF.Max(0f, _current.Duration);
        if (_current.Loop && duration > 0)
        {
            Apply(_time % duration);
            return;
        }

        if (_time >= duration)
        {
            Apply(duration);
            IsPlaying = false;
            IsFinished = true;
            _finished.OnNext(_current.Name);
            return;
        }

        Apply(_time);
    }

    protected override void OnDestroyed() => _finished.Dispose();

    private AnimatorState? Find(string? name, int? id)
    {
        foreach (var s in States)
        {
            if (s != null && (name != null ? s.Name == name : StateId(s.Name) == id))
            {
                return s;
            }
        }

        return null;
    }

    private void Start(AnimatorState state)
    {
        _current = state;
        if (!_bindings.TryGetValue(state, out var bindings))
        {
            bindings = Bind(state);
            _bindings[state] = bindings;
        }

        _playing = bindings;
        _time = 0;
        IsPlaying = true;
        IsFinished = false;
        Apply(0);
    }

    private Binding[] Bind(AnimatorState state)
    {
        var bindings = new Binding[state.Tracks.Count];
        for (var i = 0; i < bindings.Length; i++)
        {
            var track = state.Tracks[i];
            var target = Resolve(track.Path);
            if (target == null)
            {
                Log.Warning($"[Animator]: '{Name}' state '{state.Name}' targets '{track.Path}', which does not exist.", this);
            }

            bindings[i] = new Binding(target, track.Property, new AnimationCurve(track.Keys ?? []));
        }

        return bindings;
    }

    private Transform? Resolve(string path)
    {
        var t = Transform;
        if (string.IsNullOrEmpty(path))
        {
            return t;
        }

        foreach (var part in path.Split('/'))
        {
            t = t?.Find(part);
        }

        return t;
    }

    private void Apply(float time)
    {
        for (var i = 0; i < _playing.Length; i++)
        {
            var b = _playing[i];
            if (b.Target == null || b.Target.IsDestroyed)
            {
                continue;
            }

            var value = b.Curve.Evaluate(time);
            var t = b.Target;
            switch (b.Property)
            {
                case AnimatedProperty.PositionX:
                    t.LocalPosition = t.LocalPosition with { X = value };
                    break;
                case AnimatedProperty.PositionY:
                    t.LocalPosition = t.LocalPosition with { Y = value };
                    break;
                case AnimatedProperty.PositionZ:
                    t.LocalPosition = t.LocalPosition with { Z = value };
                    break;
                case AnimatedProperty.ScaleX:
                    t.LocalScale = t.LocalScale with { X = value };
                    break;
                case AnimatedProperty.ScaleY:
                    t.LocalScale = t.LocalScale with { Y = value };
                    break;
                case AnimatedProperty.ScaleZ:
                    t.LocalScale = t.LocalScale with { Z = value };
                    break;
                case AnimatedProperty.Rotation:
                    t.LocalAngle = value;
                    break;
                case AnimatedProperty.Alpha:
                    SetAlpha(t.SceneObject, value);
                    break;
            }
        }
    }

    private static void SetAlpha(SceneObject o, float alpha)
    {
        var group = o.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = alpha;
            return;
        }

        var graphic = o.GetComponent<Graphic>();
        if (graphic != null)
        {
            graphic.Color = graphic.Color with { A = alpha };
        }
    }

    private readonly record struct Binding(Transform? Target, AnimatedProperty Property, AnimationCurve Curve);
}
