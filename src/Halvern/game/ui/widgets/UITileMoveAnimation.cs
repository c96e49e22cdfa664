using System.Numerics;
using Engine.Timing;
using Engine.UI;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>Scrolls the repeating texture of the image on its object at a steady speed of scaled game time.</summary>
public sealed class UITileMoveAnimation : MBWithLog
{
    // Authored: texture widths and heights per second.
    internal Vector2 _animationSpeed;

    private Image? _imageMaterial;
    private Vector2 _defaultOffset;

    protected override void OnCreated()
    {
        _imageMaterial = GetComponent<Image>();
        _defaultOffset = _imageMaterial?.TextureOffset ?? Vector2.Zero;
    }

    protected override void OnUpdate()
    {
        if (_imageMaterial != null)
        {
            _imageMaterial.TextureOffset += _animationSpeed * GameTime.DeltaTime;
        }
    }

    // The scroll must not outlive the component.
    protected override void OnDestroyed()
    {
        if (_imageMaterial != null && !_imageMaterial.IsDestroyed)
        {
            _imageMaterial.TextureOffset = _defaultOffset;
        }
    }
}
