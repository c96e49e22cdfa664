/*
 * Covers how a data manager stores values in the host's settings and ties reactive properties to
 * them. Binding first loads the stored value, or writes the default if the key is absent, and from
 * then on stores changes while the manager is enabled. Changes stay in memory unless the binding
 * asks for a save, which the tests show by opening several hosts on one directory. Bools and enums
 * are kept as integers, dates as BinaryDate numbers in text and records as JSON. Unreadable text
 * leads to the caller's default and a logged error.
 */
using Engine;
using Engine.Scenes;
using Orlick.Modules.Data;
using R3;

namespace Halvern.Tests.Framework.Data;

public class DataManagerTests
{
    [Fact]
    public void Binding_a_bool_writes_the_default_and_later_reads_what_is_stored()
    {
        using var t = new TestHost();
        var data = Spawn();
        var flag = new ReactiveProperty<bool>(true);
        data.BindBool(flag, "flag");
        // The property started as true but the default wins, as nothing was stored. Reading with
        // -1 as the answer for a missing key shows that a 0 was really written.
        Assert.False(flag.Value);
        Assert.Equal(0, t.Host.Settings.GetInt("flag", -1));

        t.Host.Settings.SetInt("flag", 1);
        var again = new ReactiveProperty<bool>();
        data.BindBool(again, "flag");
        Assert.True(again.Value);

        flag.Value = true;
        Assert.Equal(1, t.Host.Settings.GetInt("flag"));
    }

