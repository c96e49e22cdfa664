/*
 * Animates the popups held as LCIncomeText records, from their creation elsewhere to their removal
 * here. Init builds the filter and starts resolving the managers without waiting for them. Run
 * then advances each record's time and derives position, size and alpha from the fraction of life
 * done; at 1 or more, End gives back the count, the pooled transform and the entity.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Ecs;
using Engine.Rendering;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;

namespace Halvern.Systems;

/// <summary>
/// Raises, sizes and fades every income popup and emoji in the engine's own time (so they keep rising
/// while the map is sped up or paused), and returns each to its pool at the end of its life.
/// </summary>
public sealed class LSIncomeText : MBWithLog, IEntitySystem
{
    public AnimationCurve _textPopupSizeCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public AnimationCurve _textPopupAlphaCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    private EntityWorld? _world;
    private EntityFilter? _texts;
    private ComponentPool<LCIncomeText>? _pool;
    private MIncomeText? _mIncomeText;
    private MPool? _mPool;

    public void Init(SystemGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        _world = group.World;
        _pool = _world.GetPool<LCIncomeText>();
        _texts = _world.Filter<LCIncomeText>().BuildPacked();
        Initialize().RunParallel();
    }

    public void Run(SystemGroup group)
    {
        var dt = GameTime.DeltaTime;
        using var walk = _texts!.Walk();
        var entities = walk.Entities;
        var texts = walk.Of(_pool!);
        for (var i = 0; i < entities.Length; i++)
        {
            ref var text = ref texts[i];
            text.CurrentTravelTime += dt;
            // A life of 0 or less counts as finished, which avoids the division and ends the popup
            // on its first frame.
            var f = text.TravelTime > 0f ? text.CurrentTravelTime / text.TravelTime : 1f;
            var t = text.TextT;
            if (t != null)
            {
                // Only the position is clamped: a last step to 1.05 still stops at FinishPos,
                // while the two curves are evaluated at 1.05.
                t.Position = text.StartPos + ((text.FinishPos - text.StartPos) * Math.Clamp(f, 0f, 1f));
                t.LocalScale = Vector3.One * _textPopupSizeCurve.Evaluate(f);
            }

            if (text.SR != null)
            {
                var c = text.StartColor;
                text.SR.Color = new Color(c.R, c.G, c.B, _textPopupAlphaCurve.Evaluate(f));
            }

            if (f >= 1f)
            {
                End(entities[i], text);
            }
        }
    }

    private void End(int entity, in LCIncomeText text)
    {
        if (text.Counted)
        {
            _mIncomeText?.TextEnded(text.FromPlane);
        }

        if (text.TextT != null && _mPool?.IncomeTextPool != null)
        {
            _mPool.Despawn(text.TextT, _mPool.IncomeTextPool);
        }

        // The entity goes last, because text is a reference to its record and is still read above.
        _world!.DeleteEntity(entity);
    }

    private async Task Initialize()
    {
        _mIncomeText = await Managers.ResolveAsync<MIncomeText>();
        _mPool = await Managers.ResolveAsync<MPool>();
    }
}
