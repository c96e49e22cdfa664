using System.Collections;
using System.Numerics;
using Engine.Animation;
using Halvern.Components;
using Halvern.Utilities;
using Halvern.Utilities.AnimationCurves;
using Orlick.Core.ECS;
using Orlick.Utilities;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Gives every reward bubble its life: the plate of its kind, the pop-in, the pulse, the lifetime bar and
/// its end, the tap that takes it, and the shrink before it goes back to its pool. Everything but the short
/// wait before the return runs in real time, so bubbles live alike at any gameplay speed.
/// </summary>
[OnEntitiesWithComponents(typeof(COnCityBubble))]
public sealed class ESOnCityBubble : OnEntitySystem
{
    public float _spawnAnimationDuration = 0.5f;
    public float _despawnAnimationDuration = 0.2f;
    public AnimationCurve _lifetimeAnimationScaleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float _lifetimeAnimationCycleDuration = 1f;
    public Vector3 _lifetimeAnimationScaleFrom = Vector3.One;
    public Vector3 _lifetimeAnimationScaleTo = Vector3.One;

    protected override void OnEntityRegistered(Entity entity)
    {
        var bubble = entity.EComponent<COnCityBubble>();
        if (bubble == null)
        {
            return;
        }

        bubble.ForAdPlateGo?.SetActive(!bubble.IsForFree);
        bubble.ForFreePlateGo?.SetActive(bubble.IsForFree);
        PopIn(bubble, entity);
        bubble.ClickableComponent?.OnClicked.Take(1).Subscribe(bubble, static (_, b) =>
        {
            b.PickedUp.Execute(Unit.Default);
            b.DespawnWithAnimation.Execute(Unit.Default);
        }).AddToEntityDisposable(this, entity);
        bubble.DespawnWithAnimation.Take(1).Subscribe((this, bubble, entity), static (_, s) => s.Item1.Remove(s.bubble, s.entity)).AddToEntityDisposable(this, entity);
        Pulse(bubble, entity);
        bubble.LifetimeProgress.Value = 1f;
        var timed = bubble.AutoDespawnIn > 0;
        bubble.LifetimeProgressPart?.SetActive(timed);
        if (timed)
        {
            RunLifetime(bubble, entity);
        }
    }

    private void PopIn(COnCityBubble bubble, Entity entity)
    {
        var view = bubble.ViewPartT;
        if (view == null)
        {
            return;
        }

        view.LocalScale = Vector3.Zero;
        var curve = Curves.Overshoot;
        CorCol.LerpValue01(_spawnAnimationDuration, TimeScaleType.UNSCALED, t =>
        {
            var scale = t >= 1f ? 1f : curve?.Evaluate(t) ?? t;
            view.LocalScale = new Vector3(scale);
        }).RunOn(this).AddToEntityDisposable(this, entity);
    }

    private void Pulse(COnCityBubble bubble, Entity entity)
    {
        var pulsing = bubble.LifetimeAnimationT;
        if (pulsing == null)
        {
            return;
        }

        pulsing.LocalScale = _lifetimeAnimationScaleFrom;
        var (from, to, curve) = (_lifetimeAnimationScaleFrom, _lifetimeAnimationScaleTo, _lifetimeAnimationScaleCurve);
        Cycles(CorCol.LerpValue01(_lifetimeAnimationCycleDuration, TimeScaleType.UNSCALED, t =>
            pulsing.LocalScale = t >= 1f ? to : from + ((to - from) * curve.Evaluate(t)))).RunOn(this).AddToEntityDisposable(this, entity);
    }

    /// <summary>
    /// One cycle after another for as long as the bubble lives, each starting at the step where the last ended;
    /// the one cycle is run again from its start, so a bubble's pulse allocates nothing after it began.
    /// </summary>
    private static IEnumerator Cycles(IEnumerator cycle)
    {
        while (true)
        {
            while (cycle.MoveNext())
            {
                yield return cycle.Current;
            }

            cycle.Reset();
        }
    }

    private void RunLifetime(COnCityBubble bubble, Entity entity)
    {
        bubble.LifetimeProgress.Subscribe(bubble, static (v, b) =>
        {
            if (b.LifetimeProgressImage != null)
            {
                b.LifetimeProgressImage.FillAmount = 1f - v;
            }
        }).AddToEntityDisposable(this, entity);
        CorCol.LerpValue01(bubble.AutoDespawnIn, TimeScaleType.UNSCALED, t => bubble.LifetimeProgress.Value = Math.Min(t, 1f),
            () => bubble.DespawnWithAnimation.Execute(Unit.Default)).RunOn(this).AddToEntityDisposable(this, entity);
    }

    /// <summary>Shrinks the bubble from its size now, and a frame after the wait gives it back to its pool.</summary>
    private void Remove(COnCityBubble bubble, Entity entity)
    {
        var view = bubble.ViewPartT;
        if (view != null)
        {
            var from = view.LocalScale;
            CorCol.LerpValue01(_despawnAnimationDuration, TimeScaleType.UNSCALED, t => view.LocalScale = Vector3.Lerp(from, Vector3.Zero, Math.Clamp(t, 0f, 1f)))
                .RunOn(this).AddToEntityDisposable(this, entity);
        }

        Observable.Timer(TimeSpan.FromSeconds(_despawnAnimationDuration)).DelayFrame(1)
            .Subscribe(bubble, static (_, b) => Pool.Despawn(b)).AddToEntityDisposable(this, entity);
    }
}
