using System.Numerics;
using Engine.Input;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;

namespace Halvern.Systems;

/// <summary>
/// Each short tap on the map during continent gameplay grants the configured speed-up. Its handlers sit on
/// the camera's input catcher beside the camera's own, for the life of the scene; there is no cooldown.
/// </summary>
public sealed class SOnTapSpeedUp : BaseSystem
{
    /// <summary>A press that moved 30 pixels or more is a drag, not a tap.</summary>
    private const float TAP_MOVEMENT_SQUARED = 900f;

    private MConfig? _mConfig;
    private MCamera? _mCamera;
    private MGameMode? _mGameMode;
    private Vector2 _dragAccumulator;

    protected override async Task OnSystemEnable()
    {
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mCamera = await Managers.ResolveAsync<MCamera>();
        _mGameMode = await Managers.ResolveAsync<MGameMode>();
        var features = _mConfig?.Features;
        if (features is not { EnableOnTapSpeedUp: true })
        {
            return;
        }

        if (features.OnTapSpeedUpGift is not { } gift)
        {
            LogError("The tap speed-up is switched on without a gift to grant; taps speed nothing up.");
            return;
        }

        var catcher = _mCamera?.InputCatcher;
        if (catcher == null)
        {
            LogError("The map camera has no input catcher; taps speed nothing up.");
            return;
        }

        _dragAccumulator = Vector2.Zero;
        catcher.SetTrigger(UiEventKind.PointerDown, _ => _dragAccumulator = Vector2.Zero);

        // The sum of the moves since the press, with their signs: the drag events do not carry the
        // movement before the drag threshold was passed, so it is taken from where the press began.
        catcher.SetTrigger(UiEventKind.Drag, e => _dragAccumulator = e.Position - e.PressPosition);
        catcher.SetTrigger(UiEventKind.PointerUp, _ =>
        {
            if (_dragAccumulator.LengthSquared() < TAP_MOVEMENT_SQUARED && _mGameMode?.CurrentGameMode.Value == GameMode.ContinentGameplay)
            {
                gift.Grant(string.Empty);
            }
        });
    }
}
