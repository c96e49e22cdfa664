using System.Security.Cryptography;
using System.Text.Json;
using Engine;
using Orlick.Core.Extensions;

namespace UserProfilePackage;

/// <summary>Starts the profile client from the authored configuration without waiting for it.</summary>
public static class ProfileClientStarter
{
    /// <summary>
    /// Nothing starts when the configuration names no server; a configuration that cannot be read or an
    /// address that does not parse is logged, and the game goes on without the client.
    /// </summary>
    public static UserProfileService? Start()
    {
        ClientConfig config;
        try
        {
            config = ProfileAssets.LoadProvider().GetConfig();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Error($"{UserProfileService.LogTag} The profile server configuration could not be read: {e.Message}");
            return null;
        }

        if (config.url.Length == 0)
        {
            Log.Info(UserProfileService.LogTag + " No profile server is configured; the profile client is not started.");
            return null;
        }

        UserProfileService client;
        try
        {
            // The channel first: a target that does not parse then leaves no half-made client behind.
            client = new UserProfileService(config, servicesProvider: new GrpcServicesProvider(config));
        }
        catch (Exception e) when (e is UriFormatException or CryptographicException)
        {
            Log.Error($"{UserProfileService.LogTag} The profile client is not started: {e.Message}");
            return null;
        }

        client.Initialize().RunParallel();
        return client;
    }
}
