/*
 * Lets one configuration asset point to another by name instead of containing it. The factory
 * claims each ConfigAsset type except those the predicate says are being read, and makes a typed
 * converter for it. That converter looks the name up in the shared library, so a referenced asset
 * must be loaded before the one that names it.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Halvern.Configs;

/// <summary>
/// Reads a reference to a named asset (a gift, a chest, a skin…) as the asset's name and hands out
/// the asset loaded before. The assets being read themselves are not references.
/// </summary>
internal sealed class AssetReferenceConverterFactory : JsonConverterFactory
{
    private readonly ConfigLibrary _library;
    private readonly Func<Type, bool> _isBeingRead;

    public AssetReferenceConverterFactory(ConfigLibrary library, Func<Type, bool> isBeingRead)
    {
        _library = library;
        _isBeingRead = isBeingRead;
    }

    /// <summary>
    /// Without the second test an asset's own file would be taken for a reference and fail, being
    /// an object and not a string.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) =>
        typeof(ConfigAsset).IsAssignableFrom(typeToConvert) && !_isBeingRead(typeToConvert);

    /// <summary>
    /// The type is known only at run time, so the generic converter is closed over it by
    /// reflection.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(ReferenceConverter<>).MakeGenericType(typeToConvert), _library)!;

    private sealed class ReferenceConverter<T> : JsonConverter<T>
        where T : ConfigAsset
    {
        private readonly ConfigLibrary _library;

        public ReferenceConverter(ConfigLibrary library)
        {
            _library = library;
        }

        /// <summary>
        /// The serializer handles null itself, so an empty reference stays null and Read and Write
        /// see only real values.
        /// </summary>
        public override bool HandleNull => false;

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String)
            {
                throw new JsonException($"A {typeof(T).Name} is referred to by its asset name.");
            }

            var name = reader.GetString()!;
            // An unknown name and a name of the wrong type fail with separate messages.
            var asset = _library.FindNamed(typeof(T), name) ?? throw new JsonException($"There is no {typeof(T).Name} named '{name}'.");
            return asset as T ?? throw new JsonException($"'{name}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.AssetName);
    }
}
