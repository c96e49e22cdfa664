/*
 * Ray queries against box colliders are checked here with worked distances. Each test creates a
 * TestHost first, because Box hands its objects no host, then casts rays along +Z from z = -20. No
 * frame is stepped between changing a box and casting, so the queries must see the change at once.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class RayCastTests
{
    [Fact]
    public void Ray_cast_finds_the_nearest_box_of_the_mask_within_its_length()
    {
        using var t = new TestHost();
        var near = Box("near", new Vector3(0, 0, 0), layer: 2);
        var behind = Box("behind", new Vector3(0, 0, 5), layer: 2);
        Box("otherLayer", new Vector3(0, 0, -5), layer: 7);
        var ray = new Ray(new Vector3(0.2f, 0.1f, -20), Vector3.UnitZ);

        Assert.True(t.Host.Physics.RayCast(ray, 100, LayerMask.Of(2), out var hit));
        Assert.Same(near, hit.Collider);
        // The default box is one unit wide, so its front face is at z = -0.5, 19.5 from the start.
        Assert.Equal(19.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0.2f, 0.1f, -0.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        near.Enabled = false;
        Assert.True(t.Host.Physics.RayCast(ray, 100, LayerMask.Of(2), out hit));
        Assert.Same(behind, hit.Collider);
        // With near disabled, a length of 20 ends at z = 0, short of behind's face at 4.5.
        Assert.False(t.Host.Physics.RayCast(ray, 20, LayerMask.Of(2), out _));
        Assert.True(t.Host.Physics.RayCast(ray, 100, LayerMask.Everything, out hit));
        Assert.Equal("otherLayer", hit.Collider.Name);
    }

    [Fact]
    public void Turned_and_stretched_boxes_are_hit_where_they_stand()
    {
        using var t = new TestHost();
        var lane = Box("lane", new Vector3(5, 5, 0), layer: 0);
        lane.Size = new Vector3(1, 0.2f, 0.2f);
        lane.Transform.LocalScale = new Vector3(6, 1, 1);
        // The 6 by 0.2 lane now stands upright, spanning y 2 to 8 and x 4.9 to 5.1.
        lane.Transform.LocalAngle = 90;

        Assert.True(t.Host.Physics.RayCast(new Ray(new Vector3(5, 7.5f, -20), Vector3.UnitZ), 100, LayerMask.Everything, out var hit));
        Assert.Equal(19.9f, hit.Distance, 4);
        Assert.False(t.Host.Physics.RayCast(new Ray(new Vector3(7.5f, 5, -20), Vector3.UnitZ), 100, LayerMask.Everything, out _));
    }

    private static BoxCollider Box(string name, Vector3 at, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = at;
        return o.AddComponent<BoxCollider>();
    }
}
