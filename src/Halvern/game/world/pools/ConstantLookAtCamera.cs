using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Halvern.AppManagers;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Utilities;

/// <summary>Keeps its object turned the way the map camera looks, late in every frame while it is enabled.</summary>
public sealed class ConstantLookAtCamera : Behaviour
{
    public CompositeDisposable LifetimeDisposables { get; } = new();

    private Camera? _camera;

    protected override void OnEnabled() => FollowCamera().RunParallel();

    private async Task FollowCamera()
    {
        var manager = await Managers.ResolveAsync<MCamera>();
        _camera = manager?.MainCamera;
        if (_camera == null || !IsActiveAndEnabled)
        {
            return;
        }

        Observable.EveryUpdate(LoopTiming.LateUpdate).Subscribe(this, static (_, c) => c.Transform.Rotation = LookAlong(c._camera!.Forward))
            .AddTo(LifetimeDisposables);
    }

    protected override void OnDisabled() => LifetimeDisposables.Clear();

    /// <summary>The rotation whose forward axis is <paramref name="forward"/>, with the world's up as up.</summary>
    private static Quaternion LookAlong(Vector3 forward)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(Vector3.UnitY, z);
        x = x.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
