/*
 * Feeds mutated sample texts to the readers of records, cloud saves, preferences, dates, continent
 * files and configuration folders. Each test gives a Mutator its own seed and a callback that
 * judges one text. The callback takes a refusal only in the form that reader uses: null, false, a
 * default, or one named exception type. What is accepted is then checked further, mostly by
 * writing it out and reading it again.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Reflection;
using Engine.Rendering;
using Halvern.Configs;
using Halvern.Map;
using Halvern.Tests.Game.State.Configs;
using Orlick.Modules.Data;
using Orlick.Utilities;

namespace Halvern.Tests.Fuzz;

/// <summary>
/// Seeded mutations of the game's stored and authored inputs, each from a checked-in sample. Nothing may
/// escape a reader that promises a default or a named error, no accepted value may be non-finite where
/// the reader refuses such values, and every accepted record must read back equal.
/// </summary>
public sealed class ParserFuzzTests
{
    /// <summary>
    /// Rounds handed to Mutator.Run; the configuration test divides it by four and asks for 500.
    /// </summary>
    private const int Mutations = 2000;

    /// <summary>
    /// The record type is known only at run time, so the generic methods are looked up here and
    /// closed per sample. Lookup by name alone throws if RecordJson gains an overload of either.
    /// </summary>
    private static readonly MethodInfo Deserialize = typeof(RecordJson).GetMethod(nameof(RecordJson.Deserialize))!;
    private static readonly MethodInfo Serialize = typeof(RecordJson).GetMethod(nameof(RecordJson.Serialize))!;

    [Fact]
    public void Stored_records_parse_or_give_nothing_and_read_back_equal()
    {
        using var t = new TestHost();
        new Mutator(21).Run(Samples("records"), Mutations, (name, text) =>
        {
            // The sample's file name, less its last extension, is the type name below Halvern, so
            // State.Foo.json would mean Halvern.State.Foo. A sample that names no type throws
            // instead of being passed over.
            var type = typeof(ContinentSaveData).Assembly.GetType("Halvern." + Path.GetFileNameWithoutExtension(name), throwOnError: true)!;
            var record = Deserialize.MakeGenericMethod(type).Invoke(null, [text]);
            if (record != null)
            {
                AssertReadsBackEqual(type, record);
            }
        });
    }

    [Fact]
    public void Cloud_saves_parse_or_are_refused_and_read_back_equal()
    {
        using var t = new TestHost();
        new Mutator(22).Run(Samples("cloud-save"), Mutations, (_, text) =>
        {
            if (CloudSaveData.TryParse(text, out var save))
            {
                FiniteNumbers.Assert(save);
                // The mutated text need not equal this one. From the first ToJson on, though, the
                // text must stay the same, and comparing texts covers what is written without
                // needing equality on the save.
                var json = save.ToJson();
                Assert.True(CloudSaveData.TryParse(json, out var again));
                Assert.Equal(json, again.ToJson());
                Assert.Equal(DateTimeKind.Utc, save.SavedAtUtc.Kind);
            }
        });
    }

    [Fact]
    public void Stored_long_and_colour_texts_read_as_their_value_or_the_default()
    {
        using var t = new TestHost();
        new Mutator(23).Run(Samples("prefs"), Mutations, (_, text) =>
        {
            t.Settings.SetString("k", text);
            var number = Prefs.GetLong("k", 7);
            // A result of 7 may be the default or a stored 7, so it proves nothing and is skipped.
            if (number != 7)
            {
                Prefs.SetLong("k", number);
                Assert.Equal(number, Prefs.GetLong("k", 7));
                // SetLong has overwritten the key, so the mutated text is put back for the colour
                // reader.
                t.Settings.SetString("k", text);
            }

            var colour = Prefs.GetColor("k", Color.White);
            foreach (var channel in new[] { colour.R, colour.G, colour.B, colour.A })
            {
                // NaN fails here as well, since it sorts below 0.
                Assert.InRange(channel, 0f, 1f);
            }
        });
    }

    [Fact]
    public void Stored_dates_decode_or_are_refused_and_every_decoded_one_encodes_back()
    {
        // Fixed offsets without daylight saving keep the result independent of the machine's own
        // time zone.
        var zones = new[]
        {
            TimeZoneInfo.Utc,
            TimeZoneInfo.CreateCustomTimeZone("west", TimeSpan.FromHours(-10), "west", "west"),
            TimeZoneInfo.CreateCustomTimeZone("east", TimeSpan.FromHours(14), "east", "east"),
        };
        var mutator = new Mutator(24);
        mutator.Run(Samples("binary-dates"), Mutations, (_, text) =>
        {
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var stored))
            {
                return;
            }

            // The number's bits are mutated too, not only its digits.
            var bytes = new byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(bytes, stored);
            var flipped = mutator.Mutate(bytes);
            // Mutate can change the length, and only eight bytes make a long; otherwise the parsed
            // number is tried alone.
            var numbers = flipped.Length == 8 ? new[] { stored, BinaryPrimitives.ReadInt64LittleEndian(flipped) } : new[] { stored };
            foreach (var zone in zones)
            {
                foreach (var number in numbers)
                {
                    if (BinaryDate.TryDecode(number, zone, out var date))
                    {
                        Assert.True(BinaryDate.TryDecode(BinaryDate.Encode(date, zone), zone, out var again), $"{date:O} in {zone.Id}");
                        Assert.Equal(date.Kind, again.Kind);
                        // The kind must survive exactly, but the time may move by up to 14 hours,
                        // the largest offset among the zones.
                        Assert.InRange((date - again).Duration(), TimeSpan.Zero, TimeSpan.FromHours(14));
                    }
                }
            }
        });
    }

    [Fact]
    public void Continent_files_parse_or_are_refused_naming_the_file_and_what_parses_is_finite_and_stable()
    {
        new Mutator(25).Run(Samples("continents"), Mutations, (name, text) =>
        {
            ContinentMapData data;
            try
            {
                data = ContinentMapFile.Parse(text, name);
            }
            catch (InvalidDataException e)
            {
                Assert.StartsWith($"Continent file \"{name}\" ", e.Message, StringComparison.Ordinal);
                return;
            }

            FiniteNumbers.Assert(data);
            var json = ContinentMapFile.ToJson(data);
            // This second parse stands outside the try, so refusing the writer's own output fails
            // the test.
            Assert.Equal(json, ContinentMapFile.ToJson(ContinentMapFile.Parse(json, name)));
        });
    }

    [Fact]
    public void Configuration_files_load_or_are_refused_naming_the_file_and_what_loads_is_finite()
    {
        using var t = new TestHost();
        using var folder = new ConfigFolderCopy();

        // A whole library loads per round, so fewer rounds than the other readers.
        new Mutator(26).Run(Samples("config"), Mutations / 4, (name, text) =>
        {
            // Sample names are flat, with ~ for the folder separator: a~b.json stands for b.json
            // in folder a.
            var file = name.Replace('~', Path.DirectorySeparatorChar);
            // Kept so that the finally block can restore it; each round then has just one mutated
            // file among the originals.
            var original = File.ReadAllText(Path.Combine(folder.Path, file));
            folder.Write(file, text);
            try
            {
                var library = ConfigLibrary.Load(folder.Path);
                foreach (var type in ConfigLibrary.TopLevelTypes)
                {
                    // An exception inside Get would arrive wrapped by Invoke and miss the catch
                    // below, so a refusal counts only when Load throws it.
                    FiniteNumbers.Assert(typeof(ConfigLibrary).GetMethod(nameof(ConfigLibrary.Get))!.MakeGenericMethod(type).Invoke(library, null));
                }
            }
            catch (ConfigLoadException e)
            {
                Assert.Contains("'", e.Message, StringComparison.Ordinal);
                Assert.False(string.IsNullOrEmpty(e.File));
            }
            finally
            {
                folder.Write(file, original);
            }
        });
    }

    private static IReadOnlyList<(string Name, string Text)> Samples(string folder) => Mutator.Corpus(Path.Combine("fuzz", folder));

    /// <summary>
    /// Compares the JSON of the record with the JSON of its second reading, so the record types
    /// need no equality of their own.
    /// </summary>
    private static void AssertReadsBackEqual(Type type, object record)
    {
        var json = (string)Serialize.MakeGenericMethod(type).Invoke(null, [record])!;
        var again = Deserialize.MakeGenericMethod(type).Invoke(null, [json]);
        Assert.NotNull(again);
        Assert.Equal(json, (string)Serialize.MakeGenericMethod(type).Invoke(null, [again])!);
    }
}
