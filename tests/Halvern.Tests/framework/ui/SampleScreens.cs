using Halvern.Testing;
using Orlick.Core.UI;

namespace Halvern.Tests.Framework.UI;

/// <summary>A window that writes every hook it runs into its journal.</summary>
internal class JournalWindow : UIWindow
{
    public List<string> Journal { get; set; } = new();

    public void Lists(params UIPanel[] panels) => _accompanyingPanels.AddRange(panels.Select(p => p.GetType()));

    protected override void OnShowBegin() => Journal.Add("OnShowBegin");

    protected override void OnShowEnd() => Journal.Add("OnShowEnd");

    protected override void OnHideBegin() => Journal.Add("OnHideBegin");

    protected override void OnHideEnd() => Journal.Add("OnHideEnd");
}

internal sealed class WindowA : JournalWindow
{
}

internal sealed class WindowB : JournalWindow
{
}

internal sealed class WindowC : JournalWindow
{
}

internal sealed class DependentPanel : UIWindowDependentPanel
{
}

internal sealed class OtherDependentPanel : UIWindowDependentPanel
{
}

internal sealed class FreePanel : UIPanel
{
}

internal sealed class PopUp : UIPopUpPanel
{
}

internal sealed class OnTop : UIOnTopPanel
{
}

internal sealed class OverEverything : UIOnTopOfEverythingPanel
{
}

internal sealed class UnderWindows : UIUnderWindowPanel
{
}

internal sealed class SelfDependent : UISelfDependentPanel
{
}

internal sealed class PlainTransition : UITransition
{
}

/// <summary>A screen that is neither window nor panel.</summary>
internal sealed class Stray : UIEntity
{
}

/// <summary>An entity whose class chain is longer than the layer search goes.</summary>
internal class Deep1 : UIWindow
{
}

internal class Deep2 : Deep1
{
}

internal class Deep3 : Deep2
{
}

internal class Deep4 : Deep3
{
}

internal sealed class Deep5 : Deep4
{
}

/// <summary>A window whose creation hook ends when the test says so.</summary>
internal sealed class SlowWindow : UIWindow
{
    public TaskCompletionSource Gate { get; } = new();

    public int CreatedInFrame { get; private set; } = -1;

    protected override async Task OnCreation()
    {
        await Gate.Task;
        CreatedInFrame = Engine.Timing.GameTime.FrameCount;
    }
}

/// <summary>A window that asks the facade for a screen while it is being created.</summary>
internal sealed class EagerWindow : UIWindow
{
    public bool Asked { get; private set; }

    public WindowA? Found { get; private set; }

    protected override Task OnCreation()
    {
        Found = UIM.ResolveUIEntity<WindowA>();
        Asked = true;
        return Task.CompletedTask;
    }
}

/// <summary>A panel with a full-screen button, active or not when the panel is created.</summary>
internal sealed class ButtonPanel : UIPanel
{
    public Engine.UI.Button? Button { get; set; }
}

internal sealed class Filler1 : UIPanel
{
}

internal sealed class Filler2 : UIPanel
{
}

internal sealed class Filler3 : UIPanel
{
}
