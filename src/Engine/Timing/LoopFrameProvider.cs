using R3;

namespace Engine.Timing;

/// <summary>Runs R3 frame work items at one timing of the host's frame (update, late update or physics step).</summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private static readonly Func<IFrameRunnerWorkItem, long, bool> RunItem = static (item, frame) => item.MoveNext(frame);
    private readonly FrameWorkList<IFrameRunnerWorkItem> _items = new();
    private readonly Func<long> _frameCount;

    internal LoopFrameProvider(Func<long> frameCount) => _frameCount = frameCount;

    public override long GetFrameCount() => _frameCount();

    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _items.Add(callback);
    }

    internal void Run() => _items.Run(_frameCount(), RunItem);

    internal void Clear() => _items.Clear();
}
