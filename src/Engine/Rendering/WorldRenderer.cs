using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws the world in the host's draw phase, camera by camera in ascending depth (pixel-space UI cameras
/// draw no world objects): the camera's background (a clear, which costs less than filling the screen with
/// a quad), then every enabled world renderable of the camera's layers inside its view, together with the
/// instanced draws queued this frame, lower sorting order first and farther first within an order. Renderables below a <see cref="SpriteMask"/> are clipped to it, and
/// enabled <see cref="Light2D"/>s tint everything. Buffers are reused, so steady frames allocate nothing.
/// </summary>
public sealed class WorldRenderer
{
    private static readonly Comparison<DrawItem> ItemOrder = static (a, b) =>
    {
        var c = a.Order.CompareTo(b.Order);
        if (c == 0)
        {
            c = b.Depth.CompareTo(a.Depth);
        }

        if (c == 0)
        {
            c = a.Sequence.CompareTo(b.Sequence);
        }

        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    private readonly GameHost _host;
    private readonly List<Camera> _cameras = new();
    private readonly RegistryList<WorldRenderable> _renderables = new();
    private readonly List<Light2D> _lights = new();
    private readonly GrowBuffer<InstancedBatch> _batches = new(16);
    private readonly GrowBuffer<Matrix4x4> _matrices = new(1024);
    private readonly GrowBuffer<Color> _instanceColors = new(1024);
    private readonly Color[] _shadedColors = new Color[IRenderer.MaxInstances];
    private DrawItem[] _items = new DrawItem[256];
    private long _sequence;

    internal WorldRenderer(GameHost host) => _host = host;

    /// <summary>The enabled cameras, in drawing order as of the last draw.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The enabled camera of lowest depth that draws the world, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? main = null;
            foreach (var camera in _cameras)
            {
                if (!camera.PixelSpace && (main == null || camera.Depth < main.Depth))
                {
                    main = camera;
                }
            }

            return main;
        }
    }

    /// <summary>World to screen pixels of the camera being drawn.</summary>
    internal Matrix4x4 CurrentView { get; private set; } = Matrix4x4.Identity;

    /// <summary>The tint of the enabled lights (white when there are none).</summary>
    public Color LightTint
    {
        get
        {
            if (_lights.Count == 0)
            {
                return Color.White;
            }

            float r = 0, g = 0, b = 0;
            foreach (var light in _lights)
            {
                r += light.Color.R * light.Intensity;
                g += light.Color.G * light.Intensity;
                b += light.Color.B * light.Intensity;
            }

            return new Color(r, g, b);
        }
    }

    /// <summary>
    /// Queues up to 1023 copies of a mesh for this frame's drawing, one matrix each, into one camera (every
    /// world camera when null). Per-instance colours come from the block's "_InstanceColor" vector array,
    /// read now. The matrices are copied, so the caller may reuse its arrays at once.
    /// </summary>
    public void DrawInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> matrices, PropertyBlock? properties = null, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (matrices.Length > IRenderer.MaxInstances)
        {
            Log.Error($"[WorldRenderer]: One instanced draw takes at most {IRenderer.MaxInstances} instances; {matrices.Length - IRenderer.MaxInstances} of {matrices.Length} are dropped.");
            matrices = matrices[..IRenderer.MaxInstances];
        }

        if (matrices.IsEmpty)
        {
            return;
        }

        var depth = 0f;
        foreach (ref readonly var m in matrices)
        {
            depth += m.M43;
        }

        var colors = properties?.GetVectorArray(PropertyBlock.InstanceColorProperty);
        var colorStart = -1;
        if (colors != null)
        {
            colorStart = _instanceColors.Count;
            for (var i = 0; i < matrices.Length; i++)
            {
                var c = i < colors.Length ? colors[i] : Vector4.One;
                _instanceColors.Add(new Color(c.X, c.Y, c.Z, c.W));
            }
        }

        _batches.Add(new InstancedBatch(mesh, material, camera, _matrices.Count, matrices.Length, colorStart, depth / matrices.Length, ++_sequence));
        _matrices.AddRange(matrices);
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(WorldRenderable renderable) => _renderables.Add(renderable);

    internal void Remove(WorldRenderable renderable) => _renderables.Remove(renderable);

    internal void Add(Light2D light)
    {
        if (!_lights.Contains(light))
        {
            _lights.Add(light);
        }
    }

    internal void Remove(Light2D light) => _lights.Remove(light);

    /// <summary>The host's draw phase.</summary>
    internal void Draw()
    {
        var renderer = _host.Renderer;
        try
        {
            SortCameras();
            var light = LightTint;
            foreach (var camera in _cameras)
            {
                if (!camera.PixelSpace)
                {
                    DrawCamera(renderer, camera, light);
                }
            }

            renderer.SetView(Matrix4x4.Identity);
        }
        finally
        {
            _batches.Clear();
            _matrices.Clear();
            _instanceColors.Clear();
        }
    }

    /// <summary>Stable, so cameras of equal depth keep the order they were enabled in.</summary>
    private void SortCameras()
    {
        for (var i = 1; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > camera.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = camera;
        }
    }

    private void DrawCamera(IRenderer renderer, Camera camera, Color light)
    {
        if (camera.ClearBackground)
        {
            renderer.Clear(camera.BackgroundColor);
        }

        CurrentView = camera.WorldToScreen;
        renderer.SetView(CurrentView);
        var count = Collect(camera);
        var items = _items.AsSpan(0, count);
        items.Sort(ItemOrder);
        foreach (ref readonly var item in items)
        {
            if (item.Index >= 0)
            {
                DrawRenderable(renderer, camera, _renderables[item.Index], light);
            }
            else
            {
                DrawBatch(renderer, _batches[~item.Index], light);
            }
        }
    }

    private int Collect(Camera camera)
    {
        var view = camera.CullingRect;
        var origin = camera.Transform.Position;
        var forward = camera.Forward;
        var count = 0;
        for (var i = 0; i < _renderables.Count; i++)
        {
            var r = _renderables[i];
            if (camera.CullingMask.Contains(r.SceneObject.Layer) && r.WorldBounds.Overlaps(view))
            {
                count = AddItem(count, new DrawItem(r.SortingOrder, Vector3.Dot(r.SortPoint - origin, forward), r.Sequence, i));
            }
        }

        var batches = _batches.Span;
        for (var i = 0; i < batches.Length; i++)
        {
            ref readonly var b = ref batches[i];
            if (b.Camera == null || b.Camera == camera)
            {
                count = AddItem(count, new DrawItem(b.Material.SortingOrder, b.Depth - origin.Z, b.Sequence, ~i));
            }
        }

        return count;
    }

    private int AddItem(int count, in DrawItem item)
    {
        if (count == _items.Length)
        {
            Array.Resize(ref _items, count * 2);
        }

        _items[count] = item;
        return count + 1;
    }

    private static void DrawRenderable(IRenderer renderer, Camera camera, WorldRenderable renderable, Color light)
    {
        var mask = SpriteMask.Above(renderable.Transform);
        if (mask == null)
        {
            renderable.Draw(renderer, light);
            return;
        }

        renderer.PushScissor(ScreenRect(camera, mask.WorldRect));
        try
        {
            renderable.Draw(renderer, light);
        }
        finally
        {
            renderer.PopScissor();
        }
    }

    private static Rect ScreenRect(Camera camera, Rect world)
    {
        var a = camera.WorldToScreenPoint(new Vector3(world.X, world.Y, 0));
        var b = camera.WorldToScreenPoint(new Vector3(world.XMax, world.YMax, 0));
        return Rect.FromMinMax(Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
    }

    private void DrawBatch(IRenderer renderer, in InstancedBatch batch, Color light)
    {
        var material = batch.Material;
        var matrices = _matrices.Span.Slice(batch.Start, batch.Count);
        var colors = _shadedColors.AsSpan(0, batch.Count);
        var instanceColors = batch.ColorStart >= 0 ? _instanceColors.Span.Slice(batch.ColorStart, batch.Count) : default;
        var plain = material.Shade(Color.White) * light;
        for (var i = 0; i < colors.Length; i++)
        {
            colors[i] = instanceColors.IsEmpty ? plain : material.Shade(instanceColors[i]) * light;
        }

        if (batch.Mesh == Mesh.UnitQuad)
        {
            renderer.DrawQuadsInstanced(material.MainTexture, material.MainTextureRect, matrices, colors);
            return;
        }

        for (var i = 0; i < matrices.Length; i++)
        {
            renderer.DrawMesh(batch.Mesh, material.MainTexture, matrices[i], colors[i]);
        }
    }

    private readonly record struct DrawItem(int Order, float Depth, long Sequence, int Index);

    private readonly record struct InstancedBatch(Mesh Mesh, Material Material, Camera? Camera, int Start, int Count, int ColorStart, float Depth, long Sequence);
}
