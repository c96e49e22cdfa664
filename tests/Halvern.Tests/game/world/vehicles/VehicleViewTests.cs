/*
 * Checks what the vehicle view produces in a frame: the number of trail puffs, the instanced draws
 * sent to the recording renderer and the scale kept in the view record. The tests launch a map,
 * add planes straight to the vehicle world with Plane, step, and pick out draws by texture with
 * Draws. Planes are made to puff in their first frame and hardly move afterwards, so the counts
 * follow from the number of planes and not from their flight.
 */
using System.Numerics;
using Engine.Ecs;
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Systems;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.World.Vehicles;

public sealed class VehicleViewTests
{
    [Fact]
    public void An_off_screen_plane_still_puffs_and_a_waiting_plane_neither_draws_nor_puffs()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var view = View;
        var far = Centre(map) + new Vector3(1000f, 0f, 0f);
        Plane(CarDispatchTests.World, far);
        t.Step();
        Assert.Equal(1, view.PuffCount);
        Assert.Empty(Draws(t, PlaneTexture));

        var waiting = Plane(CarDispatchTests.World, Centre(map));
        CarDispatchTests.World.GetPool<LCVehicleDelay>().Add(waiting).Delay = 100f;
        t.Step();
        // Still the one puff of the far plane. The waiting plane has the same gap behind it and
        // would have brought the count to 2 if waiting didn't hold it back.
        Assert.Equal(1, view.PuffCount);
        Assert.Empty(Draws(t, PlaneTexture));
    }

    [Fact]
    public void Trails_switched_off_drop_their_puffs_and_the_cap_holds_new_ones_back()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var view = View;
        // The 700 planes ask for a puff each, 100 more than the cap lets through; at 0.001 apart
        // they span less than one unit around the camera's centre.
        for (var i = 0; i < 700; i++)
        {
            Plane(CarDispatchTests.World, Centre(map) + new Vector3(i * 0.001f, 0f, 0f));
        }

        t.Step();
        Assert.Equal(600, view.PuffCount);

        view._planeTrailEnabled = false;
        t.Step();
        Assert.Equal(0, view.PuffCount);
        Assert.Empty(Draws(t, TrailTexture));
    }

    [Fact]
    public void Above_one_draw_s_worth_the_puffs_go_in_chunks_of_1023()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        // Raised above 1023, since the cap of 600 met in the test above would keep the puffs
        // within a single draw.
        View._planeTrailMaxPuffs = 2000;
        for (var i = 0; i < 1024; i++)
        {
            Plane(CarDispatchTests.World, Centre(map));
        }

        t.Step();

        // The 1024 puffs split into a full chunk of 1023 and a rest of 1. The counts are sorted,
        // so the order of the two draws doesn't matter.
        Assert.Equal([1, 1023], Draws(t, TrailTexture).Select(c => c.Count).Order());
    }

    [Fact]
    public void A_plane_draws_with_its_shadow_and_a_vehicle_level_rise_changes_both_images()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        Plane(CarDispatchTests.World, Centre(map));
        t.Step();
        // Kept now because the property looks the texture up by the current level and would answer
        // the new one after the rise.
        var before = PlaneTexture;
        // One plane gives two draws with the same texture, its own and its shadow's, so a level
        // rise has to change both.
        Assert.Equal(2, Draws(t, before).Count);

        map.Data.CCData.PlanesCurrentLevel = 3;
        t.Step(2);
        var risen = Managers.Resolve<MConfig>()!.Sprites.Get("plane_4").Texture;
        Assert.Equal(2, Draws(t, risen).Count);
        Assert.Empty(Draws(t, before));
    }

    [Fact]
    public void A_vehicle_of_a_road_being_deleted_shrinks_with_its_deletion_scale()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var world = CarDispatchTests.World;
        var plane = Plane(world, Centre(map));
        t.Step();
        var full = world.GetPool<LCVehicleView>().Get(plane).CurrentScale;

        world.GetPool<LCVehicleDeletion>().Add(plane).OnDeletionScale = 0.25f;
        t.Step();

        // The deletion scale multiplies the scale the plane had before, so a value of 0.25 leaves
        // a quarter of it.
        Assert.Equal(full * 0.25f, world.GetPool<LCVehicleView>().Get(plane).CurrentScale, 4);
    }

    private static LSVehicleView View => Managers.Resolve<MVehicleWorld>()!.SceneObject.GetComponent<LSVehicleView>()!;

    private static Texture PlaneTexture =>
        Managers.Resolve<MConfig>()!.Sprites.Get(Managers.Resolve<MConfig>()!.Skins.VehicleSkins!.GetVehicleSprite(Managers.Resolve<MMeta>()!.GetVehicleLevelRx(VehicleType.Plane).Value, VehicleType.Plane)).Texture;

    private static Texture TrailTexture => View._planeTrailMaterial!.MainTexture!;

    private static Vector3 Centre(MapDriver map) => map.Camera.CamTrans.Position with { Z = 0f };

    /// <summary>
    /// Matches textures by name, not by reference. The checks for an empty list rely on the
    /// renderer no longer holding the commands of earlier frames.
    /// </summary>
    private static List<DrawCommand> Draws(TestHost t, Texture texture) =>
        ((RecordingRenderer)t.Host.Renderer).Commands.ToArray().Where(c => c.Kind == DrawCommandKind.QuadsInstanced && c.Texture?.Name == texture.Name).ToList();

    /// <summary>A plane far into a long flight that starts at <paramref name="at"/>.</summary>
    private static int Plane(EntityWorld world, Vector3 at)
    {
        var entity = world.NewEntity();
        ref var view = ref world.GetPool<LCVehicleView>().Add(entity);
        view.VehicleTypeIndex = (int)VehicleType.Plane;
        // One unit behind the plane, a gap wide enough for the view to emit a puff in the first
        // frame.
        view.TrailLastEmitPos = at - new Vector3(1f, 0f, 0f);
        ref var m = ref world.GetPool<LCVehicleMovement>().Add(entity);
        m.StartPos = at;
        m.FinishPos = at + new Vector3(1f, 0f, 0f);
        m.CurveControlPos = at + new Vector3(0.5f, 0f, 0f);
        m.CurvedPath = true;
        // One unit in 10,000 s is 0.0001 units a second, so the plane neither arrives nor opens a
        // gap for a second puff during a test.
        m.TravelTime = 10000f;
        m.VehicleType = VehicleType.Plane;
        return entity;
    }
}
