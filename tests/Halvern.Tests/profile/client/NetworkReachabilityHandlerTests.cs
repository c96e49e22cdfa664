/*
 * Checks how the network handler notices changes and how the waits and the profile client follow
 * it. The tests switch the fake device's reachability and step game time past the one-second poll.
 * The device's state when the handler is first used matters: a handler that starts online doesn't
 * poll, so tests that need changes announced go offline first. The last two tests add a local
 * profile server and watch whether the client reaches it.
 */
using UserProfilePackage;

namespace Halvern.Tests.Profile.Client;

public class NetworkReachabilityHandlerTests
{
    [Fact]
    public void A_handler_created_offline_reads_once_a_second_of_game_time_and_announces_every_change()
    {
        using var t = new TestHost();
        t.Device.IsInternetReachable = false;
        var heard = new List<InternetReachability>();
        NetworkReachabilityHandler.Instance.NetworkReachabilityStatusChanged += heard.Add;

        t.Device.IsInternetReachable = true;
        // Half a second is short of the first poll, so the change goes unheard; the next 0.6 s
        // bring the total to 1.1 s and past it.
        t.Run(0.5);
        Assert.Empty(heard);
        t.Run(0.6);
        Assert.Equal(new[] { InternetReachability.LocalAreaNetwork }, heard);

        t.Device.IsInternetReachable = false;
        // Each state is held for 1.1 s so that at least one poll falls within it; a shorter change
        // could pass between two polls unseen.
        t.Run(1.1);
        t.Device.IsInternetReachable = true;
        t.Run(1.1);
        Assert.Equal(
            new[] { InternetReachability.LocalAreaNetwork, InternetReachability.NotReachable, InternetReachability.LocalAreaNetwork },
            heard);
    }

    [Fact]
    public void The_poll_runs_on_scaled_game_time()
    {
        using var t = new TestHost();
        t.Device.IsInternetReachable = false;
        var heard = 0;
        NetworkReachabilityHandler.Instance.NetworkReachabilityStatusChanged += _ => heard++;
        Engine.Timing.GameTime.TimeScale = 0.25f;

        t.Device.IsInternetReachable = true;
        // At a scale of 0.25, 2 s of frames are 0.5 s of game time. The further 2.2 s bring it to
        // 1.05 s, just past one poll.
        t.Run(2);
        Assert.Equal(0, heard);
        t.Run(2.2);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_handler_created_online_never_polls()
    {
        using var t = new TestHost();
        var heard = 0;
        NetworkReachabilityHandler.Instance.NetworkReachabilityStatusChanged += _ => heard++;

        t.Device.IsInternetReachable = false;
        t.Run(5);

        Assert.Equal(0, heard);
        // The status stays as it was read at the start, even after 5 s offline.
        Assert.Equal(InternetReachability.LocalAreaNetwork, NetworkReachabilityHandler.Instance.NetworkStatus);
    }

    [Fact]
    public void Waiting_for_a_reachable_network_ends_on_the_next_frame()
    {
        using var t = new TestHost();
        var wait = NetworkReachabilityHandler.WaitForNetwork();
        // Even with the network there the task isn't complete at once, so a caller has to let a
        // frame run.
        Assert.False(wait.IsCompleted);
        t.Step();
        Assert.True(wait.IsCompletedSuccessfully);
    }

    [Fact]
    public void Waiting_offline_ends_when_the_network_returns_or_as_cancelled()
    {
        using var t = new TestHost();
        t.Device.IsInternetReachable = false;
        using var cancellation = new CancellationTokenSource();
        var cancelled = NetworkReachabilityHandler.WaitForNetwork(cancellation.Token);
        var wait = NetworkReachabilityHandler.WaitForNetwork();
        t.Run(3);
        Assert.False(wait.IsCompleted);

        // The cancellation comes before the network returns, so the first task must end as
        // cancelled even though its condition is then met.
        cancellation.Cancel();
        t.Device.IsInternetReachable = true;
        t.Run(1.1);
        Assert.True(cancelled.IsCanceled);
        Assert.True(wait.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_network_coming_back_starts_the_client_again()
    {
        using var server = ProfileServer.Start();
        using var t = new TestHost();
        t.Device.IsInternetReachable = false;
        var client = new UserProfileService(new ClientConfig { url = server.Url });
        Assert.True(t.Await(client.Initialize()).IsConnectionError);

        t.Device.IsInternetReachable = true;
        // Initialize isn't called again: the network's return alone must start the client. Real
        // sockets are involved, hence the wait by condition and not by a number of frames.
        t.StepUntil(client.IsInitialized);

        Assert.Single(server.Seen.Creations);
    }

    [Fact]
    public void After_quitting_the_client_no_longer_hears_the_network()
    {
        using var server = ProfileServer.Start();
        using var t = new TestHost();
        t.Device.IsInternetReachable = false;
        var client = new UserProfileService(new ClientConfig { url = server.Url });

        t.Host.Quit();
        t.Device.IsInternetReachable = true;
        // Two seconds are longer than the poll interval, so a client still listening would have
        // had its chance to start.
        t.Run(2);

        Assert.False(client.IsInitialized());
        Assert.Empty(server.Seen.Creations);
    }
}
