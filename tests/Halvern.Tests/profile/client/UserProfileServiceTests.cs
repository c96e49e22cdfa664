/*
 * Drives UserProfileService and GrpcServicesProvider against a local gRPC server, a closed port
 * and a listener that never answers. The tests check the returned status, the stored secret and
 * id, the log, and what the server recorded. Each test creates its TestHost before the client,
 * because the client takes its device, settings and log from the host and constructing it binds
 * shared entries in Defaults. Tests of deadlines shorten the timeouts and cap the wait in real
 * seconds.
 */
using Engine;
using Google.Protobuf;
using Grpc.Core;
using UserProfilePackage;
using Velmor.GameFramework.Meta.Protocol;

namespace Halvern.Tests.Profile.Client;

public class UserProfileServiceTests
{
    /// <summary>
    /// Sets only the address, so the channel is plain text; that is accepted because the test
    /// server listens on loopback.
    /// </summary>
    private static UserProfileService Client(ProfileServer server) => new(new ClientConfig { url = server.Url });

    private static void AssertSecretNeverLogged(TestHost t)
    {
        // Looks at the message and at the full text of an attached exception, since either could
        // quote the server's reply.
        Assert.DoesNotContain(t.Logs.Entries, e => e.Message.Contains(ProfileServer.IssuedSecret, StringComparison.Ordinal)
            || (e.Exception?.ToString().Contains(ProfileServer.IssuedSecret, StringComparison.Ordinal) ?? false));
    }

    [Fact]
    public void A_first_run_creates_the_profile_from_the_device_identity_alone_and_keeps_both_keys()
    {
        using var server = ProfileServer.Start();
        using var t = new TestHost();
        var client = Client(server);

        var status = t.Await(client.Initialize());

        Assert.Equal(new InitializationStatus { IsSuccess = true, WasAccountCreated = true }, status);
        var request = Assert.Single(server.Seen.Creations)!;
        var identity = Assert.Single(request.Identities);
        Assert.Equal((DtoIdentity.Types.Platform.Device, t.Host.Device.UniqueIdentifier), (identity.PlatformName, identity.Uid));
        // Shows that the request holds nothing but the identity: its size is the identity's bytes
        // plus one tag byte and one length byte, so an identity of 40 bytes gives 42. The sum
        // holds only while the identity is shorter than 128 bytes, as a longer one needs a second
        // length byte.
        Assert.Equal(request.Identities.Single().ToByteArray().Length + 2, request.CalculateSize());
        // Creation is sent without the client's own call headers, which would carry the version
        // and the secret.
        Assert.DoesNotContain(server.Seen.CreationHeaders.Single().Keys, k => k.StartsWith("rpc-", StringComparison.Ordinal));
        Assert.Equal(ProfileServer.IssuedSecret, t.Settings.GetString(PrefsProfileProvider.SaveKey));
        Assert.Equal(ProfileServer.IssuedId, t.Settings.GetString(PrefsProfileProvider.SaveId));
        Assert.Equal(ProfileServer.IssuedId, client.UserProfileId);
        Assert.True(client.IsInitialized());
        Assert.Contains("[GRPC services provider] Channel connected", t.Messages(LogLevel.Info));
        AssertSecretNeverLogged(t);

        // The keys were saved with the answer: a crash right after it keeps them.
        t.Restart();
        Assert.Equal(ProfileServer.IssuedId, t.Settings.GetString(PrefsProfileProvider.SaveId));
    }

    [Fact]
    public void Callers_during_a_run_share_it_and_after_a_success_the_answer_comes_at_once()
    {
        using var server = ProfileServer.Start();
        using var t = new TestHost();
        var client = Client(server);

        var first = client.Initialize();
        // Called before anything is awaited, so the first run is still under way and this call has
        // to join it.
        var second = client.Initialize();
        Assert.Equal(t.Await(first), t.Await(second));
        Assert.Single(server.Seen.Creations);

        var third = client.Initialize();
        Assert.True(third.IsCompleted);
        // WasAccountCreated is absent here: this call found the client initialized and created
        // nothing itself.
        Assert.Equal(new InitializationStatus { IsSuccess = true }, third.Result);
        Assert.Single(server.Seen.Creations);
    }

