using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The bookkeeping every renderer shares: whether a frame or a target is open, the view transform and
/// the scissor stack. It checks the call order so a misuse fails the same way on every back end.
/// </summary>
public sealed class RenderState
{
    private Rect[] _scissors = new Rect[8];
    private int _depth;
    private int _targetBase;
    private Matrix4x4 _screenView = Matrix4x4.Identity;

    public bool InFrame { get; private set; }

    /// <summary>The render target drawn into now, or null for the screen.</summary>
    public Texture? Target { get; private set; }

    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;

    public int ScreenWidth { get; private set; } = 1;

    public int ScreenHeight { get; private set; } = 1;

    public int Width => Target?.Width ?? ScreenWidth;

    public int Height => Target?.Height ?? ScreenHeight;

    /// <summary>Whether a clip rectangle applies to the draws now.</summary>
    public bool HasScissor => _depth > _targetBase;

    /// <summary>The clip rectangle in target pixels (the whole target when none applies).</summary>
    public Rect Scissor => HasScissor ? _scissors[_depth - 1] : new Rect(0, 0, Width, Height);

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void BeginFrame()
    {
        if (InFrame)
        {
            throw new InvalidOperationException("A frame is already open.");
        }

        InFrame = true;
        View = Matrix4x4.Identity;
    }

    public void EndFrame()
    {
        if (!InFrame)
        {
            throw new InvalidOperationException("No frame is open.");
        }

        if (Target != null)
        {
            throw new InvalidOperationException("The frame ended while a render target was bound.");
        }

        InFrame = false;
        if (_depth != 0)
        {
            _depth = 0;
            throw new InvalidOperationException("The frame ended with scissor rectangles still pushed.");
        }
    }

    public void SetView(in Matrix4x4 view) => View = view;

    public void BeginTarget(Texture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsRenderTarget)
        {
            throw new ArgumentException($"Texture '{target.Name}' was not created as a render target.", nameof(target));
        }

        if (Target != null)
        {
            throw new InvalidOperationException("Render targets do not nest.");
        }

        Target = target;
        _targetBase = _depth;
        _screenView = View;
        View = Matrix4x4.Identity;
    }

    public void EndTarget()
    {
        if (Target == null)
        {
            throw new InvalidOperationException("No render target is bound.");
        }

        if (_depth != _targetBase)
        {
            throw new InvalidOperationException("The render target ended with scissor rectangles still pushed.");
        }

        Target = null;
        _targetBase = 0;
        View = _screenView;
    }

    /// <summary>Throws unless a frame or a target is open.</summary>
    public void CheckDrawing()
    {
        if (!InFrame && Target == null)
        {
            throw new InvalidOperationException("Draw calls belong between BeginFrame and EndFrame, or BeginTarget and EndTarget.");
        }
    }

    /// <summary>Pushes a clip rectangle intersected with the current one; returns the clip now in force.</summary>
    public Rect PushScissor(Rect pixels)
    {
        CheckDrawing();
        var current = Scissor;
        var x0 = Math.Max(current.X, pixels.X);
        var y0 = Math.Max(current.Y, pixels.Y);
        var x1 = Math.Min(current.XMax, pixels.XMax);
        var y1 = Math.Min(current.YMax, pixels.YMax);
        var clip = new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (_depth == _scissors.Length)
        {
            Array.Resize(ref _scissors, _depth * 2);
        }

        _scissors[_depth++] = clip;
        return clip;
    }

    /// <summary>Pops the last clip rectangle.</summary>
    public void PopScissor()
    {
        if (_depth <= _targetBase)
        {
            throw new InvalidOperationException("PopScissor without a matching PushScissor.");
        }

        _depth--;
    }

    /// <summary>Checks the arguments of an instanced draw.</summary>
    public static void CheckInstances(ReadOnlySpan<Matrix4x4> transforms, ReadOnlySpan<Color> colors)
    {
        if (transforms.Length > IRenderer.MaxInstances)
        {
            throw new ArgumentOutOfRangeException(nameof(transforms), $"At most {IRenderer.MaxInstances} quads per instanced draw, got {transforms.Length}.");
        }

        if (colors.Length != 0 && colors.Length != transforms.Length)
        {
            throw new ArgumentException("Give one colour per quad, or none.", nameof(colors));
        }
    }

    /// <summary>Checks the arguments of a triangle draw.</summary>
    public static void CheckTriangles(ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, ReadOnlySpan<int> indices)
    {
        if (uvs.Length != 0 && uvs.Length != positions.Length)
        {
            throw new ArgumentException("Give one texture coordinate per position, or none.", nameof(uvs));
        }

        if (colors.Length != 0 && colors.Length != positions.Length)
        {
            throw new ArgumentException("Give one colour per position, or none.", nameof(colors));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in threes, one triangle each.", nameof(indices));
        }

        foreach (var index in indices)
        {
            if ((uint)index >= (uint)positions.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"Index {index} is outside {positions.Length} positions.");
            }
        }
    }
}
