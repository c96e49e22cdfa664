/*
 * Computes game time by subtracting an offset from the device clock. Reads of Now and UtcNow go
 * through GetClockOffset, which checks the device clock before it returns. The first check loads
 * the saved state and measures what happened since it was written; later ones compare the clock's
 * advance with the process timer and turn to the anchor only when the two disagree. The anchor is
 * a device time and a boot clock value taken together, so the difference of their advances is the
 * jump to absorb. Reset returns the shared static fields to the state before the first read.
 */
using System.Globalization;
using Engine;
using Engine.Device;
using Engine.Storage;

namespace Halvern;

/// <summary>
/// The only source of time for the game's rules: the device clock minus an offset that absorbs jumps
/// of the device clock which real elapsed time (the boot clock and the process timer) does not explain.
/// Its state survives restarts in "GameClockState".
/// </summary>
public static class GameClock
{
    public const string CLOCK_STATE_PREFS_KEY = "GameClockState";
    public const string PROTECTION_DISABLED_PREFS_KEY = "GameClockProtectionDisabled";
    public const char CLOCK_STATE_SEPARATOR = '|';
    /// <summary>
    /// A jump of exactly 60 s or less is left in game time. Ignored jumps do not move the anchor,
    /// so with a boot clock they add up: two steps of +40 s measure 80 s at the second check and
    /// are absorbed together.
    /// </summary>
    public const double CLOCK_JUMP_TOLERANCE_SECONDS = 60.0;
    /// <summary>
    /// Only decides whether the anchor is consulted; the size of an absorbed jump is judged by
    /// CLOCK_JUMP_TOLERANCE_SECONDS.
    /// </summary>
    public const double QUICK_CHECK_TOLERANCE_SECONDS = 2.0;
    public const double MAX_VALID_OFFSET_DAYS = 36500.0;

    /// <summary>
    /// Days that a saved game time may lie ahead of the device clock and still be resumed: further ahead,
    /// the device clock was changed (or the state is foreign), and game time follows the device clock.
    /// </summary>
    public const double MAX_SAVED_TIME_AHEAD_DAYS = 3.0;
    public const int UNKNOWN_BOOT_COUNT = -1;

    private static long _processStart;
    private static bool _isTamperProtectionEnabled;
    private static bool _isInitialized;
    private static bool _isValidationFailed;
    private static bool _isBootClockAvailable;
    private static int _bootCount;
    private static long _installTimeMilliseconds;
    private static TimeSpan _clockOffset;
    /// <summary>
    /// The two anchor values must be replaced together, through SetAnchor, because jumps are
    /// computed from the difference of their advances.
    /// </summary>
    private static DateTime _anchorUtcTime;
    private static long _anchorBootClockMilliseconds;
    private static DateTime _lastReadUtcTime;
    private static TimeSpan _lastReadProcessTime;

    static GameClock()
    {
        Reset();
        GameHost.RegisterStaticReset(Reset);
    }

    /// <summary>Game time in the device's time zone.</summary>
    public static DateTime Now
    {
        get
        {
            var local = DeviceLocalNow();
            return local - GetClockOffset();
        }
    }

    public static DateTime UtcNow
    {
        get
        {
            var utc = DeviceUtcNow();
            return utc - GetClockOffset();
        }
    }

    /// <summary>Whether the offset is applied; switching it writes "GameClockProtectionDisabled".</summary>
    public static bool IsTamperProtectionEnabled
    {
        get => _isTamperProtectionEnabled;
        set
        {
            // Runs the first initialisation before the comparison; otherwise a later Initialize
            // would overwrite the assigned value with the stored one.
            GetClockOffset();
            if (value == _isTamperProtectionEnabled)
            {
                return;
            }

            _isTamperProtectionEnabled = value;
            Store.SetInt(PROTECTION_DISABLED_PREFS_KEY, value ? 0 : 1);
        }
    }

    private static DeviceInfo Device => GameHost.Require.Device;

