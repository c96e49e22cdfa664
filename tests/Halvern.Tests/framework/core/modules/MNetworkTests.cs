/*
 * Checks that MNetwork mirrors the device's reachability in its Status. Each test builds its own
 * host around a SimulatedDevice, flips the device's flag and steps frames, since a running
 * component picks up changes while frames pass.
 */
using Engine.Device;
using Engine.Scenes;
using Orlick.Modules.Network;
using R3;
using static Orlick.Modules.Network.MNetwork;

namespace Halvern.Tests.Framework.Core.Modules;

public sealed class MNetworkTests
{
    [Fact]
    public void Status_follows_the_device_within_a_frame_and_tells_each_change_once()
    {
        var device = new SimulatedDevice(DateTimeOffset.UnixEpoch);
        using var t = new TestHost(device: device);
        var network = new SceneObject("Network").AddComponent<MNetwork>();
        Assert.Same(network, MNetwork.Resolve());
        var heard = new List<InternetStatus>();
        network.Status.Subscribe(heard.Add);

        device.IsInternetReachable = false;
        t.Step();
        t.Step(5);
        device.IsInternetReachable = true;
        t.Step(3);

        // The first entry is the value handed over on subscribing. The extra frames in between add
        // nothing, because an unchanged status is not repeated.
        Assert.Equal(new[] { InternetStatus.Reachable, InternetStatus.NotReachable, InternetStatus.Reachable }, heard);
    }

    [Fact]
    public void Status_is_read_when_the_manager_starts_and_no_longer_after_it_is_disabled()
    {
        var device = new SimulatedDevice(DateTimeOffset.UnixEpoch) { IsInternetReachable = false };
        using var t = new TestHost(device: device);
        var network = new SceneObject("Network").AddComponent<MNetwork>();
        // No frame has been stepped yet, so the status must have been read while the component
        // started.
        Assert.Equal(InternetStatus.NotReachable, network.Status.CurrentValue);

        network.Enabled = false;
        device.IsInternetReachable = true;
        t.Step();
        Assert.Equal(InternetStatus.NotReachable, network.Status.CurrentValue);

        t.Host.Device.ForcedInternetReachability = true;
        network.Enabled = true;
        // Enabling reads the status at once, again without a step; while disabled it had kept its
        // old value.
        Assert.Equal(InternetStatus.Reachable, network.Status.CurrentValue);
    }
}
