using System.Numerics;
using Engine.Scenes;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>An image with an empty centre grows over the screen, holds while the windows change, and shrinks again; scaled time.</summary>
public sealed class UITImageWithEmptyCenter : UITransition
{
    /// <summary>Authored: the image's scale while it leaves the screen visible.</summary>
    internal float _notFilledScale;

    /// <summary>Authored: the image's scale when it covers the screen.</summary>
    internal float _filledScale;

    /// <summary>Authored: seconds of the closing and of the opening movement.</summary>
    internal float _oneWayDuration;

    /// <summary>Authored: the least time the screen stays covered.</summary>
    internal float _hiddenDuration;

    internal RectTransform? _scaledRT;

    /// <summary>Authored: a full cover, active only while the windows change.</summary>
    internal SceneObject? _filledO;

    protected override void BeforeStart()
    {
        SetScale(_notFilledScale);
        _filledO?.SetActive(false);
    }

    protected override async Task Transition(UIWindow? currentWindow, UIWindow nextWindow, Func<Task> taskToAwait)
    {
        await Scale(_notFilledScale, _filledScale);
        _filledO?.SetActive(true);
        CloseCurrentWindow.Execute(Unit.Default);
        OpenNextWindow.Execute(Unit.Default);
        await Task.WhenAll(taskToAwait(), CorCol.Delay(_hiddenDuration).ToObservable().WaitAsync());
        _filledO?.SetActive(false);
        await Scale(_filledScale, _notFilledScale);
    }

    private Task Scale(float from, float to) =>
        CorCol.LerpValue01(_oneWayDuration, t => SetScale(from + (Math.Clamp(t, 0f, 1f) * (to - from)))).ToObservable().WaitAsync();

    private void SetScale(float scale)
    {
        if (_scaledRT != null)
        {
            _scaledRT.LocalScale = new Vector3(scale, scale, scale);
        }
    }
}
