/*
 * Supplies the city circles to the drawing loop of LSSchemeColoredView: each frame the base clears
 * the pool, calls Collect and draws what was added.
 */
using Engine.Ecs;
using Engine.Rendering;
using Halvern.Components;
using Orlick.Utilities;

namespace Halvern.Systems;

/// <summary>Draws the white circles of the cities flagged for instancing that lie in the camera's culling rectangle.</summary>
public sealed class LSCityView : LSSchemeColoredView
{
    public Material? _circleMaterial;

    private EntityFilter? _views;
    private ComponentPool<LCCityView>? _viewPool;

    protected override Material? DrawMaterial => _circleMaterial;

    protected override void CreateFilters(EntityWorld world)
    {
        _views = world.Filter<LCCityView>().Build();
        _viewPool = world.GetPool<LCCityView>();
    }

    protected override void Collect(DrawMeshInstancedPool pool)
    {
        // The base calls Collect only after it has resolved the camera and run CreateFilters,
        // which is why the camera, filter and pool are read without null tests.
        var camera = Camera!;
        foreach (var entity in _views!)
        {
            ref var view = ref _viewPool!.Get(entity);
            if (view.ShouldDraw && camera.IsInCullingBounds(view.WorldPosition))
            {
                pool.Add(view.TRSMatrix);
            }
        }
    }
}
