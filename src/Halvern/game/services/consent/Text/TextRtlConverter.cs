namespace Pavlet;

/// <summary>Hebrew for a left-to-right renderer: the text's UTF-16 units in reverse order (words come last to first, each spelled backwards).</summary>
public static class TextRtlConverter
{
    public static string SwitchRTL(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Length == 0)
        {
            return input;
        }

        var units = input.ToCharArray();
        Array.Reverse(units);
        return new string(units);
    }
}
