using System.Text;

namespace Halvern.Tools.SoundMaker;

/// <summary>The file name of a sound type's clip: its name in snake case ("UIButtonClick" → "ui_button_click").</summary>
public static class ClipNames
{
    public const string EXTENSION = ".wav";

    public static string Of(Enum type)
    {
        var name = type.ToString();
        var text = new StringBuilder(name.Length + 8);
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            var wordStart = i > 0 && char.IsUpper(c)
                && (char.IsLower(name[i - 1]) || (i + 1 < name.Length && char.IsLower(name[i + 1])));
            if (wordStart)
            {
                text.Append('_');
            }

            text.Append(char.ToLowerInvariant(c));
        }

        return text.ToString();
    }
}