    private static SettingsStore Store => GameHost.Require.Settings;

    private static TimeSpan ProcessTime => Device.Clock.GetElapsedTime(_processStart);

    /// <summary>Device time minus game time (zero while the protection is off).</summary>
    public static TimeSpan GetClockOffset()
    {
        // After one failure the check is skipped until Reset, and the offset reached so far stays
        // in use, so reading the time goes on without repeating the error.
        if (!_isValidationFailed)
        {
            try
            {
                ValidateDeviceClock();
            }
            catch (Exception e)
            {
                _isValidationFailed = true;
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[GameClock] Device clock validation failed and is disabled for this session: {0}", e));
            }
        }

        // The offset is still tracked while the protection is off, so switching it on again
        // applies the jumps absorbed meanwhile.
        return _isTamperProtectionEnabled ? _clockOffset : TimeSpan.Zero;
    }

    /// <summary>Re-anchors to the present and writes the state (the exit save calls it).</summary>
    public static void SaveAnchor()
    {
        try
        {
            GetClockOffset();
            // After a failed validation the stored state is left as it was last written.
            if (!_isInitialized || _isValidationFailed)
            {
                return;
            }

            SetAnchor(DeviceUtcNow(), ReadBootClockIfAvailable());
            SaveState();
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[GameClock] Anchor save failed: {0}", e));
        }
    }

    private static DateTime DeviceUtcNow() => Device.Clock.GetUtcNow().UtcDateTime;

    private static DateTime DeviceLocalNow()
    {
        var clock = Device.Clock;
        var local = TimeZoneInfo.ConvertTime(clock.GetUtcNow(), clock.LocalTimeZone);
        // The converted DateTime has an unspecified kind, so it is marked as local for later
        // conversions.
        return DateTime.SpecifyKind(local.DateTime, DateTimeKind.Local);
    }

    private static void ValidateDeviceClock()
    {
        var u = DeviceUtcNow();
        if (!_isInitialized)
        {
            Initialize(u);
        }
        else
        {
            // Device clock advance minus process timer advance since the previous read. If the
            // clock moved 3605 s while the timer counted 5 s, 3600 s are unexplained and the
            // anchor is consulted.
            var unexplained = (u - _lastReadUtcTime) - (ProcessTime - _lastReadProcessTime);
            if (Math.Abs(unexplained.TotalSeconds) > QUICK_CHECK_TOLERANCE_SECONDS)
            {
                ValidateAgainstAnchor(u, unexplained);
            }
        }

        _lastReadUtcTime = u;
        _lastReadProcessTime = ProcessTime;
    }

