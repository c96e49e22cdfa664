using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Utilities.AnimationCurves;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The pointing finger of the tutorials: placed over a control or a city, grown, pressed, faded and moved
/// by its callers, who chain its timed operations into sequences. Everything runs in real time, so the
/// finger keeps moving while the game's time is stopped or sped up. It takes no touches.
/// </summary>
/// <remarks>
/// Two spaces: world positions of the canvas (a control's position puts the fingertip on it), and anchored
/// positions inside the parent, which covers the map camera's view, so a map point's viewport position
/// times the parent's size lands the finger on that point.
/// </remarks>
public sealed class UIPTutorFinger : UIPopUpPanel
{
    // Authored.
    internal RectTransform? _fingerRT;
    internal Image? _fingerImage1;
    internal Image? _fingerImage2;
    internal float _defaultFadeDuration = 0.5f;

    private static readonly AnimationCurve MissingCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    private MCamera? _mCamera;

    /// <summary>The follow of <see cref="AttachTo"/>; ends when the panel is shown again or has hidden.</summary>
    public CompositeDisposable FingerDisposables { get; } = new();

    private float CurrentScale => _fingerRT?.LocalScale.X ?? 0f;

    private Vector2 CurrentAnchored => _fingerRT?.AnchoredPosition ?? Vector2.Zero;

    private Vector2 ParentSize => _fingerRT?.Parent is RectTransform parent ? parent.Rect.Size : Vector2.Zero;

    public void SetScale(float targetScale)
    {
        if (_fingerRT != null)
        {
            _fingerRT.LocalScale = new Vector3(targetScale, targetScale, targetScale);
        }
    }

    /// <summary>Puts the fingertip at a world position of the canvas.</summary>
    public void Move(Vector2 targetPosition)
    {
        if (_fingerRT != null)
        {
            _fingerRT.Position = new Vector3(targetPosition.X, targetPosition.Y, 0f);
        }
    }

    /// <summary>Keeps the fingertip on <paramref name="targetT"/> every frame, starting now, until it is gone or the panel is shown again or hides.</summary>
    public void AttachTo(Transform targetT)
    {
        ArgumentNullException.ThrowIfNull(targetT);
        var size = ParentSize;
        if (!Follow(targetT, size))
        {
            return;
        }

        var follow = new SingleAssignmentDisposable();
        follow.Disposable = Observable.EveryUpdate().Subscribe((Finger: this, Target: targetT, Size: size, Follow: follow), static (_, s) =>
        {
            if (!s.Finger.Follow(s.Target, s.Size))
            {
                s.Follow.Dispose();
            }
        });
        follow.AddTo(FingerDisposables);
    }

    public IEnumerator Scale(float targetScale, float duration)
    {
        var start = 0f;
        return Eased(duration, () => start = CurrentScale, e => SetScale(Between(start, targetScale, e)));
    }

    /// <summary>Fades both pictures from the first one's alpha; a duration of −1 takes the default.</summary>
    public IEnumerator Fade(float targetAlpha, float duration)
    {
        var start = 0f;
        return Eased(
            duration < 0f ? _defaultFadeDuration : duration,
            () => start = _fingerImage1?.Color.A ?? 0f,
            e =>
            {
                var alpha = Between(start, targetAlpha, e);
                SetAlpha(_fingerImage1, alpha);
                SetAlpha(_fingerImage2, alpha);
            });
    }

    /// <summary>Between two world positions of the canvas.</summary>
    public IEnumerator Move(Vector2 startPosition, Vector2 targetPosition, float duration) =>
        Move(() => startPosition, () => targetPosition, duration);

    /// <summary>Between two world positions of the canvas, read when the routine starts (each time, when it is run again).</summary>
    internal IEnumerator Move(Func<Vector2> startPosition, Func<Vector2> targetPosition, float duration)
    {
        var start = Vector2.Zero;
        var target = Vector2.Zero;
        return Eased(
            duration,
            () =>
            {
                start = startPosition();
                target = targetPosition();
            },
            e => Move(Between(start, target, e)));
    }

    /// <summary>To a point given in canvas units from the centre of the finger's parent.</summary>
    public IEnumerator Move(Vector2 targetPosition, float duration) =>
        MoveAnchored(duration, size => targetPosition + (size * 0.5f), reRead: false);

    /// <summary>To a control, which is looked up again every frame.</summary>
    public IEnumerator Move(RectTransform targetRect, float duration)
    {
        ArgumentNullException.ThrowIfNull(targetRect);
        return MoveAnchored(duration, _ => AnchoredOfControl(targetRect), reRead: true);
    }

    public IEnumerator MoveByOffset(Vector2 offset, float duration)
    {
        var target = Vector2.Zero;
        var start = Vector2.Zero;
        return Eased(
            duration,
            () =>
            {
                start = CurrentAnchored;
                target = start + offset;
            },
            e => SetAnchored(Between(start, target, e)));
    }

    /// <summary>To a map object; when <paramref name="movingTarget"/> its position is read again every frame.</summary>
    public IEnumerator Move(Transform targetT, float duration, bool movingTarget)
    {
        ArgumentNullException.ThrowIfNull(targetT);
        return MoveAnchored(duration, size => AnchoredOf(targetT.Position, size), movingTarget);
    }

    /// <summary>From one map object to another, both read every frame, so the finger stays on them while the camera moves.</summary>
    public IEnumerator MoveFromTo(Transform fromT, Transform toT, float duration)
    {
        ArgumentNullException.ThrowIfNull(fromT);
        ArgumentNullException.ThrowIfNull(toT);
        return MoveBetween(duration, () => fromT.Position, () => toT.Position);
    }

