using Engine.Scenes;
using Halvern.Scenes;
using Halvern.Testing;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Tests.Framework.UI;

/// <summary>The game's main canvas and screen manager over the given screens and transitions.</summary>
internal sealed class UiScene
{
    public UiScene(TestHost host, UIConfig config, Action<UIManager>? author = null)
    {
        Host = host;
        Config = config;
        using (host.Host.Scenes.DeferLifecycle())
        {
            Manager = MainScene.ScreenManager(config);
            author?.Invoke(Manager);
        }
    }

    public TestHost Host { get; }

    public UIConfig Config { get; }

    public UIManager Manager { get; }

    /// <summary>A scene over screens whose fade starts clear, created and registered by the time this returns.</summary>
    public static UiScene Clear(TestHost host, params UIEntityData[] rows)
    {
        var config = new UIConfig();
        config.UIEntities.AddRange(rows);
        var scene = new UiScene(host, config, m => m._startFaded = false);
        host.Step(rows.Length + 1);
        return scene;
    }

    public static UIEntityData Row<T>(bool loadAtStartUp = true, Action<T, RectTransform>? compose = null)
        where T : Behaviour, new() => ScreenTemplate.Row(ScreenTemplate.Of(compose), loadAtStartUp);

    public T Screen<T>()
        where T : UIEntity => Manager.ResolveUIEntity<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not registered");
}
