using Velmor.Common;

namespace Halvern.Tests.Framework.Common;

/// <summary>Stands in for the device's UTC clock while it lives; time moves only when told.</summary>
internal sealed class FakeUtcClock : IDisposable
{
    public FakeUtcClock()
    {
        UtcClock.Use(() => Now);
    }

    public DateTime Now { get; set; } = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => Now += by;

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    public void Dispose() => UtcClock.Use(null);
}
