using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Scenes;

namespace Tollbrook.Utilities;

/// <summary>
/// Bakes the clips of the model it sits on into vertex-animation textures: each clip is sampled at fixed
/// steps and every vertex's position, normal and tangent at every step is written into three textures, for a
/// shader to play back without skinning. The writing runs on the processor. Run from the authoring tools.
/// </summary>
public sealed class VATTextureBaker : Behaviour
{
    public List<ClipInfo> ClipsInfos { get; set; } = new();

    /// <summary>Seconds between samples before the count is rounded up to a power of two.</summary>
    public float SamplingInterval { get; set; } = 0.05f;

    /// <summary>Trade texture width for height until the texture is no wider than high.</summary>
    public bool PackTightly { get; set; } = true;

    /// <summary>Log the step and each sampled time.</summary>
    public bool DebugLog { get; set; }

    /// <summary>One clip per clip of the object's animator, in its order, each looping; without an animator nothing changes.</summary>
    public void Reset()
    {
        var animator = SceneObject.GetComponent<ModelAnimator>();
        if (animator == null)
        {
            return;
        }

        ClipsInfos = animator.Clips.Select(static c => new ClipInfo(c, looping: true)).ToList();
    }

    /// <summary>Bakes every clip in order; answers the textures of the clips that could be baked.</summary>
    public IReadOnlyList<BakedClipTextures> Bake()
    {
        var baked = new List<BakedClipTextures>();
        var model = SceneObject.GetComponentInChildren<SkinnedModel>(includeInactive: true);
        if (model == null)
        {
            Log.Error("[VATTextureBaker]: No skinned model on " + SceneObject.Name + " or its children; nothing is baked.", SceneObject);
            return baked;
        }

        var vertexCount = model.VertexCount;
        var scratch = new VertInfo[Math.Max(0, vertexCount)];
        foreach (var info in ClipsInfos)
        {
            var layout = VATBakeLayout.Plan(vertexCount, info.Clip.Length, info.Looping, SamplingInterval, PackTightly);
            if (layout == null)
            {
                Log.Error("[VATTextureBaker]: Clip " + info.Clip.Name + " can't be baked: it needs at least one vertex and two frames at the sampling interval.", SceneObject);
                continue;
            }

            baked.Add(BakeClip(info, layout.Value, model, scratch));
        }

        return baked;
    }

    private BakedClipTextures BakeClip(ClipInfo info, VATBakeLayout layout, SkinnedModel model, VertInfo[] scratch)
    {
        var prefix = SceneObject.Name + "_" + info.Clip.Name;
        var textures = new BakedClipTextures(
            info,
            layout,
            new HalfTexture(layout.Width, layout.Height, prefix + "_posTex"),
            new HalfTexture(layout.Width, layout.Height, prefix + "_normTex"),
            new HalfTexture(layout.Width, layout.Height, prefix + "_tanTex"));
        if (DebugLog)
        {
            Log.Info("---->dt:" + layout.Step.ToString(CultureInfo.InvariantCulture), SceneObject);
        }

        var frames = new VertInfo[layout.Frames * scratch.Length];
        for (var j = 0; j < layout.Frames; j++)
        {
            var t = layout.SampleTime(j);
            if (DebugLog)
            {
                Log.Info((t / layout.Length).ToString(CultureInfo.InvariantCulture), SceneObject);
            }

            info.Clip.Sample(SceneObject, t);
            model.BakeShape(scratch);
            scratch.CopyTo(frames, j * scratch.Length);
        }

        Write(frames, textures);
        return textures;
    }

    // Record i lands on texel (i mod width, i div width).
    private static void Write(VertInfo[] records, BakedClipTextures textures)
    {
        var width = textures.Layout.Width;
        for (var i = 0; i < records.Length; i++)
        {
            var x = i % width;
            var y = i / width;
            textures.Positions.SetTexel(x, y, new Vector4(records[i].position, 1));
            textures.Normals.SetTexel(x, y, new Vector4(records[i].normal, 1));
            textures.Tangents.SetTexel(x, y, new Vector4(records[i].tangent, 1));
        }
    }
}
