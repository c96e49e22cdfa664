namespace Engine.Tests.Services;

/// <summary>A wall clock that moves only when a test moves it.</summary>
internal sealed class ManualClock : TimeProvider
{
    public ManualClock(DateTimeOffset now) => Now = now;

    public ManualClock()
        : this(new DateTimeOffset(2025, 3, 14, 9, 30, 0, TimeSpan.Zero))
    {
    }

    public DateTimeOffset Now { get; set; }

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;
}
