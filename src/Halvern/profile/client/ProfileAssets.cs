using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Halvern;

namespace UserProfilePackage;

/// <summary>
/// The profile client's authored assets: the server configuration "ClientConfigProvider.json" and the
/// PEM texts it names ("{name}.pem"), all in one folder.
/// </summary>
public static class ProfileAssets
{
    public const string FolderName = "profile";
    public const string ProviderAssetName = "ClientConfigProvider";

    private static string? _folder;

    static ProfileAssets() => GameHost.RegisterStaticReset(static () => _folder = null);

    /// <summary>Where the assets are read from: the game's own folder unless set (tests point it elsewhere).</summary>
    public static string Folder
    {
        get => _folder ?? Path.Combine(AssetsFolder.Root, FolderName);
        set => _folder = value;
    }

    /// <summary>Reads the configuration asset; a missing certificate asset or unreadable text throws.</summary>
    public static ClientConfigProvider LoadProvider()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            Converters = { new PemAssetConverter<CertificateAsset>(), new PemAssetConverter<CertificateKeyAsset>() },
        };
        var path = Path.Combine(Folder, ProviderAssetName + ".json");
        using var stream = File.OpenRead(path);
        return JsonSerializer.Deserialize<ClientConfigProvider>(stream, options)
            ?? throw new JsonException($"{path} holds no configuration.");
    }

    // An asset is written as its name; an empty name means none.
    private sealed class PemAssetConverter<T> : JsonConverter<T>
        where T : StringDataAsset, new()
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var name = reader.GetString();
            if (string.IsNullOrEmpty(name))
            {
                return null;
            }

            if (name.IndexOfAny(['/', '\\']) >= 0 || name.StartsWith('.'))
            {
                throw new JsonException($"\"{name}\" is not an asset name.");
            }

            return new T { data = File.ReadAllText(Path.Combine(Folder, name + ".pem")) };
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            throw new NotSupportedException("The profile assets are authored, not written.");
    }
}
