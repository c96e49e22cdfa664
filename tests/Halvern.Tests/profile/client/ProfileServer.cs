using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Grpc.Core;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Https;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Velmor.GameFramework.Meta.Protocol;

namespace Halvern.Tests.Profile.Client;

/// <summary>
/// An in-memory profile server on 127.0.0.1 (a port of its own): plain HTTP/2, TLS, or TLS that asks
/// for the client's certificate. It answers profile creation as told and writes down what it was sent.
/// </summary>
internal sealed class ProfileServer : IDisposable
{
    public const string IssuedSecret = "s3cr3t-issued-by-server";
    public const string IssuedId = "profile-42";
    private const string CreateProfilePath = "/GameFramework.Meta.Protocol.ProfileCreateService/CreateProfile";

    private readonly WebApplication _app;

    private ProfileServer(WebApplication app, int port)
    {
        _app = app;
        Port = port;
    }

    public int Port { get; }

    public string Url => "127.0.0.1:" + Port;

    public Recorder Seen => _app.Services.GetRequiredService<Recorder>();

    /// <param name="tls">The server's certificate; plain text without one.</param>
    /// <param name="clientRoot">When given, a client certificate issued by it is required.</param>
    /// <param name="rawCreateReply">When given, profile creation answers with these bytes as its message, whatever they are.</param>
    public static ProfileServer Start(X509Certificate2? tls = null, TestCertificates? clientRoot = null, byte[]? rawCreateReply = null) =>
        StartAsync(tls, clientRoot, rawCreateReply).GetAwaiter().GetResult();

    public void Dispose() => StopAsync().GetAwaiter().GetResult();

    // Nothing here resumes on the game's main thread: the tests block on these from it.
    private static async Task<ProfileServer> StartAsync(X509Certificate2? tls = null, TestCertificates? clientRoot = null, byte[]? rawCreateReply = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0, listen =>
        {
            listen.Protocols = HttpProtocols.Http2;
            if (tls != null)
            {
                listen.UseHttps(new HttpsConnectionAdapterOptions
                {
                    ServerCertificate = tls,
                    ClientCertificateMode = clientRoot != null ? ClientCertificateMode.RequireCertificate : ClientCertificateMode.NoCertificate,
                    ClientCertificateValidation = (certificate, _, _) => clientRoot != null && clientRoot.IsIssued(certificate),
                });
            }
        }));
        builder.Services.AddGrpc(o => o.MaxReceiveMessageSize = null);
        builder.Services.AddSingleton<Recorder>();
        var app = builder.Build();
        if (rawCreateReply != null)
        {
            app.MapPost(CreateProfilePath, context => RawReply(context, rawCreateReply));
        }
        else
        {
            app.MapGrpcService<CreateService>();
        }

        app.MapGrpcService<HeadersService>();
        app.MapGrpcService<BareIdentityService>();
        await app.StartAsync().ConfigureAwait(false);
        var address = new Uri(app.Urls.Single());
        return new ProfileServer(app, address.Port);
    }

    private async Task StopAsync()
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(patience.Token).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    // A gRPC reply by hand: one uncompressed message of the given bytes and status OK.
    private static async Task RawReply(HttpContext context, byte[] message)
    {
        await context.Request.Body.CopyToAsync(Stream.Null).ConfigureAwait(false);
        context.RequestServices.GetRequiredService<Recorder>().Add(null, context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString()));
        context.Response.ContentType = "application/grpc";
        var prefix = new byte[5];
        BinaryPrimitives.WriteUInt32BigEndian(prefix.AsSpan(1), (uint)message.Length);
        await context.Response.Body.WriteAsync(prefix).ConfigureAwait(false);
        await context.Response.Body.WriteAsync(message).ConfigureAwait(false);
        context.Response.AppendTrailer("grpc-status", "0");
    }

    /// <summary>What the server was sent, and how it answers profile creation.</summary>
    internal sealed class Recorder
    {
        private readonly ConcurrentQueue<(DtoCreateProfileRequest? Request, Dictionary<string, string> Headers)> _creations = new();
        private readonly ConcurrentQueue<List<(string Key, string Value)>> _profileCalls = new();

        /// <summary>The answer to a creation; by default a new profile with the issued secret and id.</summary>
        public Func<DtoCreateProfileRequest, ServerCallContext, Task<DtoCreateProfileResponse>> Answer { get; set; } = (_, _) =>
            Task.FromResult(new DtoCreateProfileResponse { SecretKey = IssuedSecret, Profile = new DtoBaseProfile { Id = IssuedId } });

        public DtoCreateProfileRequest?[] Creations => _creations.Select(c => c.Request).ToArray();

        public Dictionary<string, string>[] CreationHeaders => _creations.Select(c => c.Headers).ToArray();

        /// <summary>The call headers of each profile read, in order, without the transport's own.</summary>
        public List<(string Key, string Value)>[] ProfileCallHeaders => _profileCalls.ToArray();

        public void Add(DtoCreateProfileRequest? request, Dictionary<string, string> headers) => _creations.Enqueue((request, headers));

        public void AddProfileCall(List<(string Key, string Value)> headers) => _profileCalls.Enqueue(headers);
    }

    private sealed class CreateService(Recorder recorder) : ProfileCreateService.ProfileCreateServiceBase
    {
        public override Task<DtoCreateProfileResponse> CreateProfile(DtoCreateProfileRequest request, ServerCallContext context)
        {
            recorder.Add(request, context.RequestHeaders.ToDictionary(h => h.Key, h => h.Value));
            return recorder.Answer(request, context);
        }
    }

    private sealed class HeadersService(Recorder recorder) : ProfileService.ProfileServiceBase
    {
        public override Task<DtoGetProfileResponse> GetProfile(DtoGetProfileRequest request, ServerCallContext context)
        {
            recorder.AddProfileCall(context.RequestHeaders.Where(h => h.Key.StartsWith("rpc-", StringComparison.Ordinal)).Select(h => (h.Key, h.Value)).ToList());
            return Task.FromResult(new DtoGetProfileResponse());
        }
    }

    private sealed class BareIdentityService : IdentityService.IdentityServiceBase;
}