    [Fact]
    public void Bindings_write_every_change_and_flush_only_when_asked()
    {
        // Only a path is made up here. The directory has to exist by the time of the delete below,
        // which would throw otherwise.
        var dir = TempDir();
        try
        {
            WriteWithAndWithoutFlush(dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_disabled_manager_stops_storing_its_bound_properties()
    {
        using var t = new TestHost();
        var data = Spawn();
        var p = new ReactiveProperty<int>();
        data.BindInt(p, "k");
        data.Enabled = false;
        p.Value = 4;
        // The 0 comes from the default stored on binding; the 4 set while the manager is disabled
        // does not reach the settings.
        Assert.Equal(0, t.Host.Settings.GetInt("k"));
    }

    /// <summary>
    /// Runs three hosts one after the other on the same directory. Each is disposed before the next
    /// opens, so a later one sees only what was written to disk.
    /// </summary>
    private static void WriteWithAndWithoutFlush(string dir)
    {
        using (var t = new TestHost(dataDirectory: dir))
        {
            var plain = new ReactiveProperty<int>();
            Spawn().BindInt(plain, "plain");
            foreach (var v in new[] { 1, 2, 3 })
            {
                plain.Value = v;
            }

            Assert.Equal(3, t.Host.Settings.GetInt("plain"));
        }

        // The host went away without a save: nothing reached the disk.
        using (var t = new TestHost(dataDirectory: dir))
        {
            Assert.False(t.Host.Settings.HasKey("plain"));
            var saved = new ReactiveProperty<int>();
            // With save set, the change to 9 must be flushed when it happens, because disposing a
            // host doesn't save, as the first one shows.
            Spawn().BindInt(saved, "saved", 5, save: true);
            saved.Value = 9;
        }

        using (var t = new TestHost(dataDirectory: dir))
        {
            Assert.Equal(9, t.Host.Settings.GetInt("saved"));
        }
    }

    /// <summary>
    /// The stored number holds the ticks in its low bits and the kind in the top two: none for
    /// unspecified, bit 62 for UTC, and the sign bit for local time.
    /// </summary>
    [Fact]
    public void Dates_use_the_binary_form_with_minus_one_as_absent()
    {
        using var t = new TestHost();
        var data = Spawn();
        var fallback = new DateTime(2020, 5, 1, 0, 0, 0, DateTimeKind.Utc);
        t.Host.Settings.SetString("d", "-1");
        Assert.Equal(fallback, data.GetDate("d", fallback));

        data.SetDate("d", DateTime.MinValue);
        // The smallest date has zero ticks and no kind, so it is stored as 0. It is a real value
        // and must not be taken for an absent one.
        Assert.Equal("0", t.Host.Settings.GetString("d"));
        Assert.Equal(DateTime.MinValue, data.GetDate("d", fallback));

        var utc = new DateTime(2026, 12, 27, 10, 30, 0, DateTimeKind.Utc);
        data.SetDate("d", utc);
        Assert.Equal((utc.Ticks | (1L << 62)).ToString(System.Globalization.CultureInfo.InvariantCulture), t.Host.Settings.GetString("d"));
        Assert.Equal(utc, data.GetDate("d", fallback));
        Assert.Equal(DateTimeKind.Utc, data.GetDate("d", fallback).Kind);

        var local = new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Local);
        data.SetDate("d", local);
        // The minus sign comes from the top bit that marks local time, so a negative number other
        // than -1 is a valid date.
        Assert.StartsWith("-", t.Host.Settings.GetString("d"), StringComparison.Ordinal);
        Assert.Equal(local, data.GetDate("d", fallback));

        t.Host.Settings.SetString("d", "soon");
        // Text that is no number is answered like an absent date, with the fallback.
        Assert.Equal(fallback, data.GetDate("d", fallback));

        var bound = new ReactiveProperty<DateTime>();
        data.BindDate(bound, "first", utc);
        Assert.Equal(utc, bound.Value);
        Assert.True(t.Host.Settings.HasKey("first"));
    }

    /// <summary>
    /// The local row is the hard one: midnight on the calendar's first day at UTC+3 lies three
    /// hours before the calendar starts in UTC, yet it must come back unchanged. The other two
    /// kinds carry no offset, so the zone doesn't affect them.
    /// </summary>
    [Theory]
    [InlineData(DateTimeKind.Utc, 2026, 1, 1)]
    [InlineData(DateTimeKind.Local, 1, 1, 1)]
    [InlineData(DateTimeKind.Unspecified, 9999, 12, 31)]
    public void Binary_dates_round_trip_in_a_time_zone(DateTimeKind kind, int year, int month, int day)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("plus3", TimeSpan.FromHours(3), "plus3", "plus3");
        var value = DateTime.SpecifyKind(new DateTime(year, month, day), kind);
        Assert.True(BinaryDate.TryDecode(BinaryDate.Encode(value, zone), zone, out var back));
        Assert.Equal(value, back);
        Assert.Equal(kind, back.Kind);
    }

    [Theory]
    [InlineData(-10, true)]
    [InlineData(-10, false)]
    [InlineData(14, true)]
    [InlineData(14, false)]
    [InlineData(0, true)]
    public void A_local_date_at_either_end_of_the_calendar_is_stored_as_one_its_reader_accepts(int offsetHours, bool atTheEnd)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("zone", TimeSpan.FromHours(offsetHours), "zone", "zone");
        // The values walk inwards from one end of the calendar, an hour at a time. At UTC+14 the
        // first one, 03:00 on day one, is 11 hours too early in UTC; at UTC-10 the last moment of
        // the calendar is 10 hours too late.
        var value = atTheEnd ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Local) : new DateTime(1, 1, 1, 3, 0, 0, DateTimeKind.Local);
        for (var step = 0; step < 48; step++, value = atTheEnd ? value.AddHours(-1) : value.AddHours(1))
        {
            Assert.True(BinaryDate.TryDecode(BinaryDate.Encode(value, zone), zone, out var back), $"{value:O} in UTC{offsetHours:+0;-0}");
            Assert.Equal(DateTimeKind.Local, back.Kind);

            // Clamped by at most the zone's offset, never moved the other way.
            Assert.InRange((value - back).Duration(), TimeSpan.Zero, TimeSpan.FromHours(Math.Abs(offsetHours)));
        }
    }

    [Fact]
    public void Bools_and_enums_read_any_stored_integer()
    {
        using var t = new TestHost();
        var data = Spawn();
        t.Host.Settings.SetInt("b", 2);
        // The manager takes a stored 2 as true while Prefs takes it as false, so the two readers
        // agree on 0 and 1 but can't be swapped for other integers.
        Assert.True(data.GetBool("b"));
        Assert.False(Orlick.Utilities.Prefs.GetBool("b"));

        t.Host.Settings.SetInt("e", 42);
        // The integer is cast without a check, so 42 passes although no day has that number.
        Assert.Equal((DayOfWeek)42, data.GetEnum("e"));
        var day = new ReactiveProperty<DayOfWeek>();
        data.BindEnum(day, "day", DayOfWeek.Friday);
        Assert.Equal(5, t.Host.Settings.GetInt("day"));
    }

    [Fact]
    public void Records_are_stored_as_compact_field_json()
    {
        using var t = new TestHost();
        var data = Spawn();
        var record = new ProbeRecord { Level = 4, Name = "x", Day = DayOfWeek.Tuesday, Hidden = 99, NotStored = 8 };
        record.Grades.Add(2);
        data.SetRecord("r", record);
        // Fields appear under their own names, private ones included, and enums as numbers:
        // Tuesday is 2. NotStored is left out.
        Assert.Equal("{\"Level\":4,\"Name\":\"x\",\"Day\":2,\"Grades\":[2],\"_hidden\":99}", t.Host.Settings.GetString("r"));

        var back = data.GetRecord<ProbeRecord>("r")!;
        // The last value is 3, the record's own default, and not the 8 that was set before
        // storing.
        Assert.Equal((4, "x", DayOfWeek.Tuesday, 99L, 3), (back.Level, back.Name, back.Day, back.Hidden, back.NotStored));

        // Missing members keep their defaults; unknown ones are skipped.
        t.Host.Settings.SetString("r", "{\"Level\":2,\"Extra\":true}");
        back = data.GetRecord<ProbeRecord>("r")!;
        Assert.Equal((2, "start", 7L), (back.Level, back.Name, back.Hidden));
    }

    /// <summary>
    /// The rows include text that is cut off, a field of the wrong type, an array in place of an
    /// object, and a JSON null, which parses but yields no record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Level\":")]
    [InlineData("{\"Level\":\"high\"}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    public void A_record_that_cannot_be_read_logs_and_answers_the_default(string text)
    {
        using var t = new TestHost();
        var data = Spawn();
        var fallback = new ProbeRecord { Level = 11 };
        Assert.Same(fallback, data.GetRecord("absent", fallback));
        // A missing key is an ordinary case and logs nothing; only text that is present but
        // unreadable counts as an error.
        Assert.Empty(t.Messages(LogLevel.Error));

        t.Host.Settings.SetString("r", text);
        Assert.Same(fallback, data.GetRecord("r", fallback));
        Assert.Equal(new[] { "[DataManager]: couldn't get correct data for serializable from key \"r\"" }, t.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_huge_bad_stored_value_is_quoted_in_the_log_cut_short()
    {
        using var t = new TestHost();
        var data = Spawn();
        // Five million digits and one letter: no number, and far too long to repeat in a log line.
        // The message quotes the first MaxValueLength characters and then gives the full count,
        // 5000001.
        var huge = new string('7', 5_000_000) + "x";
        t.Host.Settings.SetString("d", huge);

        Assert.Equal(DateTime.UnixEpoch, data.GetDate("d", DateTime.UnixEpoch));
        var line = Assert.Single(t.Messages(Engine.LogLevel.Error));
        Assert.Equal(
            $"[DataManager]: couldn't read a date from key \"d\": \"{new string('7', Engine.Log.MaxValueLength)}… (5000001 characters)\"",
            line);
    }

    /// <summary>
    /// Needs a running TestHost, whose settings the new manager then reads and writes.
    /// </summary>
    private static MProbeData Spawn() => new SceneObject("Data").AddComponent<MProbeData>();

    /// <summary>
    /// The random part keeps runs that happen at the same time out of each other's files.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "data-tests-" + Guid.NewGuid().ToString("N"));
}
