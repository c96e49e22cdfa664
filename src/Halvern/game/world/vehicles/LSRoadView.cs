using Engine.Ecs;
using Engine.Rendering;
using Halvern.Components;
using Orlick.Utilities;

namespace Halvern.Systems;

/// <summary>Draws every lane quad whose matrix has been set; lanes are few and long, so they are not culled.</summary>
public sealed class LSRoadView : LSSchemeColoredView
{
    public Material? _roadMaterial;

    private EntityFilter? _views;
    private ComponentPool<LCRoadView>? _viewPool;

    protected override Material? DrawMaterial => _roadMaterial;

    protected override void CreateFilters(EntityWorld world)
    {
        _views = world.Filter<LCRoadView>().Build();
        _viewPool = world.GetPool<LCRoadView>();
    }

    protected override void Collect(DrawMeshInstancedPool pool)
    {
        foreach (var entity in _views!)
        {
            ref var view = ref _viewPool!.Get(entity);
            if (view.ShouldDraw)
            {
                pool.Add(view.TRSMatrix);
            }
        }
    }
}