    private static void Initialize(DateTime u)
    {
        _isInitialized = true;
        // The stored flag is inverted: 0 or a missing key means the protection is on.
        _isTamperProtectionEnabled = Store.GetInt(PROTECTION_DISABLED_PREFS_KEY, 0) == 0;
        // Must be set before ProcessTime is first read, which happens at the end of
        // ValidateDeviceClock.
        _processStart = Device.Clock.GetTimestamp();

        var bootClockRead = TryReadBootClock(out var b);
        _isBootClockAvailable = bootClockRead && TryReadBootSession(out _bootCount, out _installTimeMilliseconds);
        if (!_isBootClockAvailable)
        {
            b = 0;
        }

        if (TryLoadState(out var ua, out var ba, out var ca, out var ia, out var oa))
        {
            var sameInstallation = ia == _installTimeMilliseconds;
            // The boot clock readings are comparable only within one boot, so the boot count must
            // match and the reading must not have gone backwards.
            var sameBootSession = sameInstallation && _isBootClockAvailable && ca == _bootCount && b >= ba;
            TimeSpan jump;
            bool exact;
            if (sameBootSession)
            {
                _clockOffset = oa;
                // Elapsed time is known here. Saved at 12:00 with offset zero, read at 15:00 after
                // one hour on the boot clock: the jump is +2 h and game time resumes at 13:00.
                jump = (u - ua) - TimeSpan.FromMilliseconds(b - ba);
                exact = true;
            }
            else if (sameInstallation)
            {
                _clockOffset = oa;
                // Without a common boot clock a forward step may be real time, so only a backward
                // one counts. Saved at 12:00 with offset zero, read at 10:00: the offset becomes
                // -2 h and game time stays at 12:00.
                jump = u - ua;
                exact = false;
            }
            else
            {
                // The saved offset is not taken over; the device clock is compared with the saved
                // game time. With anchor 12:00, offset +2 h and a device time of 9:00, the jump is
                // -1 h and game time resumes at 10:00.
                jump = u - (ua - oa);
                exact = false;
            }

            // This limit applies at startup only; during a session a backward jump of any size
            // goes into the offset.
            if (jump.TotalDays < -MAX_SAVED_TIME_AHEAD_DAYS)
            {
                _clockOffset = TimeSpan.Zero;
                Log.Warning(string.Format(
                    CultureInfo.InvariantCulture,
                    "[GameClock] The saved game time lies {0:F0} days ahead of the device clock; it is taken as a change of the device clock, and game time follows the device clock",
                    -jump.TotalDays));
            }
            else
            {
                TryApplyClockJump(jump, exact);
            }
        }

        SetAnchor(u, b);
        SaveState();
    }

    private static void ValidateAgainstAnchor(DateTime u, TimeSpan unexplained)
    {
        // Read before the flag is tested, because a failed read clears _isBootClockAvailable and
        // the rougher figure passed in must then be used.
        var b = ReadBootClockIfAvailable();
        if (_isBootClockAvailable)
        {
            // Replaces the difference between two reads with the whole drift since the anchor. If
            // the boot clock counted the same hour as the device clock, the result is near zero
            // and nothing is applied.
            unexplained = (u - _anchorUtcTime) - TimeSpan.FromMilliseconds(b - _anchorBootClockMilliseconds);
        }

        if (TryApplyClockJump(unexplained, _isBootClockAvailable))
        {
            // Once a jump is in the offset the anchor has to move past it, or the next check would
            // count it again.
            SetAnchor(u, b);
            SaveState();
            Store.Save();
        }
    }

    private static bool TryApplyClockJump(TimeSpan jump, bool exact)
    {
        // An inexact forward jump cannot be told from time that really passed, so it is accepted
        // as game time.
        if (!exact && jump >= TimeSpan.Zero)
        {
            return false;
        }

        if (Math.Abs(jump.TotalSeconds) <= CLOCK_JUMP_TOLERANCE_SECONDS)
        {
            return false;
        }

        // Adding the jump keeps game time continuous: a clock set 7200 s ahead raises the offset
        // by 7200 s.
        _clockOffset += jump;
        Log.Warning(
            string.Format(CultureInfo.InvariantCulture, "[GameClock] Device clock jumped by {0:F0} s, ", jump.TotalSeconds)
            + string.Format(CultureInfo.InvariantCulture, "game clock offset is now {0:F0} s", _clockOffset.TotalSeconds));
        return true;
    }

    /// <summary>Reads the boot clock again when it is available; a failed read makes it unavailable for good.</summary>
    private static long ReadBootClockIfAvailable()
    {
        if (!_isBootClockAvailable)
        {
            return 0;
        }

        if (TryReadBootClock(out var b))
        {
            return b;
        }

        _isBootClockAvailable = false;
        return 0;
    }

    private static void SetAnchor(DateTime u, long b)
    {
        _anchorUtcTime = u;
        _anchorBootClockMilliseconds = b;
    }

