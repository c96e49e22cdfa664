/*
 * Checks how GameClock keeps game time steady when the device's wall clock is moved, also across
 * restarts, reboots and reinstalls. A test launches a host on a simulated device, shifts the wall
 * clock and reads the game time and the clock offset, which is device time minus game time.
 * Launches within one test share the device and the data directory, so the next launch sees what
 * the last one stored. GameClock is static, so a test reads it directly and uses the host for
 * settings and log messages.
 */
using System.Globalization;
using Engine;
using Engine.Device;

namespace Halvern.Tests.Game.State;

public sealed class GameClockTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own directory and
    /// device and none sees state stored by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "clock-tests-" + Guid.NewGuid().ToString("N"));
    private readonly SimulatedDevice _device = new(Start);

    public void Dispose()
    {
        // A missing directory or a file still in use raises an IOException, which must not turn a
        // finished test into a failed one.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_first_start_follows_the_device_and_writes_its_state()
    {
        using var t = Launch();
        Assert.Equal(Start.UtcDateTime, GameClock.UtcNow);
        Assert.Equal(TimeSpan.Zero, GameClock.GetClockOffset());
        // The state is five fields joined by '|'; the first holds the anchor's game time in UTC
        // ticks and the last the offset in ticks.
        var parts = t.Host.Settings.GetString(GameClock.CLOCK_STATE_PREFS_KEY).Split('|');
        Assert.Equal(5, parts.Length);
        Assert.Equal(Start.UtcDateTime.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), parts[0]);
        Assert.Equal("1", parts[2]);
        Assert.Equal("0", parts[4]);
    }

    [Fact]
    public void A_clock_moved_forward_while_playing_is_absorbed_and_saved_at_once()
    {
        using var t = Launch();
        _ = GameClock.UtcNow;
        _device.Clock.Advance(TimeSpan.FromMinutes(5));
        // Advance lets time really pass, while ShiftWallClock moves only the displayed time. Hence
        // game time goes from 12:00 to 12:05, and the two hours go wholly into the offset.
        _device.Clock.ShiftWallClock(TimeSpan.FromHours(2));
        Assert.Equal(Start.UtcDateTime.AddMinutes(5), GameClock.UtcNow);
        Assert.Equal(TimeSpan.FromHours(2), GameClock.GetClockOffset());
        Assert.EndsWith("|" + TimeSpan.FromHours(2).Ticks, t.Host.Settings.GetString(GameClock.CLOCK_STATE_PREFS_KEY), StringComparison.Ordinal);

        // Saved at once: a crash right now keeps it.
        t.Dispose();
        // The earlier host is disposed again at the end of the method, after this one, so it has
        // to accept a second Dispose.
        using var again = Launch();
        Assert.Equal(TimeSpan.FromHours(2), GameClock.GetClockOffset());
    }

    [Fact]
    public void Small_deviations_wait_until_they_add_up_past_the_tolerance()
    {
        using var t = Launch();
        _ = GameClock.UtcNow;
        // 50 s alone stays within the tolerance and leaves the offset at zero, but it is not
        // forgotten: with 20 s more the offset becomes the full 70 s, not just the latest step.
        _device.Clock.ShiftWallClock(TimeSpan.FromSeconds(50));
        Assert.Equal(TimeSpan.Zero, GameClock.GetClockOffset());
        _device.Clock.ShiftWallClock(TimeSpan.FromSeconds(20));
        Assert.Equal(TimeSpan.FromSeconds(70), GameClock.GetClockOffset());
    }

    [Fact]
    public void A_clock_set_back_an_hour_is_reported_with_the_new_offset()
    {
        using var t = Launch();
        _ = GameClock.UtcNow;
        _device.Clock.ShiftWallClock(TimeSpan.FromHours(-1));
        // The device now shows 11:00; taking away an offset of -1 h gives 12:00 again.
        Assert.Equal(Start.UtcDateTime, GameClock.UtcNow);
        Assert.Contains("[GameClock] Device clock jumped by -3600 s, game clock offset is now -3600 s", t.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Three hours forward may have passed while the device was off, so they are accepted with
    /// offset 0. Three hours back cannot be elapsed time, so the offset becomes -3 h.
    /// </summary>
    [Theory]
    [InlineData(-3, -3)]
    [InlineData(3, 0)]
    public void After_a_reboot_only_backward_moves_are_corrected(int hours, int expectedOffsetHours)
    {
        SaveAndClose();
        _device.Reboot();
        _device.Clock.ShiftWallClock(TimeSpan.FromHours(hours));
        using var t = Launch();
        Assert.Equal(TimeSpan.FromHours(expectedOffsetHours), GameClock.GetClockOffset());
    }

    /// <summary>
    /// Half a minute back is within the tolerance and two minutes back is not; five minutes forward
    /// passes as elapsed time.
    /// </summary>
    [Theory]
    [InlineData(-2, -2)]
    [InlineData(-0.5, 0)]
    [InlineData(5, 0)]
    public void A_reinstall_resumes_at_the_saved_game_time_only_when_the_device_is_behind_it(double minutes, double expectedOffsetMinutes)
    {
        SaveAndClose();
        // Deleting this file but keeping the settings is what makes the next launch count as a
        // reinstall.
        File.Delete(Path.Combine(_dir, "install-time"));
        _device.Clock.ShiftWallClock(TimeSpan.FromMinutes(minutes));
        using var t = Launch();
        Assert.Equal(TimeSpan.FromMinutes(expectedOffsetMinutes), GameClock.GetClockOffset());
    }

    /// <summary>
    /// Two days ahead is still believed: the game resumes there with an offset of -2 days. Four
    /// days ahead is rejected and device time is used with offset 0. 2,555,000 days, about 7,000
    /// years, must be rejected in the same way, without an overflow.
    /// </summary>
    [Theory]
    [InlineData(false, 2, -2)]
    [InlineData(false, 4, 0)]
    [InlineData(true, 2, -2)]
    [InlineData(true, 2_555_000, 0)]
    public void A_saved_game_time_more_than_a_few_days_ahead_of_the_device_is_a_change_of_the_device_clock(bool reboot, double daysAhead, double offsetDays)
    {
        SaveAndClose();
        if (reboot)
        {
            _device.Reboot();
        }

        // The saved anchor (game time at offset 0) is moved ahead, as a clock once set far ahead leaves it.
        using (var edit = Launch())
        {
            var parts = edit.Host.Settings.GetString(GameClock.CLOCK_STATE_PREFS_KEY).Split('|');
            parts[0] = (long.Parse(parts[0], CultureInfo.InvariantCulture) + TimeSpan.FromDays(daysAhead).Ticks).ToString(CultureInfo.InvariantCulture);
            edit.Host.Settings.SetString(GameClock.CLOCK_STATE_PREFS_KEY, string.Join('|', parts));
            edit.Host.Settings.Save();
        }

        using var t = Launch();
        Assert.InRange(GameClock.GetClockOffset() - TimeSpan.FromDays(offsetDays), TimeSpan.FromSeconds(-1), TimeSpan.FromSeconds(1));
        var warning = Assert.Single(t.Messages(LogLevel.Warning));
        Assert.StartsWith(offsetDays == 0 ? "[GameClock] The saved game time lies " : "[GameClock] Device clock jumped by ", warning, StringComparison.Ordinal);
        if (offsetDays == 0)
        {
            Assert.Equal(_device.Clock.GetUtcNow().UtcDateTime, GameClock.UtcNow);
        }
    }

    /// <summary>
    /// The cases break the state in different ways: four fields, text in place of a number,
    /// 3155378976000000000 as one tick past DateTime.MaxValue, 34560000000000000 ticks as an offset
    /// of 40,000 days, or 100000000000 ticks as a time less than three hours into year 1.
    /// </summary>
    [Theory]
    [InlineData("1|2|3|4")]
    [InlineData("x|0|1|1|0")]
    [InlineData("3155378976000000000|0|1|1|0")]
    [InlineData("638000000000000000|0|1|1|34560000000000000")]
    [InlineData("")]
    [InlineData("3155378975999999999|0|1|1|0")]
    [InlineData("3155300000000000000|0|1|1|-31536000000000000")]
    [InlineData("100000000000|0|1|1|0")]
    [InlineData("638000000000000000|-9223372036854775807|1|1|0")]
    public void A_bad_stored_state_is_ignored(string state)
    {
        using (var first = Launch())
        {
            first.Host.Settings.SetString(GameClock.CLOCK_STATE_PREFS_KEY, state);
            first.Host.Settings.Save();
        }

        // The first launch ran three days later than the device now shows, so a zero offset also
        // proves that no time from that launch was carried over.
        _device.Clock.ShiftWallClock(TimeSpan.FromDays(-3));
        using (var t = Launch())
        {
            Assert.Equal(TimeSpan.Zero, GameClock.GetClockOffset());
            Assert.Equal(_device.Clock.GetUtcNow().UtcDateTime, GameClock.UtcNow);
            Assert.Equal(DateTimeKind.Local, GameClock.Now.Kind);
            Assert.Equal(5, t.Host.Settings.GetString(GameClock.CLOCK_STATE_PREFS_KEY).Split('|').Length);
            GameClock.SaveAnchor();
            t.Host.Settings.Save();
            Assert.DoesNotContain(t.Logs.Entries, e => e.Level >= LogLevel.Error);
        }

        // The state written over the bad one makes the next start a healthy one.
        using var next = Launch();
        Assert.Equal(TimeSpan.Zero, GameClock.GetClockOffset());
        Assert.DoesNotContain(next.Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Switching_the_protection_off_shows_device_time_while_the_offset_is_kept()
    {
        using (var t = Launch())
        {
            _ = GameClock.UtcNow;
            _device.Clock.ShiftWallClock(TimeSpan.FromHours(-1));
            Assert.Equal(TimeSpan.FromHours(-1), GameClock.GetClockOffset());

            GameClock.IsTamperProtectionEnabled = false;
            Assert.Equal(_device.Clock.GetUtcNow().UtcDateTime, GameClock.UtcNow);
            Assert.Equal(1, t.Host.Settings.GetInt(GameClock.PROTECTION_DISABLED_PREFS_KEY));

            GameClock.IsTamperProtectionEnabled = true;
            // Game time is back at exactly Start, so the offset of -1 h survived while the
            // protection was off.
            Assert.Equal(Start.UtcDateTime, GameClock.UtcNow);
            GameClock.IsTamperProtectionEnabled = false;
            GameClock.SaveAnchor();
            t.Host.Settings.Save();
        }

        // The switch outlives the restart, and a launch with the protection off reports offset 0
        // although -1 h was in force before.
        using var again = Launch();
        _ = GameClock.Now;
        Assert.False(GameClock.IsTamperProtectionEnabled);
        Assert.Equal(TimeSpan.Zero, GameClock.GetClockOffset());
    }

    [Fact]
    public void Without_a_boot_clock_only_backward_jumps_count()
    {
        _device.HasBootClock = false;
        using var t = Launch();
        _ = GameClock.UtcNow;
        Assert.Contains(t.Messages(LogLevel.Error), m => m.StartsWith("[GameClock] Boot clock read failed: ", StringComparison.Ordinal));
        // Without a boot clock nothing tells how much time really passed, so an hour forward is
        // taken as elapsed time. Two hours back from 13:00 cannot be, and the offset of -2 h holds
        // game time at 13:00.
        _device.Clock.ShiftWallClock(TimeSpan.FromHours(1));
        Assert.Equal(TimeSpan.Zero, GameClock.GetClockOffset());
        _device.Clock.ShiftWallClock(TimeSpan.FromHours(-2));
        Assert.Equal(TimeSpan.FromHours(-2), GameClock.GetClockOffset());
        // The two fields before the offset read -1 and 0 when the boot clock could not be read.
        Assert.EndsWith("|-1|0|" + TimeSpan.FromHours(-2).Ticks, t.Host.Settings.GetString(GameClock.CLOCK_STATE_PREFS_KEY), StringComparison.Ordinal);
    }

    [Fact]
    public void Local_game_time_is_device_local_time_minus_the_offset()
    {
        // The zone is set before the launch; 12:00 UTC then reads 14:00 local time at offset 0.
        _device.Clock.SetTimeZone(TimeZoneInfo.CreateCustomTimeZone("plus2", TimeSpan.FromHours(2), "plus2", "plus2"));
        using var t = Launch();
        Assert.Equal(new DateTime(2026, 12, 27, 14, 0, 0), GameClock.Now);
        Assert.Equal(DateTimeKind.Local, GameClock.Now.Kind);
    }

    private TestHost Launch() => new(device: _device, dataDirectory: _dir);

    private void SaveAndClose()
    {
        using var t = Launch();
        GameClock.SaveAnchor();
        t.Host.Settings.Save();
    }
}
