/*
 * Checks the baking of animation clips into position, normal and tangent textures.
 * VATBakeLayout.Plan first picks the texture size, frame count and time step; VATTextureBaker then
 * samples the clip at those times and writes one record per vertex and frame. The model and clips
 * come from WaveModel and WaveClip, whose vertices encode their index and pose time, so a single
 * texel shows which record it holds. Clips that can't be baked are logged and skipped, and Reset
 * fills the clip list from an animator.
 */
using System.Numerics;
using Engine;
using Engine.Scenes;
using Tollbrook.Utilities;

namespace Halvern.Tests.Framework.Core.Vat;

public sealed class VATTextureBakerTests
{
    /// <summary>
    /// The expected frames fit a rounding up to a power of two, less two: 1 s at 0.05 s asks for
    /// 20, which becomes 32 and leaves 30; 2 s asks for 40, which becomes 64 and leaves 62. A
    /// looping clip divides its length by the frames (2 / 62 = 1 / 31), one that doesn't loop by
    /// one less (1 / 29).
    /// </summary>
    [Theory]
    [InlineData(300, 1f, true, true, 128, 128, 30, 30)]
    [InlineData(300, 1f, true, false, 512, 32, 30, 30)]
    [InlineData(300, 1f, false, true, 128, 128, 30, 29)]
    [InlineData(1000, 2f, true, true, 256, 256, 62, 31)]
    [InlineData(4, 1f, true, true, 4, 32, 30, 30)]
    public void Size_and_step_of_a_clip(int vertices, float length, bool looping, bool pack, int width, int height, int frames, int stepsPerSecond)
    {
        var layout = VATBakeLayout.Plan(vertices, length, looping, 0.05f, pack)!.Value;

        // Packed, 300 vertices in 30 frames make 9000 records, which fit the 16384 texels of 128
        // by 128. Unpacked, the width covers the vertices (512) and the height the frames (32).
        Assert.Equal((width, height, frames), (layout.Width, layout.Height, layout.Frames));
        Assert.Equal(1f / stepsPerSecond, layout.Step, 6);
    }

    /// <summary>
    /// In the first row, 0.1 s at 0.05 s asks for only two frames, and the same rounding leaves
    /// none. The others lack vertices, a usable interval or a length that is a number.
    /// </summary>
    [Theory]
    [InlineData(300, 0.1f, 0.05f)]
    [InlineData(0, 1f, 0.05f)]
    [InlineData(300, 1f, 0f)]
    [InlineData(300, float.NaN, 0.05f)]
    public void A_clip_without_two_frames_or_vertices_has_no_layout(int vertices, float length, float interval) =>
        Assert.Null(VATBakeLayout.Plan(vertices, length, looping: true, interval, packTightly: true));

    /// <summary>
    /// A value that is already a power of two stays as it is, as 512 does.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(20, 32)]
    [InlineData(300, 512)]
    [InlineData(512, 512)]
    public void Powers_of_two(int value, int expected) => Assert.Equal(expected, VATBakeLayout.NextPowerOfTwo(value));

