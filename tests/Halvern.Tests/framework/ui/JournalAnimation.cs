using Engine.Timing;
using Halvern.Testing;
using Orlick.Core.UI;

namespace Halvern.Tests.Framework.UI;

/// <summary>An animation that lasts a set time of unscaled time and writes its calls into a journal.</summary>
internal sealed class JournalAnimation : UIAnimation
{
    public List<string> Journal { get; set; } = new();

    public string Tag { get; set; } = "anim";

    public float Duration { get; set; }

    public int PlayedInFrame { get; private set; } = -1;

    public override void BeforeStart() => Journal.Add(Tag + ".BeforeStart");

    public override void ResetDefaultState() => Journal.Add(Tag + ".Reset");

    public override async Task Play(CancellationToken ct)
    {
        PlayedInFrame = GameTime.FrameCount;
        Journal.Add(Tag + ".Play");
        await GameTask.Delay(Duration, TimeKind.Unscaled, ct);
        Journal.Add(Tag + ".Played");
    }
}
