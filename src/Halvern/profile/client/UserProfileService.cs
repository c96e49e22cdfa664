/*
 * Finds or creates the player's profile over gRPC and builds the headers that calls to the profile
 * server carry. The constructor binds the providers and subscribes to the quit and reachability
 * events. Initialize guards a single run of Initialize_Internal, which connects the channel,
 * accepts a stored secret and id, and otherwise gathers identities and passes them to
 * GetOrCreateProfile. When the network becomes reachable, Initialize is called again, so a start
 * that failed offline gets another try. The secret and id live in the profile provider, and
 * Metadata compares its cached headers with that secret on each call.
 */
using System.Text;
using Engine;
using Grpc.Core;
using Orlick.Core.Extensions;
using Velmor.GameFramework.Meta.Protocol;
using CallHeaders = Grpc.Core.Metadata;

namespace UserProfilePackage;

/// <summary>
/// The player's identity on the profile server: the first successful run creates the profile from the
/// device's identity and keeps the issued secret and id; later runs only wait for the channel. Every
/// caller of <see cref="Initialize"/> shares the run in flight, and nothing in the game waits for it.
/// </summary>
public sealed class UserProfileService
{
    public const string LogTag = "[UserProfileService]";

    private const string SecretHeader = "rpc-secret-id";
    private const string VersionHeader = "rpc-client-ver";

    private readonly List<ISocialPlatform> _platforms;
    private readonly IProfileProvider _profileProvider;
    private readonly GrpcServicesProvider _grpcServicesProvider;
    /// <summary>
    /// The cached header set with the secret in it; valid only while _metaDataSecret equals the
    /// provider's current secret.
    /// </summary>
    private CallHeaders? _metaData;
    private string _metaDataSecret = string.Empty;
    private bool _isInitialized;
    /// <summary>
    /// Non-null only while a run is in flight; it is what later callers wait on.
    /// </summary>
    private TaskCompletionSource<InitializationStatus>? _initializationCompletion;

    public UserProfileService(
        ClientConfig config,
        IProfileProvider? profileProvider = null,
        GrpcServicesProvider? servicesProvider = null,
        IEnumerable<ISocialPlatform>? platforms = null)
    {
        // Checked first, so a null configuration throws before Defaults or the events are touched.
        ArgumentNullException.ThrowIfNull(config);
        LogRpcExceptionsAsErrors = true;
        _platforms = new List<ISocialPlatform>();
        // The first service constructed becomes the default; later ones leave it in place.
        Defaults.UserProfile ??= this;
        _profileProvider = Defaults.ResolveOrBindProfileProvider(profileProvider);
        _grpcServicesProvider = Defaults.ResolveOrBindServicesProvider(config, servicesProvider);
        if (platforms != null)
        {
            _platforms.AddRange(platforms);
        }

        // The host and the reachability handler refer to this object through these subscriptions
        // until OnQuitting removes them.
        GameHost.Require.Quitting += OnQuitting;
        NetworkReachabilityHandler.Instance.NetworkReachabilityStatusChanged += OnNetworkStatusChanged;
    }

    public UserProfileService(
        ClientConfigProvider configProvider,
        IProfileProvider? profileProvider = null,
        GrpcServicesProvider? servicesProvider = null,
        IEnumerable<ISocialPlatform>? platforms = null)
        : this((configProvider ?? throw new ArgumentNullException(nameof(configProvider))).GetConfig(), profileProvider, servicesProvider, platforms)
    {
    }

    /// <summary>Whether a failed creation call is logged as an error with its status (else as an exception).</summary>
    public bool LogRpcExceptionsAsErrors { get; set; }

    /// <summary>How long the profile creation call may take before it ends as a failure.</summary>
    public TimeSpan CreateProfileTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The stored profile id; empty before a profile exists.</summary>
    public string UserProfileId => _profileProvider.Id;

    public bool IsInitialized() => _isInitialized;

    /// <summary>Connects and finds or creates the profile; never fails, every failure becomes the status.</summary>
    public async Task<InitializationStatus> Initialize()
    {
        // Only success is remembered, so a failed run can be repeated by calling again.
        if (_isInitialized)
        {
            return new InitializationStatus { IsSuccess = true };
        }

        if (_initializationCompletion != null)
        {
            // A joining caller gets the very status of the running attempt, failure included, and
            // no second creation call is sent.
            return await _initializationCompletion.Task;
        }

        // Without this option SetResult could run the waiters' continuations inline, before this
        // method has returned its own status.
        var completion = new TaskCompletionSource<InitializationStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Published before the first await, so a call made while the channel is still connecting
        // joins this run.
        _initializationCompletion = completion;
        InitializationStatus status;
        try
        {
            status = await Initialize_Internal();
        }
        catch (Exception e)
        {
            // Turning the exception into a status also ensures SetResult is reached; otherwise
            // joined callers would wait forever.
            status = new InitializationStatus { IsError = true, Exception = e };
        }

        if (status.IsSuccess)
        {
            _isInitialized = true;
        }

        // Cleared before the result is published: a waiter that calls Initialize again after a
        // failure then starts a new run instead of joining the finished one.
        _initializationCompletion = null;
        completion.SetResult(status);
        return status;
    }

