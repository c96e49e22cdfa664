using System.Numerics;
using Engine.Scenes;
using Tollbrook.Utilities;

namespace Halvern.Tests.Framework.Core.Vat;

/// <summary>A model whose vertex i sits at (i, 10 × pose time, 0): each baked record tells its vertex and time.</summary>
public sealed class WaveModel : SkinnedModel
{
    public int Vertices { get; set; } = 300;

    public float PoseTime { get; set; }

    public override int VertexCount => Vertices;

    public override void BakeShape(Span<VertInfo> vertices)
    {
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = new VertInfo
            {
                position = new Vector3(i, PoseTime * 10, 0),
                normal = new Vector3(0, 0, 1),
                tangent = new Vector3(1, 0, -PoseTime),
            };
        }
    }
}

/// <summary>Poses the wave model and remembers every time it was asked for.</summary>
public sealed class WaveClip(string name, float length) : ModelClip(name, length)
{
    public List<float> SampledTimes { get; } = new();

    public override void Sample(SceneObject target, float time)
    {
        SampledTimes.Add(time);
        target.GetComponentInChildren<WaveModel>()!.PoseTime = time;
    }
}
