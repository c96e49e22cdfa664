using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Halvern.Testing;

/// <summary>Reads the desktop stand-ins' overlays and presses their buttons with a finger, where they stand on the screen.</summary>
public sealed class OverlayDriver
{
    private readonly TestHost _host;

    public OverlayDriver(TestHost host, SceneObject overlays)
    {
        _host = host;
        Overlays = overlays;
    }

    public SceneObject Overlays { get; }

    /// <summary>Whether an overlay label reading <paramref name="text"/> is on screen.</summary>
    public bool Shown(string text) =>
        Overlays.GetComponentsInChildren<Label>().Any(l => l.Text == text && l.SceneObject.ActiveInHierarchy);

    /// <summary>Presses the overlay's button labelled <paramref name="label"/>.</summary>
    public void Press(string label)
    {
        var text = Overlays.GetComponentsInChildren<Label>().Single(l => l.Text == label && l.SceneObject.ActiveInHierarchy);
        Tap(text.GetComponentInParent<Button>()!.SceneObject);
    }

    /// <summary>A press and release at the centre of an overlay object, a frame apart; the overlays are laid out in screen pixels.</summary>
    public void Tap(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Span<Vector3> corners = stackalloc Vector3[4];
        target.RectTransform!.GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        _host.Host.Input.PointerDown(centre);
        _host.Step();
        _host.Host.Input.PointerUp(centre);
        _host.Step();
    }
}
