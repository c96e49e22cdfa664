using System.Net;
using System.Net.Http;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Engine;
using Grpc.Core;
using Grpc.Net.Client;

namespace UserProfilePackage;

/// <summary>One gRPC channel to the profile server and one client stub of each service over it.</summary>
public sealed class GrpcServicesProvider
{
    public const string LogTag = "[GRPC services provider]";

    /// <summary>The largest reply the channel takes; a larger one fails its call.</summary>
    public const int MaxReceiveMessageSize = 4 * 1024 * 1024;

    private static readonly TimeSpan KeepAlivePingDelay = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan KeepAlivePingTimeout = TimeSpan.FromSeconds(10);

    private static readonly Marshaller<byte[]> RawBytes = Marshallers.Create(static bytes => bytes, static bytes => bytes);

    // An empty request of the standard health service asks after the whole server.
    private static readonly Method<byte[], byte[]> HealthCheck = new(MethodType.Unary, "grpc.health.v1.Health", "Check", RawBytes, RawBytes);

    private readonly GrpcChannel _channel;
    private readonly Dictionary<Type, ClientBase> _services = new();
    private readonly string? _refusal;
    private bool _connectionFailing;

    public GrpcServicesProvider(ClientConfigProvider configProvider)
        : this((configProvider ?? throw new ArgumentNullException(nameof(configProvider))).GetConfig())
    {
    }

    public GrpcServicesProvider(ClientConfig config)
        : this(CreateChannel(config))
    {
        _refusal = PlainTextRefusal(config);
    }

    public GrpcServicesProvider(GrpcChannel channel)
    {
        _channel = channel ?? throw new ArgumentNullException(nameof(channel));
        Defaults.ServicesProvider ??= this;
    }

    public GrpcChannel Channel => _channel;

    /// <summary>How long <see cref="ConnectChannel"/> waits for the channel to be ready.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>A new channel for the configuration's target; creating it does not connect.</summary>
    public static GrpcChannel CreateChannel(ClientConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var address = Address(config);
        if (PlainTextRefusal(config) is { } refusal)
        {
            // No stub of this channel may send the device id or the secret in the clear.
            return GrpcChannel.ForAddress(address, new GrpcChannelOptions { HttpHandler = new RefusingHandler(refusal), DisposeHttpClient = true });
        }

        var handler = new SocketsHttpHandler
        {
            // A ping every 30 s, 10 s to answer it, also while no call runs. .NET sets no cap on pings
            // sent while no data flows, so that setting needs no counterpart here.
            KeepAlivePingDelay = KeepAlivePingDelay,
            KeepAlivePingTimeout = KeepAlivePingTimeout,
            KeepAlivePingPolicy = HttpKeepAlivePingPolicy.Always,
        };
        if (config.useSslConnection && config.certificate.Length > 0)
        {
            handler.SslOptions = MutualTls(config);
        }

        return GrpcChannel.ForAddress(address, new GrpcChannelOptions
        {
            HttpHandler = handler,
            DisposeHttpClient = true,
            MaxReceiveMessageSize = MaxReceiveMessageSize,
        });
    }

    /// <summary>The stub of client type <typeparamref name="T"/> over the channel; the same one on every call.</summary>
    public T GetServiceClient<T>()
        where T : ClientBase<T>
    {
        if (!_services.TryGetValue(typeof(T), out var client))
        {
            client = (T)Activator.CreateInstance(typeof(T), (ChannelBase)_channel)!;
            _services.Add(typeof(T), client);
        }

        return (T)client;
    }

    /// <summary>
    /// Waits until the channel is ready and the server answers on it; fails when that is not within
    /// <see cref="ConnectTimeout"/>. A failure is logged once, until a connection succeeds again.
    /// </summary>
    public async Task ConnectChannel()
    {
        if (_refusal != null)
        {
            Log.Error(LogTag + " " + _refusal);
            throw new InvalidOperationException(_refusal);
        }

        try
        {
            using var deadline = new CancellationTokenSource(ConnectTimeout);
            await _channel.ConnectAsync(deadline.Token);
            await ProbeServer(deadline.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or RpcException)
        {
            if (!_connectionFailing)
            {
                _connectionFailing = true;
                var reason = e is RpcException rpc ? rpc.Status.Detail : $"no answer within {ConnectTimeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s";
                Log.Error($"{LogTag} The profile server at {_channel.Target} cannot be reached: {reason}");
            }

            throw;
        }

        _connectionFailing = false;
        Log.Info(LogTag + " Channel connected");
    }

    // A ready channel only means the server took the connection. The standard health check is asked for
    // on it: any status the server sends (its answer, or that it has no such service) shows it answers;
    // no answer in time, or none at all, fails.
    private async Task ProbeServer(CancellationToken cancellation)
    {
        var call = _channel.CreateCallInvoker().AsyncUnaryCall(HealthCheck, null, new CallOptions(cancellationToken: cancellation), []);
        try
        {
            await call.ResponseAsync;
        }
        catch (RpcException e) when (e.StatusCode is not (StatusCode.Unavailable or StatusCode.DeadlineExceeded or StatusCode.Cancelled))
        {
            // The server answered.
        }
        catch (RpcException e) when (e.StatusCode == StatusCode.Cancelled && cancellation.IsCancellationRequested)
        {
            throw new OperationCanceledException(cancellation);
        }
        finally
        {
            call.Dispose();
        }
    }

    private static Uri Address(ClientConfig config)
    {
        var scheme = config.useSslConnection ? Uri.UriSchemeHttps : Uri.UriSchemeHttp;
        if (!Uri.TryCreate(scheme + "://" + config.url, UriKind.Absolute, out var address)
            || address.Host.Length == 0
            || address.AbsolutePath != "/"
            || address.UserInfo.Length > 0)
        {
            throw new UriFormatException($"The profile server address \"{config.url}\" is not a host and port.");
        }

        return address;
    }

    // Plain text would carry the device id and the secret readable by anyone on the way, so it is kept
    // to this machine.
    private static string? PlainTextRefusal(ClientConfig config)
    {
        if (config.useSslConnection)
        {
            return null;
        }

        var host = Address(config).Host;
        var loopback = string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
        return loopback ? null : $"Refused a plain-text channel to {host}: without TLS only loopback addresses are allowed.";
    }

    // The client sends its own pair, and the server's chain must end at the configured roots alone.
    private static SslClientAuthenticationOptions MutualTls(ClientConfig config)
    {
        var roots = new X509Certificate2Collection();
        roots.ImportFromPem(config.rootCertificate);
        var policy = new X509ChainPolicy
        {
            TrustMode = X509ChainTrustMode.CustomRootTrust,
            RevocationMode = X509RevocationMode.NoCheck,
        };
        policy.CustomTrustStore.AddRange(roots);
        return new SslClientAuthenticationOptions
        {
            ClientCertificates = [X509Certificate2.CreateFromPem(config.certificate, config.certificateKey)],
            CertificateChainPolicy = policy,
        };
    }
}
