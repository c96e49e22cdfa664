using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Scenes;
using Engine.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>One star of the rate-us popup: lit or unlit, and a pulse that repeats along the row while the popup is shown.</summary>
public sealed class UIEStar : MBWithLog
{
    // Authored.
    public Button? MainButton;
    internal RectTransform? _scalablePart;
    internal SceneObject? _activePart;
    internal SceneObject? _notActivePart;
    internal AnimationCurve _scaleCurve = new(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.5f, 1.2f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    private readonly CompositeDisposable _animationDisposable = new();
    private float _defaultScale = 1f;

    /// <summary>Whether the star is lit.</summary>
    public bool IsActive => _activePart?.ActiveSelf ?? false;

    public void OnShow()
    {
        _animationDisposable.Clear();
        SetScale(_defaultScale);
    }

    public void OnHide() => _animationDisposable.Clear();

    public void SetActiveState(bool active)
    {
        _activePart?.SetActive(active);
        _notActivePart?.SetActive(!active);
    }

    /// <summary>After <paramref name="startDelay"/> s, a pulse of <paramref name="animationDuration"/> s then a pause of <paramref name="interval"/> s, over and over until stopped.</summary>
    public void Animate(float startDelay, float animationDuration, float interval)
    {
        _animationDisposable.Clear();
        CorCol.Sequence(CorCol.Delay(startDelay), Pulses(animationDuration, interval))
            .ToObservable()
            .Subscribe()
            .AddTo(_animationDisposable);
    }

    protected override void OnCreated()
    {
        if (_scalablePart != null)
        {
            _defaultScale = _scalablePart.LocalScale.X;
        }
    }

    protected override void OnDestroyed() => _animationDisposable.Dispose();

    private IEnumerator Pulses(float duration, float interval)
    {
        while (true)
        {
            var pulse = CorCol.LerpValue01(duration, _scaleCurve, SetScale);
            while (pulse.MoveNext())
            {
                yield return pulse.Current;
            }

            var pause = CorCol.Delay(interval);
            while (pause.MoveNext())
            {
                yield return pause.Current;
            }
        }
    }

    private void SetScale(float scale)
    {
        if (_scalablePart != null)
        {
            _scalablePart.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
