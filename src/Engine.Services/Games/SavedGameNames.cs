namespace Engine.Services.Games;

/// <summary>The rule for saved-game names: 1 to 100 letters, digits, '-', '_' or '.', not starting with '.'.</summary>
public static class SavedGameNames
{
    public const int MaxLength = 100;

    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength || name[0] == '.')
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
            {
                return false;
            }
        }

        return true;
    }
}
