/*
 * These tests build a small scene with the WorldKit helpers, step the host, and check the draw
 * commands its recording renderer received. Camera, Sprite, Quads and Recorder come from the
 * static import. A TestHost is created before the scene objects, and changes to the scene show up
 * in the commands only after another Step. The last test works on materials and shaders directly
 * and uses the host for its log.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using static Engine.Tests.Rendering.WorldKit;

namespace Engine.Tests.Rendering;

public class WorldRendererTests
{
    [Fact]
    public void The_camera_fills_its_background_then_sprites_land_where_the_camera_projects_them()
    {
        using var t = new TestHost();
        var camera = Camera();
        var sprite = Sprite("s", new Vector3(1, 2, 0));
        sprite.Transform.LocalScale = new Vector3(2, 1, 1);
        sprite.Color = new Color(1, 0.5f, 0.5f);

        t.Step();

        var commands = Recorder(t).Commands;
        Assert.Equal(DrawCommandKind.Clear, commands[0].Kind);
        Assert.Equal(camera.BackgroundColor, commands[0].Color);
        var (quad, center) = Assert.Single(Quads(t));
        // The expected point comes from the camera itself, so the test checks that drawing and
        // projection agree rather than fixing pixel positions.
        var expected = camera.WorldToScreenPoint(new Vector3(1, 2, 0));
        AssertNear(new Vector2(expected.X, expected.Y), center);
        var m = quad.Transform * quad.View;
        // A camera size of 5 shows 10 units over 1920 pixels, or 192 pixels a unit. The sprite is
        // one unit wide and scaled by 2, so it spans 384 pixels across and 192 up.
        Assert.Equal(2 * 1920 / 10f, m.M11, 2);
        Assert.Equal(1920 / 10f, m.M22, 2);
        Assert.Equal(new Color(1, 0.5f, 0.5f), quad.Color);
        Assert.Same(sprite.Sprite!.Texture, quad.Texture);
    }

    [Fact]
    public void Sprites_draw_by_order_then_far_to_near_and_only_when_seen()
    {
        using var t = new TestHost();
        var camera = Camera();
        // The camera sits at z -20, so a larger z is farther away. Sorting order decides first:
        // under (-1), then far (z 3) before near (z -1), and top (2) last although it is the
        // farthest.
        var near = Sprite("near", new Vector3(0, 0, -1));
        var far = Sprite("far", new Vector3(0, 1, 3));
        var top = Sprite("top", new Vector3(0, -1, 5), order: 2);
        var under = Sprite("under", new Vector3(1, 0, -3), order: -1);
        Sprite("outside", new Vector3(40, 0, 0));
        Sprite("disabled", new Vector3(0, 0, 0)).Enabled = false;
        var hidden = Sprite("otherLayer", new Vector3(0, 0, 0));
        hidden.SceneObject.Layer = 5;
        // Clearing bit 5 hides layer 5 alone, so the sprite on that layer is left out while the
        // others still pass the mask.
        camera.CullingMask = ~(1 << 5);

        t.Step();

        // The four visible sprites stand at different points, so comparing centres one by one also
        // proves the drawing order.
        var expected = new[] { under, far, near, top }.Select(s => camera.WorldToScreenPoint(s.Transform.Position)).ToList();
        var quads = Quads(t);
        Assert.Equal(4, quads.Count);
        for (var i = 0; i < 4; i++)
        {
            AssertNear(new Vector2(expected[i].X, expected[i].Y), quads[i].Center);
        }
    }

    [Fact]
    public void A_sprite_mask_clips_what_lies_below_it_to_its_sprite_rectangle()
    {
        using var t = new TestHost();
        var camera = Camera();
        var layer = new SceneObject("silhouette");
        var mask = layer.AddComponent<SpriteMask>();
        mask.Sprite = UnitSprite(Color.White);
        // The one-unit mask sprite becomes 4 by 2 units around the origin, which gives the corners
        // (-2, -1) and (2, 1) used below.
        layer.Transform.LocalScale = new Vector3(4, 2, 1);
        Sprite("fill", Vector3.Zero, parent: layer.Transform);
        Sprite("free", new Vector3(3, 3, 0));

        t.Step();

        var commands = Recorder(t).Commands.ToArray();
        var push = Array.FindIndex(commands, c => c.Kind == DrawCommandKind.PushScissor);
        // Index 0 holds the clear, and FindIndex returns -1 when nothing matches, so this check
        // covers both cases.
        Assert.True(push > 0);
        Assert.Equal(DrawCommandKind.Quad, commands[push + 1].Kind);
        // The scissor is popped after a single quad, so the sprite outside the mask's hierarchy is
        // drawn unclipped.
        Assert.Equal(DrawCommandKind.PopScissor, commands[push + 2].Kind);
        var low = camera.WorldToScreenPoint(new Vector3(-2, -1, 0));
        var high = camera.WorldToScreenPoint(new Vector3(2, 1, 0));
        Assert.Equal(Rect.FromMinMax(new Vector2(low.X, low.Y), new Vector2(high.X, high.Y)), commands[push].Scissor);
        Assert.Equal(1, Recorder(t).Count(DrawCommandKind.PushScissor));

        // A disabled mask must stop clipping in the next frame, without being removed.
        mask.Enabled = false;
        t.Step();
        Assert.Equal(0, Recorder(t).Count(DrawCommandKind.PushScissor));
    }

    [Fact]
    public void Lights_tint_the_world_and_materials_shade_their_colours()
    {
        using var t = new TestHost();
        Camera();
        var sprite = Sprite("s", Vector3.Zero);
        sprite.Material = new Material(Shader.Sprite) { Color = new Color(0.5f, 1, 1, 0.5f) };
        var light = new SceneObject("light").AddComponent<Light2D>();
        light.Intensity = 0.5f;
        light.Color = new Color(1, 1, 0);

        t.Step();
        // The material's (0.5, 1, 1) times the light's (1, 1, 0) at intensity 0.5 gives (0.25,
        // 0.5, 0). Alpha keeps the material's 0.5, since light does not touch opacity.
        Assert.Equal(new Color(0.25f, 0.5f, 0, 0.5f), Quads(t)[0].Command.Color);

        light.Enabled = false;
        t.Step();
        // With no enabled light the world is not dark: the material's colour comes through
        // unchanged.
        Assert.Equal(new Color(0.5f, 1, 1, 0.5f), Quads(t)[0].Command.Color);
    }

    [Fact]
    public void The_border_effect_fades_out_and_widens_its_lines_with_the_zoom()
    {
        using var t = new TestHost();
        var border = new Material(Shader.ContinentBorder);
        Assert.Equal(1f, border.GetFloat(Shader.SdfScaleProperty));
        Assert.Equal(0f, border.GetFloat(Shader.FadeOutFactorProperty));

        border.SetFloat(Shader.FadeOutFactorProperty, 0.25f);
        border.SetFloat(Shader.SdfScaleProperty, 3f);
        var copy = border.Copy();
        // The copy must own its values. The original still reads 0.25 afterwards.
        copy.SetFloat(Shader.FadeOutFactorProperty, 2f);

        Assert.Equal(new Color(1, 1, 1, 0.75f), border.Shade(Color.White));
        Assert.Equal(3f, border.LineWidthScale);
        // Opacity is one minus the fade factor: 0.25 leaves 0.75, and 2 would give -1, which is
        // held at 0.
        Assert.Equal(new Color(1, 1, 1, 0), copy.Shade(Color.White));
        Assert.Equal(0.25f, border.GetFloat(Shader.FadeOutFactorProperty));
        Assert.Equal(1f, new Material(Shader.Sprite).LineWidthScale);
        Assert.Same(Shader.ContinentBorder, Shader.Find("ContinentBorder"));
        // An unknown name yields null and an error in the log instead of an exception.
        Assert.Null(Shader.Find("Missing"));
        Assert.True(t.Logs.Contains("[Shader]: No shader named 'Missing'.", LogLevel.Error));
    }
}