    /// <summary>
    /// The last number is how many creations the server should see. A full pair is used as it is
    /// and gives 0; with either half missing the client asks for a new profile and gives 1.
    /// </summary>
    [Theory]
    [InlineData("s", "id", 0)]
    [InlineData("s", "", 1)]
    [InlineData("", "id", 1)]
    public void Only_a_stored_secret_with_an_id_counts_as_an_identity(string secret, string id, int creations)
    {
        using var server = ProfileServer.Start();
        using var t = new TestHost();
        t.Settings.SetString(PrefsProfileProvider.SaveKey, secret);
        t.Settings.SetString(PrefsProfileProvider.SaveId, id);

        var status = t.Await(Client(server).Initialize());

        Assert.True(status.IsSuccess);
        Assert.Equal(creations == 1, status.WasAccountCreated);
        Assert.Equal(creations, server.Seen.Creations.Length);
    }

    [Fact]
    public void Without_a_reachable_network_nothing_is_sent()
    {
        using var server = ProfileServer.Start();
        using var t = new TestHost();
        // The server is up and would answer, so only this flag can be what stops the request.
        t.Device.IsInternetReachable = false;

        var status = t.Await(Client(server).Initialize());

        // IsConnectionError sets this case apart from a refused or timed-out creation, where
        // IsError stands alone.
        Assert.Equal(new InitializationStatus { IsError = true, IsConnectionError = true }, status);
        Assert.Empty(server.Seen.Creations);
        Assert.Contains("[UserProfileService] No connection", t.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_closed_port_ends_the_run_with_its_failure_within_the_deadline()
    {
        var port = ClosedPort();
        using var t = new TestHost();
        // The provider is built by hand and passed in so that its connect timeout can be one
        // second in place of the default ten.
        var services = new GrpcServicesProvider(new ClientConfig { url = "127.0.0.1:" + port }) { ConnectTimeout = TimeSpan.FromSeconds(1) };
        var client = new UserProfileService(new ClientConfig { url = "127.0.0.1:" + port }, servicesProvider: services);
        var watch = System.Diagnostics.Stopwatch.StartNew();

        var status = t.Await(client.Initialize(), realSeconds: 10);

        // Five seconds leaves room for a slow machine but stays below the default of ten, so a run
        // that ignored the shortened timeout would fail here.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
        Assert.True(status.IsError);
        // Matches by base type, so a TaskCanceledException is accepted too.
        Assert.IsAssignableFrom<OperationCanceledException>(status.Exception);
        Assert.False(client.IsInitialized());
        // The whole list is compared: the provider reports the failure, and the service adds no
        // error of its own.
        Assert.Equal([$"[GRPC services provider] The profile server at 127.0.0.1:{port} cannot be reached: no answer within 1 s"], t.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_server_that_accepts_and_says_nothing_ends_the_run_in_one_logged_failure(bool returningPlayer)
    {
        using var silent = new SilentListener();
        using var t = new TestHost();
        if (returningPlayer)
        {
            t.Settings.SetString(PrefsProfileProvider.SaveKey, "kept-secret");
            t.Settings.SetString(PrefsProfileProvider.SaveId, "kept-id");
        }

        var config = new ClientConfig { url = "127.0.0.1:" + silent.Port };
        var services = new GrpcServicesProvider(config) { ConnectTimeout = TimeSpan.FromSeconds(1) };
        // Both deadlines are cut to one second, so neither the connection nor a creation can hold
        // the test for the default ten.
        var client = new UserProfileService(config, servicesProvider: services) { CreateProfileTimeout = TimeSpan.FromSeconds(1) };

        var first = t.Await(client.Initialize(), realSeconds: 20);
        // A second run over the same provider must fail as well, but the list below still holds
        // one entry, so the failure is not logged again.
        var second = t.Await(client.Initialize(), realSeconds: 20);

        Assert.True(first.IsError && second.IsError);
        Assert.False(client.IsInitialized());
        Assert.Equal([$"[GRPC services provider] The profile server at 127.0.0.1:{silent.Port} cannot be reached: no answer within 1 s"], t.Messages(LogLevel.Error));
        // A port that accepts the TCP connection must not count as a connected channel.
        Assert.DoesNotContain("[GRPC services provider] Channel connected", t.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_headers_carry_the_version_and_once_stored_the_secret_and_follow_a_changed_secret()
    {
        using var server = ProfileServer.Start();
        using var t = new TestHost();
        var client = Client(server);
        // Constructing the client has bound the services provider, so it is not null here.
        var profiles = Defaults.ServicesProvider!.GetServiceClient<ProfileService.ProfileServiceClient>();
        var version = t.Host.Device.ApplicationVersion;

        // Until a secret is stored, each call builds new headers; after a successful run the same
        // object is handed out again, as checked below.
        Assert.NotSame(client.Metadata(), client.Metadata());
        t.Await(profiles.GetProfileAsync(new DtoGetProfileRequest(), client.Metadata()).ResponseAsync);
        t.Await(client.Initialize());
        Assert.Same(client.Metadata(), client.Metadata());
        t.Await(profiles.GetProfileAsync(new DtoGetProfileRequest(), client.Metadata()).ResponseAsync);
        // The headers were reused up to this point, so the change has to replace them, or the next
        // call would still send the old secret.
        Defaults.ProfileProvider!.SecretKey = "another-secret";
        t.Await(profiles.GetProfileAsync(new DtoGetProfileRequest(), client.Metadata()).ResponseAsync);

        // Three reads give three entries, compared in order: the version alone before creation,
        // then the issued secret before the version, then the changed secret before the version.
        Assert.Equal(
            new[]
            {
                new List<(string, string)> { ("rpc-client-ver", version) },
                new List<(string, string)> { ("rpc-secret-id", ProfileServer.IssuedSecret), ("rpc-client-ver", version) },
                new List<(string, string)> { ("rpc-secret-id", "another-secret"), ("rpc-client-ver", version) },
            },
            server.Seen.ProfileCallHeaders);
    }

    /// <summary>
    /// The flag moves only the entry with the RPC status between the two levels; the line that
    /// lists the identities is an error in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, LogLevel.Error)]
    [InlineData(false, LogLevel.Exception)]
    public void A_refused_creation_is_logged_with_its_status_and_the_identities(bool asErrors, LogLevel level)
    {
        using var server = ProfileServer.Start();
        // Thrown inside the server's handler, the exception reaches the client as a
        // PermissionDenied status with this detail.
        server.Seen.Answer = (_, _) => throw new RpcException(new Status(StatusCode.PermissionDenied, "banned device"));
        using var t = new TestHost();
        var client = Client(server);
        client.LogRpcExceptionsAsErrors = asErrors;

        var status = t.Await(client.Initialize());

        Assert.Equal(new InitializationStatus { IsError = true }, status);
        Assert.Contains(t.Logs.Entries, e => e.Level == level && e.Message.Contains("banned device", StringComparison.Ordinal));
        Assert.Contains(
            "[UserProfileService]Login attempt failed. Identities:Device - " + t.Host.Device.UniqueIdentifier + "\n",
            t.Messages(LogLevel.Error));
        Assert.False(client.IsInitialized());
    }

    [Fact]
    public void A_silent_server_ends_the_run_at_the_creation_deadline_and_the_next_run_starts_anew()
    {
        using var server = ProfileServer.Start();
        // The handler captures this variable, so clearing it later makes the same running server
        // answer.
        var silent = true;
        server.Seen.Answer = async (_, context) =>
        {
            if (silent)
            {
                // Waits on the call's own token, which fires when the client's deadline ends the
                // call, so the handler does not linger after it.
                await Task.Delay(Timeout.Infinite, context.CancellationToken);
            }

            return new DtoCreateProfileResponse { SecretKey = ProfileServer.IssuedSecret, Profile = new DtoBaseProfile { Id = ProfileServer.IssuedId } };
        };
        using var t = new TestHost();
        var client = Client(server);
        client.CreateProfileTimeout = TimeSpan.FromSeconds(0.5);

        var status = t.Await(client.Initialize(), realSeconds: 10);

        Assert.Equal(new InitializationStatus { IsError = true }, status);
        // The deadline shows up as a gRPC status in the log; the returned status says only that
        // the run failed.
        Assert.Contains(t.Messages(LogLevel.Error), m => m.Contains("DeadlineExceeded", StringComparison.Ordinal));
        silent = false;
        Assert.True(t.Await(client.Initialize()).WasAccountCreated);
        // The timed-out request had reached the server too, so the second run makes two.
        Assert.Equal(2, server.Seen.Creations.Length);
    }

    [Fact]
    public void The_default_creation_deadline_is_ten_seconds()
    {
        using var t = new TestHost();
        // Nothing is initialized, so no connection is needed; constructing the service is enough
        // to bind the services provider read on the next line.
        Assert.Equal(TimeSpan.FromSeconds(10), new UserProfileService(new ClientConfig { url = "127.0.0.1:1" }).CreateProfileTimeout);
        Assert.Equal(TimeSpan.FromSeconds(10), Defaults.ServicesProvider!.ConnectTimeout);
    }

    [Theory]
    [InlineData("10.1.2.3:5000")]
    [InlineData("profiles.example:443")]
    public void Plain_text_to_anything_but_loopback_is_refused_before_connecting(string url)
    {
        using var t = new TestHost();
        // Neither address is loopback and TLS is off, so the refusal must come without any server
        // at the other end.
        var status = t.Await(new UserProfileService(new ClientConfig { url = url }).Initialize());

        Assert.True(status.IsError);
        Assert.IsType<InvalidOperationException>(status.Exception);
        var host = url[..url.IndexOf(':', StringComparison.Ordinal)];
        var refusal = $"Refused a plain-text channel to {host}: without TLS only loopback addresses are allowed.";
        Assert.Contains("[GRPC services provider] " + refusal, t.Messages(LogLevel.Error));

        // Nor can any other stub of that channel send.
        var profiles = Defaults.ServicesProvider!.GetServiceClient<ProfileService.ProfileServiceClient>();
        // This call goes round UserProfileService, so the refusal is not turned into a status but
        // arrives as an RpcException with the same text in its detail.
        var failure = Assert.Throws<RpcException>(() => t.Await(profiles.GetProfileAsync(new DtoGetProfileRequest()).ResponseAsync));
        Assert.Contains(refusal, failure.Status.Detail, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("no profile")]
    [InlineData("malformed")]
    [InlineData("over the limit")]
    public void A_reply_that_gives_no_profile_ends_the_run_in_an_error(string reply)
    {
        // Three replies without a usable profile: a valid message that has only the secret, bytes
        // the parser rejects, and a message over the receive limit. In the last, the name alone
        // fills the limit, and the field headers around it push the size past it.
        var bytes = reply switch
        {
            "no profile" => new DtoCreateProfileResponse { SecretKey = ProfileServer.IssuedSecret }.ToByteArray(),
            "malformed" => [10, 50, 97],
            _ => new DtoCreateProfileResponse { Profile = new DtoBaseProfile { Name = new string('x', GrpcServicesProvider.MaxReceiveMessageSize) } }.ToByteArray(),
        };
        using var server = ProfileServer.Start(rawCreateReply: bytes);
        using var t = new TestHost();

        var status = t.Await(Client(server).Initialize());

        Assert.Equal(new InitializationStatus { IsError = true }, status);
        // The raw reply path records null in place of a parsed request, so only the number of
        // entries means anything here.
        Assert.Single(server.Seen.Creations);
        Assert.Contains(t.Messages(LogLevel.Error), m => m.StartsWith("[UserProfileService]Login attempt failed. Identities:Device - ", StringComparison.Ordinal));
        // The secret is stored even when the profile is missing, but the id is not. A secret
        // without an id does not count as an identity, so a later run would create a profile
        // again.
        Assert.Equal(reply == "no profile" ? ProfileServer.IssuedSecret : string.Empty, t.Settings.GetString(PrefsProfileProvider.SaveKey));
        Assert.Equal(string.Empty, t.Settings.GetString(PrefsProfileProvider.SaveId));
        if (reply == "no profile")
        {
            Assert.Contains(t.Logs.Entries, e => e.Level == LogLevel.Exception && e.Message == "The profile server's reply carries no profile.");
        }
        else
        {
            // The two transport failures are told apart by their logged text: the parser's
            // exception type for malformed bytes, the status code for an oversized message.
            Assert.Contains(t.Messages(LogLevel.Error), m => m.Contains(reply == "malformed" ? "InvalidProtocolBufferException" : "StatusCode=\"ResourceExhausted\"", StringComparison.Ordinal));
        }

        AssertSecretNeverLogged(t);
    }

    [Fact]
    public void A_second_client_shares_the_first_ones_providers_and_one_stub_serves_each_service()
    {
        using var t = new TestHost();
        var config = new ClientConfig { url = "127.0.0.1:1" };
        var first = new UserProfileService(config);
        var second = new UserProfileService(config);

        // The first client stays bound; constructing another does not replace it.
        Assert.Same(first, Defaults.UserProfile);
        Assert.NotSame(first, second);
        // With a provider already bound, resolving returns that one and does not build another
        // from the configuration.
        Assert.Same(Defaults.ServicesProvider, Defaults.ResolveOrBindServicesProvider(config));
        Assert.Same(Defaults.ProfileProvider, Defaults.ResolveOrBindProfileProvider());
        var services = Defaults.ServicesProvider!;
        Assert.Same(services.GetServiceClient<ProfileService.ProfileServiceClient>(), services.GetServiceClient<ProfileService.ProfileServiceClient>());
    }

    [Fact]
    public void A_handler_the_server_does_not_override_answers_unimplemented()
    {
        using var server = ProfileServer.Start();
        using var t = new TestHost();
        var identity = new GrpcServicesProvider(new ClientConfig { url = server.Url }).GetServiceClient<IdentityService.IdentityServiceClient>();

        var failure = Assert.Throws<RpcException>(() => t.Await(identity.LinkIdentityAsync(new DtoLinkIdentity.Types.Request()).ResponseAsync));

        // The test server's identity service overrides nothing, so the generated base method
        // answers, with this status code and no detail.
        Assert.Equal((StatusCode.Unimplemented, string.Empty), (failure.StatusCode, failure.Status.Detail));
    }

    /// <summary>
    /// Port 0 lets the system pick a free port; the number is read while the listener runs, and
    /// stopping it leaves nothing listening there.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>A port that takes connections and never says a word on them.</summary>
    private sealed class SilentListener : IDisposable
    {
        private readonly System.Net.Sockets.TcpListener _listener = new(System.Net.IPAddress.Loopback, 0);
        /// <summary>
        /// Holds on to the accepted sockets so that the connections stay open and the client meets
        /// silence, not a closed connection. Guarded by a lock on the list itself.
        /// </summary>
        private readonly List<System.Net.Sockets.Socket> _accepted = new();

        public SilentListener()
        {
            // Comes before accepting and before Port is read, since the system assigns the actual
            // port only at this point.
            _listener.Start();
            // The task is not awaited; the loop runs beside the test until Dispose stops the
            // listener.
            _ = AcceptAll();
        }

        public int Port => ((System.Net.IPEndPoint)_listener.LocalEndpoint).Port;

        public void Dispose()
        {
            // Stopping the listener makes the pending accept fail, which ends the loop in
            // AcceptAll; the sockets taken so far are closed after that.
            _listener.Stop();
            lock (_accepted)
            {
                _accepted.ForEach(s => s.Dispose());
            }
        }

        private async Task AcceptAll()
        {
            // The loop has no exit of its own. It leaves through one of the two exceptions below,
            // which are swallowed because they are how a stopped listener shows itself.
            try
            {
                while (true)
                {
                    var socket = await _listener.AcceptSocketAsync();
                    // After the await this may run on another thread than Dispose, which walks the
                    // same list.
                    lock (_accepted)
                    {
                        _accepted.Add(socket);
                    }
                }
            }
            catch (System.Net.Sockets.SocketException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }
}
