using System.Numerics;
using Engine.Input;

namespace Engine.Physics;

/// <summary>
/// The event system's raycaster for world objects, consulted after the UI: the 2D colliders under the
/// screen point as the main world camera sees it, on the layers that camera draws and takes events on,
/// nearest the camera first.
/// </summary>
public sealed class WorldRaycaster : IRaycaster
{
    private readonly GameHost _host;
    private Collider2D[] _found = new Collider2D[16];
    private float[] _distances = new float[16];

    internal WorldRaycaster(GameHost host) => _host = host;

    public int Order => RaycastOrder.World;

    public void Raycast(Vector2 screenPosition, List<RaycastHit> hits)
    {
        ArgumentNullException.ThrowIfNull(hits);
        var camera = _host.WorldRenderer.MainCamera;
        if (camera == null)
        {
            return;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(screenPosition, 0));
        var point = new Vector2(world.X, world.Y);
        var mask = new LayerMask(camera.CullingMask.Value & camera.EventMask.Value);
        int count;
        while ((count = _host.Physics.OverlapPoint(point, _found, mask)) == _found.Length)
        {
            Array.Resize(ref _found, _found.Length * 2);
        }

        if (_distances.Length < _found.Length)
        {
            _distances = new float[_found.Length];
        }

        var origin = camera.Transform.Position;
        var forward = camera.Forward;
        for (var i = 0; i < count; i++)
        {
            _distances[i] = Vector3.Dot(_found[i].Transform.Position - origin, forward);
        }

        SortNearestFirst(count);
        for (var i = 0; i < count; i++)
        {
            hits.Add(new RaycastHit(_found[i].SceneObject, _distances[i]));
            _found[i] = null!;
        }
    }

    /// <summary>Insertion sort: few colliders lie under one point, and equal distances keep the order they were listed in.</summary>
    private void SortNearestFirst(int count)
    {
        for (var i = 1; i < count; i++)
        {
            var collider = _found[i];
            var distance = _distances[i];
            var j = i - 1;
            while (j >= 0 && (_distances[j] > distance || (_distances[j] == distance && _found[j].Sequence > collider.Sequence)))
            {
                _found[j + 1] = _found[j];
                _distances[j + 1] = _distances[j];
                j--;
            }

            _found[j + 1] = collider;
            _distances[j + 1] = distance;
        }
    }
}