    /// <summary>From one map point to another, both mapped again every frame.</summary>
    public IEnumerator MoveFromTo(Vector3 fromPos, Vector3 toPos, float duration) =>
        MoveBetween(duration, () => fromPos, () => toPos);

    /// <summary>To a map point, mapped once.</summary>
    public IEnumerator MoveToWorldPos(Vector3 targetWorldPos, float duration) =>
        MoveAnchored(duration, size => AnchoredOf(targetWorldPos, size), reRead: false);

    /// <summary>Waits <paramref name="duration"/> seconds of real time since start-up, whatever the time scale.</summary>
    public IEnumerator Delay(float duration) => new RealTimeDelay(duration);

    protected override async Task OnCreation()
    {
        _mCamera = await Managers.ResolveAsync<MCamera>();
        if (_mCamera == null)
        {
            LogError("No map camera; the finger cannot point at the map");
        }
    }

    protected override void OnShowBegin() => FingerDisposables.Clear();

    protected override void OnHideEnd() => FingerDisposables.Clear();

    protected override void OnDestroyed()
    {
        FingerDisposables.Dispose();
        base.OnDestroyed();
    }

    private static float Between(float start, float target, float e) => e >= 1f ? target : start + (e * (target - start));

    private static Vector2 Between(Vector2 start, Vector2 target, float e) => e >= 1f ? target : start + (e * (target - start));

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image != null)
        {
            image.Color = image.Color.WithAlpha(alpha);
        }
    }

    /// <summary>
    /// The shared timing: <paramref name="begin"/> takes the start values when the routine first runs, then each
    /// step applies the eased progress, clamped to 0..1; a duration of 0 applies the end at once.
    /// </summary>
    private static IEnumerator Eased(float duration, Action begin, Action<float> apply) =>
        new Begun(begin, CorCol.LerpValue01(Math.Max(0f, duration), Curves.EaseInOut ?? MissingCurve, TimeScaleType.UNSCALED, e => apply(Math.Clamp(e, 0f, 1f))));

    /// <summary>From the current anchored position to <paramref name="target"/> of the parent's size read at the start.</summary>
    private IEnumerator MoveAnchored(float duration, Func<Vector2, Vector2> target, bool reRead)
    {
        var start = Vector2.Zero;
        var end = Vector2.Zero;
        var size = Vector2.Zero;
        return Eased(
            duration,
            () =>
            {
                size = ParentSize;
                start = CurrentAnchored;
                end = target(size);
            },
            e => SetAnchored(Between(start, reRead ? target(size) : end, e)));
    }

    private IEnumerator MoveBetween(float duration, Func<Vector3> from, Func<Vector3> to)
    {
        var size = Vector2.Zero;
        return Eased(duration, () => size = ParentSize, e => SetAnchored(Between(AnchoredOf(from(), size), AnchoredOf(to(), size), e)));
    }

    private bool Follow(Transform target, Vector2 size)
    {
        if (target.IsDestroyed)
        {
            return false;
        }

        SetAnchored(AnchoredOf(target.Position, size));
        return true;
    }

    private void SetAnchored(Vector2 anchored)
    {
        if (_fingerRT != null)
        {
            _fingerRT.AnchoredPosition = anchored;
        }
    }

    /// <summary>The anchored position that puts the fingertip on a map point as the map camera shows it now.</summary>
    private Vector2 AnchoredOf(Vector3 world, Vector2 size)
    {
        if (_mCamera?.MainCamera is not { } camera)
        {
            return CurrentAnchored;
        }

        var viewport = camera.WorldToViewportPoint(world);
        return new Vector2(viewport.X * size.X, viewport.Y * size.Y);
    }

    /// <summary>The anchored position that puts the fingertip on a control's position.</summary>
    private Vector2 AnchoredOfControl(RectTransform control)
    {
        if (_fingerRT?.Parent is not RectTransform parent)
        {
            return CurrentAnchored;
        }

        var local = parent.InverseTransformPoint(control.Position);
        return new Vector2(local.X - parent.Rect.X, local.Y - parent.Rect.Y);
    }

    /// <summary>A routine that takes its start values when it first runs, again after each reset.</summary>
    private sealed class Begun : IEnumerator
    {
        private readonly Action _begin;
        private readonly IEnumerator _routine;
        private bool _begun;

        public Begun(Action begin, IEnumerator routine)
        {
            _begin = begin;
            _routine = routine;
        }

        public object? Current => _routine.Current;

        public bool MoveNext()
        {
            if (!_begun)
            {
                _begun = true;
                _begin();
            }

            return _routine.MoveNext();
        }

        public void Reset()
        {
            _begun = false;
            _routine.Reset();
        }
    }

    /// <summary>Ends at the first frame at which the real time since start-up has passed the finish taken when it began.</summary>
    private sealed class RealTimeDelay : IEnumerator
    {
        private readonly float _duration;
        private double _finish = double.NaN;

        public RealTimeDelay(float duration) => _duration = duration;

        public object? Current => null;

        public bool MoveNext()
        {
            var now = GameTime.RealtimeSinceStartupAsDouble;
            if (double.IsNaN(_finish))
            {
                _finish = now + _duration;
            }

            return now <= _finish;
        }

        public void Reset() => _finish = double.NaN;
    }
}
