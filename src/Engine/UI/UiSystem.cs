/*
 * Keeps the enabled canvases and, from them, the sorted list of those that are roots now. Update
 * refreshes that list, fits each root to the screen and then rebuilds dirty layouts; Draw runs
 * Update itself, while Raycast works on the roots and sizes as they were last left. Both then walk
 * each root's object tree, parents before children: DrawTree paints and HitTest collects objects
 * under a point. The two walks follow similar rules for canvases, groups and masks, so a change to
 * one usually needs its match in the other.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The host's UI: the root canvases in drawing order, automatic layout, and the UI raycaster of the
/// event system. Before input and before drawing, every root canvas is fitted to the screen and the
/// dirty layouts are rebuilt.
/// </summary>
public sealed class UiSystem : IRaycaster
{
    private readonly GameHost _host;
    /// <summary>
    /// Holds canvases in the order they were added, nested ones included, because a canvas can
    /// become a root later when its object moves.
    /// </summary>
    private readonly List<Canvas> _enabled = new();
    /// <summary>
    /// Derived from _enabled: cleared and refilled by CollectRoots, so it must not be changed while
    /// a loop is running over it.
    /// </summary>
    private readonly List<Canvas> _canvases = new();
    private readonly List<SceneObject> _hitsInDrawOrder = new();
    private readonly UiDrawContext _draw = new();
    /// <summary>
    /// The mask rectangles pushed at this point of the walk, outermost first. It mirrors the pushes
    /// made on the renderer so that DrawGraphic can lift them and put them back.
    /// </summary>
    private readonly List<Rect> _scissors = new();

    internal UiSystem(GameHost host)
    {
        _host = host;
        Layout = new LayoutEngine();
    }

    /// <summary>The font of texts that have none of their own.</summary>
    public Font? DefaultFont { get; set; }

    /// <summary>The font of bold runs of texts that have no bold font of their own.</summary>
    public Font? DefaultBoldFont { get; set; }

    /// <summary>The live root canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public int Order => RaycastOrder.Ui;

    internal LayoutEngine Layout { get; }

    /// <summary>Fits the root canvases to the screen and rebuilds the dirty layouts.</summary>
    public void Update()
    {
        CollectRoots();
        var width = _host.ScreenWidth;
        var height = _host.ScreenHeight;
        for (var i = 0; i < _canvases.Count; i++)
        {
            Fit(_canvases[i], width, height);
        }

        // Runs after fitting, so layouts are computed from the new canvas sizes and not those of
        // the previous screen size.
        Layout.RebuildDirty();
    }

    /// <summary>Brings layout up to date and draws the root canvases over what is drawn already.</summary>
    public void Draw(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        Update();
        if (_canvases.Count == 0)
        {
            return;
        }

        _draw.Renderer = renderer;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            _draw.View = canvas.WorldToScreen;
            renderer.SetView(_draw.View);
            DrawTree(canvas.SceneObject, alpha: 1f, isCanvasRoot: true);
        }

        _draw.Renderer = null!;
    }

    /// <summary>Draws the UI below a world canvas through the world camera's <paramref name="view"/>.</summary>
    internal void DrawInWorld(SceneObject root, IRenderer renderer, in Matrix4x4 view)
    {
        // SetView is not called here, unlike in Draw: the renderer is expected to be on this view
        // already. The view is kept in the context because mask bounds are computed through it.
        var outer = _draw.View;
        _draw.Renderer = renderer;
        _draw.View = view;
        DrawTree(root, alpha: 1f, isCanvasRoot: true);
        _draw.View = outer;
        _draw.Renderer = null!;
    }

    /// <summary>The UI objects with a hit-testable graphic under the point, topmost first.</summary>
    public void Raycast(Vector2 screenPosition, List<RaycastHit> hits)
    {
        ArgumentNullException.ThrowIfNull(hits);
        _hitsInDrawOrder.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var o = canvas.SceneObject;
            // Each canvas converts the screen point with its own mapping, so HitTest compares
            // everything in world space. A null clip means that no mask applies yet.
            HitTest(o, canvas.ScreenToWorld(screenPosition), HasLive<CanvasRaycaster>(o), groupsBlock: true, clip: null, isCanvasRoot: true);
        }

        // Later drawn means nearer the top, so the list is read backwards: objects drawn as A, B,
        // C are reported as C, B, A.
        for (var i = _hitsInDrawOrder.Count - 1; i >= 0; i--)
        {
            hits.Add(new RaycastHit(_hitsInDrawOrder[i], 0f));
        }

        _hitsInDrawOrder.Clear();
    }

    internal void AddCanvas(Canvas canvas)
    {
        // A canvas listed twice would be drawn and hit twice. A new root is also fitted at once,
        // so its size is usable before the next Update.
        if (!_enabled.Contains(canvas))
        {
            _enabled.Add(canvas);
            CollectRoots();
            if (canvas.IsRoot)
            {
                Fit(canvas, _host.ScreenWidth, _host.ScreenHeight);
            }
        }
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _enabled.Remove(canvas);
        _canvases.Remove(canvas);
    }

    internal void Reorder() => CollectRoots();

    /// <summary>The enabled canvases that are roots now (objects may have moved), by sort order, then enabling order.</summary>
    private void CollectRoots()
    {
        _canvases.Clear();
        for (var i = 0; i < _enabled.Count; i++)
        {
            var canvas = _enabled[i];
            if (!canvas.IsRoot)
            {
                continue;
            }

            var index = _canvases.Count;
            // The strict comparison keeps equal sort orders in enabling order. Canvases enabled
            // with orders 5, 0, 5 become 5, then 0 5, then 0 5 5, with the later 5 last and so on
            // top.
            while (index > 0 && _canvases[index - 1].SortOrder > canvas.SortOrder)
            {
                index--;
            }

            _canvases.Insert(index, canvas);
        }
    }

    /// <summary>Puts a root canvas over the whole screen (as its camera sees it, when it has one).</summary>
    private static void Fit(Canvas canvas, int width, int height)
    {
        var rect = canvas.RectTransform;
        var scale = canvas.SceneObject.GetComponent<CanvasScaler>()?.ScaleFor(width, height) ?? 1f;
        canvas.ScaleFactor = scale;
        var origin = canvas.ScreenToWorld(Vector2.Zero);
        // World units covered by one screen pixel, measured over the full height: if 1000 pixels
        // span 10 units, this is 0.01.
        var unitsPerPixel = (canvas.ScreenToWorld(new Vector2(0, height)).Y - origin.Y) / height;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = origin;
        // With both anchors at one point the size is SizeDelta alone. A 1080x1920 screen at scale
        // 2 gives a canvas of 540x960, which the local scale below enlarges again to cover the
        // screen.
        rect.SizeDelta = new Vector2(width / scale, height / scale);
        var scale3 = new Vector3(scale * unitsPerPixel, scale * unitsPerPixel, 1f);
        if (rect.LocalScale != scale3)
        {
            rect.LocalScale = scale3;
        }

        if (rect.LocalRotation != Quaternion.Identity)
        {
            rect.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>
    /// Checks each component of the type, so a disabled one does not hide a live one that comes
    /// after it.
    /// </summary>
    private static bool HasLive<T>(SceneObject o)
        where T : Behaviour
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The alpha passed in is the product of the groups above this object. Components are read
    /// first, since they decide how the object's own graphics and its children are drawn.
    /// </summary>
    private void DrawTree(SceneObject o, float alpha, bool isCanvasRoot)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        var masked = false;
        var effect = 1f;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // A nested canvas that is off hides its whole subtree; the object the walk started
                // from is exempt.
                case Canvas canvas when !isCanvasRoot && !canvas.IsActiveAndEnabled:
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    // Under a parent alpha of 0.5, a group of 0.5 gives 0.25, or 0.5 when it
                    // ignores parent groups.
                    alpha = (group.IgnoreParentGroups ? 1f : alpha) * group.Alpha;
                    break;
                case TransitionEffect { IsActiveAndEnabled: true } transition:
                    // Kept apart from alpha, so the transition fades this object's own graphics
                    // but is not handed down to its children.
                    effect = transition.Factor;
                    break;
                // Only the first live mask of an object pushes, to match the single pop at the
                // end. The push comes before the drawing, so the object's own graphics are clipped
                // too.
                case RectMask { IsActiveAndEnabled: true } when !masked:
                    var clip = UiGeometry.Bounds(o.RectTransform!, _draw.View);
                    _draw.Renderer.PushScissor(clip);
                    _scissors.Add(clip);
                    masked = true;
                    break;
            }
        }

        var drawAlpha = alpha * effect;
        if (drawAlpha > 0 && o.RectTransform != null)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true } g)
                {
                    DrawGraphic(g, drawAlpha);
                }
            }
        }

        // Children are visited even when this object is fully transparent, because a group below
        // may ignore its parents and be visible.
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawTree(children[i].SceneObject, alpha, isCanvasRoot: false);
        }

        if (masked)
        {
            _draw.Renderer.PopScissor();
            _scissors.RemoveAt(_scissors.Count - 1);
        }
    }

    private void DrawGraphic(Graphic g, float alpha)
    {
        _draw.Alpha = alpha;
        // A graphic that is not maskable must escape every mask above it, so all scissors are
        // popped and afterwards pushed again in their old order, outermost first.
        var unclip = !g.Maskable && _scissors.Count > 0;
        if (unclip)
        {
            for (var i = 0; i < _scissors.Count; i++)
            {
                _draw.Renderer.PopScissor();
            }
        }

        // A graphic that throws is logged and passed over, so the rest of the UI is still drawn
        // and the lifted scissors are restored below.
        try
        {
            g.Draw(_draw);
        }
        catch (Exception e)
        {
            Log.Exception(e, g);
        }

        if (unclip)
        {
            for (var i = 0; i < _scissors.Count; i++)
            {
                _draw.Renderer.PushScissor(_scissors[i]);
            }
        }
    }

    /// <summary>
    /// The state is passed by value, so what a canvas, group or mask changes here reaches its own
    /// subtree and not its siblings.
    /// </summary>
    private void HitTest(SceneObject o, Vector2 point, bool castable, bool groupsBlock, Rect? clip, bool isCanvasRoot)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas canvas when !isCanvasRoot:
                    if (!canvas.IsActiveAndEnabled)
                    {
                        return;
                    }

                    // A live nested canvas decides afresh: without a live raycaster of its own,
                    // its subtree cannot be hit even if the outer canvas has one.
                    castable = HasLive<CanvasRaycaster>(o);
                    break;
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    // A group that does not block turns off hits below it, and a blocking group
                    // turns them on again only if it ignores its parents.
                    groupsBlock = (group.IgnoreParentGroups || groupsBlock) && group.BlocksRaycasts;
                    break;
                case RectMask { IsActiveAndEnabled: true }:
                    // The identity matrix keeps the bounds in world space, like the point. Nested
                    // masks narrow the clip to their common area.
                    var bounds = UiGeometry.Bounds(o.RectTransform!, Matrix4x4.Identity);
                    clip = clip is { } c ? UiGeometry.Intersect(c, bounds) : bounds;
                    break;
            }
        }

        if (castable && groupsBlock && o.RectTransform is { } rect)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g
                    && (!g.Maskable || clip is not { } cr || cr.Contains(point))
                    && UiGeometry.Contains(rect, point))
                {
                    _hitsInDrawOrder.Add(o);
                    // One matching graphic is enough: an object is reported once however many
                    // graphics it has.
                    break;
                }
            }
        }

        // Children are tested even when the point misses this object, since they may reach outside
        // its rectangle.
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            HitTest(children[i].SceneObject, point, castable, groupsBlock, clip, isCanvasRoot: false);
        }
    }
}
