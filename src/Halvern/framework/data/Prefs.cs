/*
 * Reads and writes single settings through the game host's store, turning the kinds it lacks into
 * ints or text. A bool becomes 1 or 0, a 64-bit integer Base64 text and a colour hexadecimal text.
 * Reads that must parse text check it first; when it fails they log a warning, have the store keep
 * the text, and return a fallback. Nothing here calls the store's Save, so a caller that needs the
 * values on disk has to arrange that itself.
 */
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.Storage;

namespace Orlick.Utilities;

/// <summary>Direct typed access to the stored settings, with encodings for bools, 64-bit integers and colours.</summary>
public static class Prefs
{
    private static SettingsStore Store => GameHost.Require.Settings;

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static int GetInt(string key, int deflt = 0) => Store.GetInt(key, deflt);

    public static void SetBool(string key, bool state) => Store.SetInt(key, state ? 1 : 0);

    /// <summary>True only for a stored 1.</summary>
    public static bool GetBool(string key, bool deflt = false) => Store.GetInt(key, deflt ? 1 : 0) == 1;

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static string GetString(string key, string deflt = "") => Store.GetString(key, deflt);

    /// <summary>Stores the 8 bytes, least significant first, as Base64 text.</summary>
    public static void SetLong(string key, long value) =>
        Store.SetString(key, Convert.ToBase64String(BitConverter.GetBytes(value)));

    public static long GetLong(string key, long dflt = 0)
    {
        var text = Store.GetString(key, string.Empty);
        // Sized from the text so that decoding has room: 8 bytes make 12 characters, which gives
        // 12 * 3 / 4 + 3 = 12 bytes.
        var buffer = new byte[(text.Length * 3 / 4) + 3];
        if (text.Length == 0)
        {
            return dflt;
        }

        // Valid Base64 of another length is refused too, since the conversion below reads exactly
        // 8 bytes.
        if (!Convert.TryFromBase64String(text, buffer, out var written) || written != 8)
        {
            Log.Warning($"[Prefs] Stored value of \"{Log.Clip(key)}\" is not a 64-bit number.");
            Store.KeepUnreadable(key);
            return dflt;
        }

        return BitConverter.ToInt64(buffer, 0);
    }

    /// <summary>Flips a stored bool; the first toggle of an absent key gives <paramref name="deflt"/>.</summary>
    public static bool ToggleBool(string key, bool deflt = true)
    {
        // The fallback is the opposite of the wanted result: with deflt true an absent key reads
        // 0, and 0 != 1 gives true. A stored 5 also turns into true, in line with GetBool, which
        // reads it as false.
        var state = Store.GetInt(key, deflt ? 0 : 1) != 1;
        SetBool(key, state);
        return state;
    }

    /// <summary>Stores "#RRGGBBAA" in upper-case hexadecimal.</summary>
    public static void SetColor(string key, Color col) => Store.SetString(key, ColorText(col));

    /// <summary>The stored colour; a text that is no colour gives transparent black, with a warning.</summary>
    public static Color GetColor(string key, Color deflt)
    {
        // The default takes the same route through text, so an absent key returns it only as
        // exactly as its hexadecimal digits hold it.
        var text = Store.GetString(key, ColorText(deflt));
        if (TryParseHtmlColor(text, out var color))
        {
            return color;
        }

        Log.Warning($"[Prefs] Stored value of \"{Log.Clip(key)}\" is not a colour: \"{Log.Clip(text)}\".");
        Store.KeepUnreadable(key);
        return new Color(0, 0, 0, 0);
    }

    private static string ColorText(Color c) => "#" + c.ToHex();

    private static bool TryParseHtmlColor(string text, out Color color)
    {
        if (!text.StartsWith('#'))
        {
            return NamedColor(text, out color);
        }

        var digits = text.AsSpan(1);
        if (digits.Length is 3 or 4)
        {
            // Short forms: each digit stands for a doubled pair.
            Span<char> pairs = stackalloc char[digits.Length * 2];
            for (var i = 0; i < digits.Length; i++)
            {
                // "#f80" fills the pairs as "ff8800".
                pairs[2 * i] = pairs[(2 * i) + 1] = digits[i];
            }

            return Color.TryParseHex(new string(pairs), out color);
        }

        return Color.TryParseHex(text, out color);
    }

    private static bool NamedColor(string name, out Color color)
    {
        // Invariant lower-casing keeps names such as "WHITE" matching under cultures with other
        // rules for the letter I.
        color = name.ToLower(CultureInfo.InvariantCulture) switch
        {
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "white" => Color.White,
            "black" => Color.Black,
            "yellow" => Color.Yellow,
            "gray" or "grey" => Color.Gray,
            "clear" => Color.Clear,
            _ => default,
        };
        // An unknown name leaves default and so fails; "clear" is accepted by name, even if its
        // colour equals default.
        return color != default || name.Equals("clear", StringComparison.OrdinalIgnoreCase);
    }
}
