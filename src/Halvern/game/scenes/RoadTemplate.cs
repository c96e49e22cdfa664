using Engine.Physics;
using Engine.Scenes;
using Halvern.Components;

namespace Halvern.Scenes;

/// <summary>
/// The road that the pools copy: a <see cref="CPairedRoad"/> with its two lane quads (geometry only, the
/// vehicle world draws them) and, on a child, the box that a tap ray finds.
/// </summary>
public static class RoadTemplate
{
    public static SceneTemplate Create(string name, int clickLayer) => new(name, parent =>
    {
        var root = new SceneObject(name, parent);
        var road = root.AddComponent<CPairedRoad>();
        road.Lane1.SquareT = new SceneObject("Lane1", root.Transform).Transform;
        road.Lane2.SquareT = new SceneObject("Lane2", root.Transform).Transform;
        var click = new SceneObject("Click", root.Transform) { Layer = clickLayer };
        road.ClickCollider = click.AddComponent<BoxCollider>();
        return root;
    });
}