    /// <summary>
    /// The headers for calls to the profile server: the client version, and the secret once there is one.
    /// A set with the secret is kept, and made anew when the stored secret changes.
    /// </summary>
    public CallHeaders Metadata()
    {
        var secret = _profileProvider.SecretKey;
        if (_metaData != null && secret == _metaDataSecret)
        {
            // The same instance is handed out until the secret changes, so a header added by a
            // caller would show up in later calls.
            return _metaData;
        }

        var headers = new CallHeaders();
        if (secret.Length == 0)
        {
            // A set without the secret is not kept. Before creation each call builds one header;
            // once a secret is stored, the next call builds two and keeps them.
            _metaData = null;
            headers.Add(VersionHeader, GameHost.Require.Device.ApplicationVersion);
            return headers;
        }

        headers.Add(SecretHeader, secret);
        headers.Add(VersionHeader, GameHost.Require.Device.ApplicationVersion);
        _metaData = headers;
        _metaDataSecret = secret;
        return headers;
    }

    private async Task<InitializationStatus> Initialize_Internal()
    {
        await _grpcServicesProvider.ConnectChannel();
        // Both values are required. GetOrCreateProfile stores the secret before it checks the
        // reply's profile, so a secret can exist without an id, and the next run then asks the
        // server again.
        if (_profileProvider.SecretKey.Length > 0 && _profileProvider.Id.Length > 0)
        {
            return new InitializationStatus { IsSuccess = true };
        }

        // Reachability matters only when a profile must be created; a stored one has already
        // returned success above.
        if (!NetworkReachabilityHandler.Instance.IsReachable)
        {
            Log.Error(LogTag + " No connection");
            return new InitializationStatus { IsError = true, IsConnectionError = true };
        }

        var identities = Identities();
        if (await GetOrCreateProfile(identities))
        {
            return new InitializationStatus { IsSuccess = true, WasAccountCreated = true };
        }

        var text = new StringBuilder(LogTag).Append("Login attempt failed. Identities:");
        foreach (var identity in identities)
        {
            text.Append($"{(Platform)identity.PlatformName} - {identity.Uid}").Append('\n');
        }

        Log.Error(text.ToString());
        return new InitializationStatus { IsError = true };
    }

    private List<DtoIdentity> Identities()
    {
        // The device identity is added unconditionally, so a request has at least one identity
        // even with no platforms.
        var identities = new List<DtoIdentity>
        {
            new() { PlatformName = DtoIdentity.Types.Platform.Device, Uid = GameHost.Require.Device.UniqueIdentifier },
        };
        foreach (var platform in _platforms)
        {
            if (platform.TryGetId(out var userId))
            {
                // The cast carries the number over unchanged, so the platform's values must match
                // those of the protocol's enum.
                identities.Add(new DtoIdentity { PlatformName = (DtoIdentity.Types.Platform)platform.GetPlatform(), Uid = userId });
            }
        }

        return identities;
    }

    /// <summary>
    /// Failures are logged here and reduced to false, so the status built from them has IsError but
    /// no Exception.
    /// </summary>
    private async Task<bool> GetOrCreateProfile(List<DtoIdentity> identities)
    {
        try
        {
            var request = new DtoCreateProfileRequest();
            request.Identities.Add(identities);
            var client = _grpcServicesProvider.GetServiceClient<ProfileCreateService.ProfileCreateServiceClient>();
            // gRPC takes an absolute UTC deadline, so it is computed per call; a changed
            // CreateProfileTimeout applies from the next attempt.
            var response = await client.CreateProfileAsync(request, deadline: DateTime.UtcNow + CreateProfileTimeout);
            _profileProvider.SecretKey = response.SecretKey;
            var profile = response.Profile ?? throw new InvalidDataException("The profile server's reply carries no profile.");
            _profileProvider.Id = profile.Id;
            Log.Info(LogTag + " Profile created: " + profile.Id);
            return true;
        }
        catch (RpcException e) when (LogRpcExceptionsAsErrors)
        {
            Log.Error(LogTag + " " + e.Message);
            return false;
        }
        catch (Exception e)
        {
            // Also receives an RpcException when LogRpcExceptionsAsErrors is off, because the
            // filter above then lets it pass.
            Log.Exception(e);
            return false;
        }
    }

    private void OnNetworkStatusChanged(InternetReachability status)
    {
        // Losing the network is ignored. Repeated reachable events are harmless, since Initialize
        // returns at once after success and joins a run in flight.
        if (NetworkReachabilityHandler.IsReachableStatus(status))
        {
            Initialize().RunParallel();
        }
    }

    private void OnQuitting()
    {
        GameHost.Require.Quitting -= OnQuitting;
        NetworkReachabilityHandler.Instance.NetworkReachabilityStatusChanged -= OnNetworkStatusChanged;
    }
}
