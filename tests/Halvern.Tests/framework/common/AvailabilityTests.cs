/*
 * Checks the availability and expiration answers, the single-instance template and the two
 * factories. The time-based cases let time pass with Wait on a test host and then read the same
 * object again, since its answer changes with the clock. The private types at the end give the
 * template something to construct.
 */
using Velmor.Common;
using Velmor.Common.Availability;
using Velmor.Common.Expiration;
using Velmor.Common.Factories;
using Velmor.Common.Templates;

namespace Halvern.Tests.Framework.Common;

public class AvailabilityTests
{
    [Fact]
    public void The_fixed_answers_are_shared_instances()
    {
        Assert.Equal((false, true), (Available.Instance.IsUndefined, Available.Instance.IsAvailable));
        Assert.Equal((false, false), (Unavailable.Instance.IsUndefined, Unavailable.Instance.IsAvailable));
        Assert.Equal((true, false), (Undefined.Instance.IsUndefined, Undefined.Instance.IsAvailable));
        Assert.Same(Available.Instance, Available.Instance);
        Assert.True(Expired.Instance.IsExpired);
        Assert.False(Never.Instance.IsExpired);
        Assert.Same(Never.Instance, Never.Instance);
    }

    [Fact]
    public void A_temporary_availability_turns_undefined_when_its_lifetime_has_passed()
    {
        using var t = new TestHost();
        IAvailability temporary = new Temporary(TimeSpan.FromSeconds(2));
        t.Wait(1);
        Assert.Equal((false, true), (temporary.IsUndefined, temporary.IsAvailable));
        // The two waits add up to exactly the 2 s lifetime, and reaching the limit already counts
        // as passed.
        t.Wait(1);
        Assert.Equal((true, false), (temporary.IsUndefined, temporary.IsAvailable));
    }

    /// <summary>
    /// A zero or negative lifetime has expired from the start, and the limit is inclusive: 5 s has
    /// not run after 4.9 s but has after 5 s.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(-1, 0, true)]
    [InlineData(5, 4.9, false)]
    [InlineData(5, 5, true)]
    public void A_lifetime_expires_when_it_has_run(double lifetime, double after, bool expired)
    {
        using var t = new TestHost();
        var expiration = new Lifetime(TimeSpan.FromSeconds(lifetime));
        t.Wait(after);
        Assert.Equal(expired, expiration.IsExpired);
    }

    [Fact]
    public void An_instance_template_creates_one_instance_per_type()
    {
        var first = Single.Instance;
        Assert.Same(first, Single.Instance);
        // The counter is static and Single is used by this test alone, so the count does not
        // depend on the order of tests.
        Assert.Equal(1, Single.Constructed);
        Assert.IsType<Implementation>(Exposed.Instance);
        Assert.Same(Exposed.Instance, Exposed.Instance);
    }

    [Fact]
    public void A_lambda_factory_calls_its_function_each_time()
    {
        var calls = 0;
        // The counter rises before it is returned, so a cached first result would show up as a
        // second 1.
        var factory = new LambdaFactory<int>(() => ++calls);
        Assert.Equal(1, factory.Create());
        Assert.Equal(2, factory.Create());
    }

    [Fact]
    public void The_desktop_build_is_no_factory_platform_and_calls_none_of_them()
    {
        Assert.False(Platform.IsEditor || Platform.IsAndroid || Platform.IsIos);
        var calls = 0;
        // The same counting factory fills all three slots, so a call to any of them would show in
        // the count.
        var each = new LambdaFactory<int>(() => ++calls);
        var factory = new PlatformFactory<int>(each, each, each);
        Assert.Throws<PlatformNotSupportedException>(() => factory.Create());
        Assert.Equal(0, calls);
    }

    private sealed class Single : InstanceTemplate<Single>
    {
        public Single() => Constructed++;

        public static int Constructed { get; private set; }
    }

    private interface IService
    {
    }

    private sealed class Implementation : IService
    {
    }

    private sealed class Exposed : InstanceTemplate<Implementation, IService>
    {
    }
}
