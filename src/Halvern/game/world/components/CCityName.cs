using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Orlick.Core.ECS;
using Orlick.Core.Extensions;

namespace Halvern.Components;

/// <summary>The name plate of a city: its text and the plate behind it, stretched to the text.</summary>
public sealed class CCityName : EntityComponent<CCityName>
{
    /// <summary>The name plate.</summary>
    public Transform? NameGoT;
    internal RectTransform? _textRT;
    internal Transform? _backPlateT;

    /// <summary>The plate was shown when the city was created.</summary>
    public bool HasName;
    public Vector3 NameDefaultScale;

    /// <summary>The name as shown, or the empty string when there is no text.</summary>
    public string NameText => _textRT?.SceneObject.GetComponent<WorldText>()?.Text ?? string.Empty;

    /// <summary>After one frame (so the text is laid out) stretches the back plate to the text's width.</summary>
    public async Task AdjustBackPlate()
    {
        await GameTask.NextFrame(DestroyCancellationToken);
        var text = _textRT?.SceneObject.GetComponent<WorldText>();
        if (text == null || _backPlateT == null || _backPlateT.IsDestroyed)
        {
            return;
        }

        var scale = _backPlateT.LocalScale;
        _backPlateT.LocalScale = new Vector3(text.LocalBounds.Width + 1f, scale.Y, scale.Z);
    }

    protected override void OnComponentCreation()
    {
        if (NameGoT != null)
        {
            HasName = NameGoT.SceneObject.ActiveSelf;
            NameDefaultScale = NameGoT.LocalScale;
        }

        if (HasName)
        {
            AdjustBackPlate().RunParallel();
        }
    }

    protected override void OnComponentEnable() => AdjustBackPlate().RunParallel();
}
