using Engine.Scenes;

namespace Pavlet;

/// <summary>Carries a result from any thread to the main thread: late in the next frame it calls back once and removes its object.</summary>
public sealed class SettingsCMPMainThreadCallbackDispatcher : Behaviour
{
    private volatile bool _readyToCallback;
    private volatile bool _callbackResult;
    private Action<bool>? _wasShownSuccessfullyCallback;

    public void SetCallback(Action<bool>? callback) => _wasShownSuccessfullyCallback = callback;

    public void SetReadyToCallback(bool result)
    {
        _callbackResult = result;
        _readyToCallback = true;
    }

    protected override void OnLateUpdate()
    {
        if (!_readyToCallback)
        {
            return;
        }

        _readyToCallback = false;
        _wasShownSuccessfullyCallback?.Invoke(_callbackResult);
        SceneObject.Destroy();
    }
}
