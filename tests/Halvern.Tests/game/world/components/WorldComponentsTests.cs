/*
 * Checks what map components do when their lifecycle runs, and how they turn timers, opacities,
 * text and pointer input into visible state. Tests build a small scene in a TestHost and then read
 * the component's public state. Where a component reads its fields at startup, the scene is built
 * inside a DeferLifecycle scope, so startup sees the finished object when the scope closes. Steps
 * advance frames only where an effect is delayed or input has to be processed.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Components;
using R3;

namespace Halvern.Tests.Game.World.Components;

public sealed class WorldComponentsTests
{
    /// <summary>
    /// The text rounds the remaining seconds up, while the fill uses the unrounded time: 125.2 s
    /// becomes 126 s, shown as 02:06, and the fill is 1 - 125.2 / 300 = 0.5827. Minutes don't roll
    /// over into hours, so 3725 s reads 62:05.
    /// </summary>
    [Theory]
    [InlineData(125.2f, 300, "02:06", 0.5827f)]
    [InlineData(3725f, 7200, "62:05", 0.4826f)]
    [InlineData(59.5f, 60, "01:00", 0.0083f)]
    [InlineData(0f, 120, "00:00", 1f)]
    public void The_unlock_timer_shows_whole_minutes_and_seconds_rounded_up_and_the_elapsed_part(float left, int total, string text, float fill)
    {
        using var t = new TestHost();
        var unlock = new SceneObject("unlock").AddComponent<CAreaUnlock>();
        unlock.UnlockTimerText = SceneObject.CreateUI("text").AddComponent<Label>();
        unlock.UnlockTimerProgressBarFillImage = SceneObject.CreateUI("fill").AddComponent<Image>();

        unlock.SetTimerProgress(left, total);

        Assert.Equal(text, unlock.UnlockTimerText.Text);
        // Compared to three decimals because the expected fractions are themselves rounded.
        Assert.Equal(fill, unlock.UnlockTimerProgressBarFillImage.FillAmount, 3);
    }

    [Fact]
    public void The_unlock_widgets_keep_the_authored_scales_of_the_parts_they_have()
    {
        using var t = new TestHost();
        CAreaUnlock unlock;
        // AddComponent comes before the fields are assigned, so the lifecycle has to wait until
        // the scope ends. Without the deferral the component would record its scales before the
        // parts exist.
        using (t.Host.Scenes.DeferLifecycle())
        {
            var o = new SceneObject("unlock");
            unlock = o.AddComponent<CAreaUnlock>();
            unlock.LockedGO = Part("locked", o, 0.5f);
            unlock.UnlockTimerGO = Part("timer", o, 2f);
        }

        Assert.Equal(new Vector3(0.5f), unlock.LockedDefaultScale);
        Assert.Equal(new Vector3(2f), unlock.UnlockTimerDefaultScale);
        // Parts that were never assigned must not break startup; their recorded scale stays zero.
        Assert.Equal(Vector3.Zero, unlock.UnlockForMoneyDefaultScale);
        Assert.Equal(Vector3.Zero, unlock.UnlockForFreeDefaultScale);
    }

    [Fact]
    public void A_continent_counts_its_cities_by_id_reads_opacities_as_fractions_and_starts_covered()
    {
        using var t = new TestHost();
        CContinent continent;
        using (t.Host.Scenes.DeferLifecycle())
        {
            var o = new SceneObject("continent");
            continent = o.AddComponent<CContinent>();
            continent.ActiveGO = new SceneObject("active", o.Transform);
            continent.InactiveGO = new SceneObject("inactive", o.Transform);
            // Both children start in the opposite state to the one expected, active shown and
            // inactive hidden, so the assertions below prove that startup switched them.
            continent.InactiveGO.SetActive(false);
            // Authored opacities are percentages and the properties divide them by 100, so 80 is
            // read as 0.8 and 35 as 0.35.
            continent._swaLockedStateBorder = 80f;
            continent._swaCountryBorder = 35f;
        }

        Assert.Equal(0, continent.ActualCitiesCount);
        Assert.False(continent.ActiveGO.ActiveSelf);
        Assert.True(continent.InactiveGO.ActiveSelf);
        Assert.Equal(0.8f, continent.SWA_LockedStateBorder, 5);
        Assert.Equal(0.35f, continent.SWA_CountryBorder, 5);
        // An opacity left unset is read as 0.
        Assert.Equal(0f, continent.SWA_OpenedStateBackground);

        // The count follows the number of dictionary entries, not the ids: one city under key 4
        // gives 1.
        continent.CitiesById.Add(4, new SceneObject("city").AddComponent<CCity>());
        Assert.Equal(1, continent.ActualCitiesCount);
    }

    /// <summary>
    /// Growth needs both conditions. The middle case is a capital with no MConfig in the scene,
    /// which must start without failing and keep its authored size.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_capital_grows_by_the_skins_multiplier_only_when_the_configuration_is_there(bool capital, bool withConfig)
    {
        using var t = new TestHost();
        if (withConfig)
        {
            // The configuration has to exist before the city's scope closes, because the city
            // applies the multiplier during its startup.
            var config = new SceneObject("MConfig").AddComponent<MConfig>();
            config.Skins.CapitalCitiesScaleMultiplier = 1.5f;
        }

        CCity city;
        using (t.Host.Scenes.DeferLifecycle())
        {
            var o = new SceneObject("city");
            // Z differs from X and Y to show that only the plane grows: with 1.5, X and Y go from
            // 2 to 3 while Z stays 3 instead of becoming 4.5.
            o.Transform.LocalScale = new Vector3(2f, 2f, 3f);
            city = o.AddComponent<CCity>();
            city.IsCapital = capital;
            city.BuildingRenderer = new SceneObject("building", o.Transform).AddComponent<SpriteRenderer>();
            city.BuildingRenderer.Transform.LocalPosition = new Vector3(1f, 1f, -0.1f);
            city.SelectionSprite = new SceneObject("selection", o.Transform).AddComponent<SpriteRenderer>();
            city.SelectionSprite.Transform.LocalScale = new Vector3(0.7f);
            city.WhiteCircleParent = new SceneObject("circle", o.Transform).Transform;
            city.WhiteCircleParent.LocalScale = new Vector3(0.4f);
        }

        var grown = capital && withConfig;
        Assert.Equal(grown ? new Vector3(3f, 3f, 3f) : new Vector3(2f, 2f, 3f), city.Transform.LocalScale);
        // The building of a grown capital also moves up, from 1 to 1.15 in local Y; X and the
        // depth stay as authored.
        Assert.Equal(grown ? new Vector3(1f, 1.15f, -0.1f) : new Vector3(1f, 1f, -0.1f), city.BuildingRenderer.Transform.LocalPosition);
        // The default scale is the authored one even for a grown capital, so it can't be used as
        // the city's current scale.
        Assert.Equal(new Vector3(2f, 2f, 3f), city.DefaultLocalScale);
        Assert.Equal(new Vector3(0.7f), city.SelectionSpriteDefaultScale);
        Assert.Equal(new Vector3(0.4f), city.WhiteCircleParentDefaultScale);
    }

    [Fact]
    public void A_city_enabled_again_is_not_selected_and_disabling_ends_its_upgrade_animation()
    {
        using var t = new TestHost();
        var city = new SceneObject("city").AddComponent<CCity>();
        city.Selected.Value = true;
        // BooleanDisposable only remembers that it was disposed, which makes the end of the
        // animation observable.
        var animation = new BooleanDisposable();
        city.UpgradeAnimationDisposable.Add(animation);

        city.Enabled = false;
        Assert.True(animation.IsDisposed);
        // Disabling ends the animation but leaves the selection set. It is the next enabling that
        // clears it, so code that reads Selected on a disabled city can still see true.
        Assert.True(city.Selected.Value);

        city.Enabled = true;
        Assert.False(city.Selected.Value);
    }

    [Fact]
    public void An_area_keeps_its_depth_emits_its_effects_from_its_first_fill_and_ends_its_state_when_disabled()
    {
        using var t = new TestHost();
        CArea area;
        ParticleEmitter fx;
        using (t.Host.Scenes.DeferLifecycle())
        {
            var o = new SceneObject("area");
            o.Transform.LocalPosition = new Vector3(1f, 2f, 0.25f);
            area = o.AddComponent<CArea>();
            area.AreaSprites = [new SceneObject("fill", o.Transform).AddComponent<SpriteRenderer>()];
            // The emitter is given no fill here; the area has to assign EmitInside itself from the
            // first entry of AreaSprites.
            fx = new SceneObject("fx", o.Transform).AddComponent<ParticleEmitter>();
            area.UpgradeFxs.Add(fx);
        }

        Assert.Equal(0.25f, area.DefaultPosZ);
        Assert.Same(area.AreaSprites[0], fx.EmitInside);
        Assert.Equal(AreaState.Hidden, area.State.Value);

        var state = new BooleanDisposable();
        var upgrade = new BooleanDisposable();
        area.StateDisposable.Add(state);
        area.UpgradeFxDisposable.Add(upgrade);
        // Deactivating the scene object, rather than setting Enabled on the component, must also
        // dispose both the state and the upgrade effect subscriptions.
        area.SceneObject.SetActive(false);
        Assert.True(state.IsDisposed && upgrade.IsDisposed);
    }

    /// <summary>
    /// With no fill sprites there is no first entry to take, so startup has to skip the assignment
    /// rather than index into nothing.
    /// </summary>
    [Fact]
    public void An_area_without_fill_sprites_leaves_its_effects_alone()
    {
        using var t = new TestHost();
        CArea area;
        ParticleEmitter fx;
        using (t.Host.Scenes.DeferLifecycle())
        {
            var o = new SceneObject("area");
            area = o.AddComponent<CArea>();
            fx = new SceneObject("fx", o.Transform).AddComponent<ParticleEmitter>();
            area.UpgradeFxs.Add(fx);
        }

        Assert.Null(fx.EmitInside);
    }

    [Fact]
    public void A_name_plate_records_its_look_and_stretches_its_back_plate_to_the_text_a_frame_later()
    {
        using var t = new TestHost();
        CCityName name;
        WorldText text;
        Transform plate;
        using (t.Host.Scenes.DeferLifecycle())
        {
            var o = new SceneObject("city");
            name = o.AddComponent<CCityName>();
            var nameGo = new SceneObject("name", o.Transform);
            nameGo.Transform.LocalScale = new Vector3(0.5f);
            var textGo = SceneObject.CreateUI("text", nameGo.Transform);
            text = textGo.AddComponent<WorldText>();
            // A real font is loaded from the test output folder because the plate's width depends
            // on measured glyphs.
            text.Font = Font.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf"));
            text.Text = "Marrow Ford";
            plate = new SceneObject("plate", nameGo.Transform).Transform;
            plate.LocalScale = new Vector3(1f, 0.6f, 1f);
            name.NameGoT = nameGo.Transform;
            name._textRT = textGo.RectTransform;
            name._backPlateT = plate;
        }

        Assert.True(name.HasName);
        Assert.Equal(new Vector3(0.5f), name.NameDefaultScale);
        Assert.Equal("Marrow Ford", name.NameText);
        // Startup has finished here but the plate still has its authored width, which shows that
        // the stretch is put off to a later frame.
        Assert.Equal(1f, plate.LocalScale.X);

        t.Step(2);
        // The plate's X scale becomes the measured text width plus 1, while Y and Z keep their
        // authored 0.6 and 1.
        Assert.Equal(text.LocalBounds.Width + 1f, plate.LocalScale.X, 4);
        // Guards the comparison above: a text measured as zero wide would expect 0 + 1 = 1, the
        // authored scale, and pass without any stretching.
        Assert.True(text.LocalBounds.Width > 1f);
        Assert.Equal(0.6f, plate.LocalScale.Y);
        Assert.Equal(1f, plate.LocalScale.Z);
    }

    [Fact]
    public void A_name_plate_without_a_text_has_an_empty_name_and_a_hidden_plate_has_no_name()
    {
        using var t = new TestHost();
        CCityName name;
        using (t.Host.Scenes.DeferLifecycle())
        {
            var o = new SceneObject("city");
            name = o.AddComponent<CCityName>();
            var nameGo = new SceneObject("name", o.Transform);
            nameGo.SetActive(false);
            name.NameGoT = nameGo.Transform;
            name._textRT = SceneObject.CreateUI("text", nameGo.Transform).RectTransform;
        }

        // The frames are stepped so that the delayed stretch also gets its turn with neither a
        // WorldText nor a back plate present.
        t.Step(2);
        Assert.False(name.HasName);
        Assert.Equal(string.Empty, name.NameText);
        // A component with none of its references set must still answer with an empty name instead
        // of throwing.
        Assert.Equal(string.Empty, new SceneObject("bare").AddComponent<CCityName>().NameText);
    }

    [Fact]
    public void Clicks_drags_and_hovering_on_a_map_object_reach_its_commands()
    {
        using var t = new TestHost();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // The camera stands back from the z = 0 plane, where the object lies and where Screen
        // places its points.
        camera.Transform.LocalPosition = new Vector3(0, 0, -20);
        camera.OrthographicSize = 5;
        var o = new SceneObject("city");
        o.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var clickable = o.AddComponent<CClickable>();
        var draggable = o.AddComponent<CDraggable>();
        var hoverable = o.AddComponent<CHoverable>();
        // One shared journal for all the commands lets the assertions check their order across
        // components, not just that each one fired.
        var journal = new List<string>();
        clickable.OnClicked.Subscribe(_ => journal.Add("click"));
        draggable.OnDragStarted.Subscribe(_ => journal.Add("begin"));
        draggable.OnDragged.Subscribe(_ => journal.Add("drag"));
        draggable.OnDragEnded.Subscribe(_ => journal.Add("end"));
        hoverable.OnMouseEnter.Subscribe(_ => journal.Add("enter"));
        hoverable.OnMouseExit.Subscribe(_ => journal.Add("exit"));

        var at = Screen(camera, 0, 0);
        t.Host.Input.PointerDown(at, 1);
        // A frame passes after each input call, so press, move and release are handled one by one.
        t.Step();
        t.Host.Input.PointerUp(at, 1);
        t.Step();
        // Pressing and releasing on the same spot is a click. The hover begins before it and ends
        // after it, although the pointer never moved.
        Assert.Equal(["enter", "click", "exit"], journal);

        journal.Clear();
        t.Host.Input.PointerDown(at, 1);
        t.Step();
        // World x = 3 is well outside the collider's radius of 0.5, so the pointer leaves the
        // object while still pressed.
        t.Host.Input.PointerMove(Screen(camera, 3, 0), 1);
        t.Step();
        t.Host.Input.PointerUp(Screen(camera, 3, 0), 1);
        t.Step();
        // A drag yields no click. The hover ends before the drag begins, and the end of the drag
        // still reaches the object although the release happens away from it.
        Assert.Equal(["enter", "exit", "begin", "drag", "end"], journal);
    }

    /// <summary>
    /// Makes a child with a uniform, recognisable scale. Call it inside the deferral scope, so the
    /// scale is set before the owning component reads it.
    /// </summary>
    private static SceneObject Part(string name, SceneObject parent, float scale)
    {
        var part = new SceneObject(name, parent.Transform);
        part.Transform.LocalScale = new Vector3(scale);
        return part;
    }

    /// <summary>
    /// Turns a point on the z = 0 plane into the screen position the input calls take, dropping the
    /// depth.
    /// </summary>
    private static Vector2 Screen(Camera camera, float x, float y)
    {
        var p = camera.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(p.X, p.Y);
    }
}