    private static void SaveState()
    {
        // TryLoadState parses these five numbers by position, so order and count must change in
        // both methods. An unavailable boot clock is saved with UNKNOWN_BOOT_COUNT, which no valid
        // boot count of 1 or more matches at the next start.
        var parts = new[]
        {
            _anchorUtcTime.Ticks,
            _anchorBootClockMilliseconds,
            _isBootClockAvailable ? _bootCount : UNKNOWN_BOOT_COUNT,
            _installTimeMilliseconds,
            _clockOffset.Ticks,
        };
        Store.SetString(CLOCK_STATE_PREFS_KEY, string.Join(CLOCK_STATE_SEPARATOR, parts.Select(p => p.ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>
    /// Returns false unless the text has five parsable parts within range. The out values may then
    /// be partly filled, so the caller uses them only on true.
    /// </summary>
    private static bool TryLoadState(out DateTime anchor, out long bootClock, out int bootCount, out long installTime, out TimeSpan offset)
    {
        anchor = DateTime.MinValue;
        bootClock = 0;
        bootCount = UNKNOWN_BOOT_COUNT;
        installTime = 0;
        offset = TimeSpan.Zero;

        var parts = Store.GetString(CLOCK_STATE_PREFS_KEY, string.Empty).Split(CLOCK_STATE_SEPARATOR);
        const NumberStyles style = NumberStyles.Integer;
        var culture = CultureInfo.InvariantCulture;
        if (parts.Length != 5
            || !long.TryParse(parts[0], style, culture, out var ticks)
            || !long.TryParse(parts[1], style, culture, out bootClock)
            || !int.TryParse(parts[2], style, culture, out bootCount)
            || !long.TryParse(parts[3], style, culture, out installTime)
            || !long.TryParse(parts[4], style, culture, out var offsetTicks))
        {
            return false;
        }

        // The anchor must leave room for the largest valid offset and a time zone on either side, or
        // game time computed from it would fall off the calendar and throw on every read.
        var margin = TimeSpan.FromDays(MAX_VALID_OFFSET_DAYS + 1).Ticks;
        // The offset is compared as a double number of days, so even the smallest long cannot
        // overflow Math.Abs.
        if (ticks < DateTime.MinValue.Ticks + margin || ticks > DateTime.MaxValue.Ticks - margin
            || bootClock < 0
            || Math.Abs(TimeSpan.FromTicks(offsetTicks).TotalDays) > MAX_VALID_OFFSET_DAYS)
        {
            return false;
        }

        anchor = new DateTime(ticks, DateTimeKind.Utc);
        offset = TimeSpan.FromTicks(offsetTicks);
        return true;
    }

    private static bool TryReadBootClock(out long milliseconds)
    {
        milliseconds = 0;
        try
        {
            milliseconds = Device.BootClock.ReadElapsedMilliseconds();
            return true;
        }
        catch (Exception e)
        {
            Log.Error("[GameClock] Boot clock read failed: " + e.Message);
            return false;
        }
    }

    private static bool TryReadBootSession(out int bootCount, out long installTime)
    {
        bootCount = UNKNOWN_BOOT_COUNT;
        installTime = 0;
        try
        {
            bootCount = Device.BootSession.ReadBootCount();
            installTime = Device.InstallTimeMilliseconds;
            // Both values must be at least 1 to count; false makes Initialize treat the boot clock
            // as unavailable too.
            return bootCount >= 1 && installTime >= 1;
        }
        catch (Exception e)
        {
            Log.Error("[GameClock] Boot session read failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Leaves the stored settings alone, so the next read initialises again from them. The zero
    /// offset set here is what Initialize starts from when the state comes from another
    /// installation.
    /// </summary>
    private static void Reset()
    {
        _processStart = 0;
        _isTamperProtectionEnabled = true;
        _isInitialized = false;
        _isValidationFailed = false;
        _isBootClockAvailable = false;
        _bootCount = UNKNOWN_BOOT_COUNT;
        _installTimeMilliseconds = 0;
        _clockOffset = TimeSpan.Zero;
        _anchorUtcTime = default;
        _anchorBootClockMilliseconds = 0;
        _lastReadUtcTime = default;
        _lastReadProcessTime = default;
    }
}