    [Fact]
    public void A_looping_clip_is_sampled_over_its_length_in_equal_steps_and_written_record_by_record()
    {
        using var t = new TestHost();
        var baker = Model("Soldier", out _);
        var walk = new WaveClip("Walk", 1f);
        baker.ClipsInfos.Add(new ClipInfo(walk, looping: true));

        var baked = Assert.Single(baker.Bake());

        // The floats are compared exactly, so times must be the frame number times the step;
        // adding up steps would drift in the last digits.
        Assert.Equal(Enumerable.Range(0, 30).Select(j => j * (1f / 30)), walk.SampledTimes);
        Assert.Equal(new[] { "Soldier_Walk_posTex", "Soldier_Walk_normTex", "Soldier_Walk_tanTex" }, new[] { baked.Positions.Name, baked.Normals.Name, baked.Tangents.Name });
        Assert.All(new[] { baked.Positions, baked.Normals, baked.Tangents }, tex => Assert.Equal((128, 128), (tex.Width, tex.Height)));

        // Frame 5, vertex 7 is record 1507: texel (99, 11).
        AssertClose(new Vector4(7, 5 / 30f * 10, 0, 1), baked.Positions.GetTexel(99, 11));
        AssertClose(new Vector4(0, 0, 1, 1), baked.Normals.GetTexel(99, 11));
        AssertClose(new Vector4(1, 0, -5 / 30f, 1), baked.Tangents.GetTexel(99, 11));

        // The last record (frame 29, vertex 299) is 8999: texel (39, 70); the texels after it stay clear.
        AssertClose(new Vector4(299, 29 / 30f * 10, 0, 1), baked.Positions.GetTexel(39, 70));
        Assert.Equal(Vector4.Zero, baked.Positions.GetTexel(40, 70));
        Assert.Equal(Vector4.Zero, baked.Tangents.GetTexel(127, 127));
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_with_a_sample_just_before_its_end_and_logs_its_steps()
    {
        using var t = new TestHost();
        var baker = Model("Soldier", out _);
        baker.DebugLog = true;
        var jump = new WaveClip("Jump", 1f);
        baker.ClipsInfos.Add(new ClipInfo(jump, looping: false));

        baker.Bake();

        Assert.Equal(30, jump.SampledTimes.Count);
        // Sample 28 is the last regular one, at 28 steps of 1 / 29 s. Sample 29 would fall on 1 s,
        // the very end, and is taken at 0.9999 instead.
        Assert.Equal(28 / 29f, jump.SampledTimes[28], 6);
        Assert.Equal(0.9999f, jump.SampledTimes[29]);
        var info = t.Messages(LogLevel.Info);
        // One line for the step and one for each of the 30 samples. Numbers are formatted with the
        // invariant culture, so the machine's language doesn't matter.
        Assert.Equal(31, info.Length);
        Assert.Equal("---->dt:" + (1f / 29).ToString(System.Globalization.CultureInfo.InvariantCulture), info[0]);
        Assert.Equal(new[] { "0", (1f / 29).ToString(System.Globalization.CultureInfo.InvariantCulture) }, info[1..3]);
        Assert.Equal("0.9999", info[^1]);
    }

    [Fact]
    public void A_baker_without_clips_does_nothing()
    {
        using var t = new TestHost();
        var baker = Model("Soldier", out _);
        baker.DebugLog = true;

        Assert.Empty(baker.Bake());
        // Even with DebugLog on, an empty clip list leaves no trace in the log.
        Assert.Empty(t.Logs.Entries);
    }

    [Fact]
    public void Clips_that_cannot_be_baked_are_logged_and_skipped()
    {
        using var t = new TestHost();
        var baker = Model("Soldier", out _);
        baker.ClipsInfos.Add(new ClipInfo(new WaveClip("Blink", 0.1f), looping: true));
        baker.ClipsInfos.Add(new ClipInfo(new WaveClip("Walk", 1f), looping: true));

        // The short clip comes first in the list, so finding Walk shows that baking goes on after
        // a failure.
        var baked = Assert.Single(baker.Bake());

        Assert.Equal("Walk", baked.Clip.Clip.Name);
        Assert.Equal(
            new[] { "[VATTextureBaker]: Clip Blink can't be baked: it needs at least one vertex and two frames at the sampling interval." },
            t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Without_a_skinned_model_nothing_is_baked()
    {
        using var t = new TestHost();
        var baker = new SceneObject("Empty").AddComponent<VATTextureBaker>();
        baker.ClipsInfos.Add(new ClipInfo(new WaveClip("Walk", 1f), looping: true));

        Assert.Empty(baker.Bake());
        Assert.Equal(new[] { "[VATTextureBaker]: No skinned model on Empty or its children; nothing is baked." }, t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Reset_takes_the_animators_clips_in_order_each_looping()
    {
        using var t = new TestHost();
        var baker = Model("Soldier", out var root);
        var kept = new ClipInfo(new WaveClip("Kept", 1f), looping: false);
        baker.ClipsInfos.Add(kept);
        baker.Reset();
        // Without an animator, Reset keeps the list as it was, including the clip's own looping
        // choice.
        Assert.Same(kept, Assert.Single(baker.ClipsInfos));

        var animator = root.AddComponent<ModelAnimator>();
        animator.Clips.Add(new WaveClip("Idle", 2f));
        animator.Clips.Add(new WaveClip("Run", 0.5f));
        baker.Reset();

        // With an animator the list is replaced, not extended: Kept is gone.
        Assert.Equal(new[] { ("Idle", true), ("Run", true) }, baker.ClipsInfos.Select(c => (c.Clip.Name, c.Looping)));
    }

    /// <summary>
    /// The mesh sits on a child object, so the baker has to search below its own. The root's name
    /// becomes the first part of the texture names.
    /// </summary>
    private static VATTextureBaker Model(string name, out SceneObject root)
    {
        root = new SceneObject(name);
        new SceneObject("Mesh", root.Transform).AddComponent<WaveModel>();
        return root.AddComponent<VATTextureBaker>();
    }

    private static void AssertClose(Vector4 expected, Vector4 actual)
    {
        // Half precision keeps about three decimal digits.
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Z, actual.Z, 0.01f);
        Assert.Equal(expected.W, actual.W, 0.01f);
    }
}
