using System.Text;
using System.Text.RegularExpressions;
using Engine.Device;

namespace Velmor.Common;

/// <summary>Identifiers built from the application's company and product names.</summary>
public static partial class Identity
{
    // Scratch buffers shared by all calls (main thread only), emptied after each.
    private static readonly List<string> Data = new();
    private static readonly StringBuilder Builder = new();

    public static string CompanyName => DeviceInfo.CompanyName.Trim();

    public static string ProductName => DeviceInfo.ProductName.Trim();

    public static string Value => CompanyName + "_" + ProductName;

    /// <summary>
    /// <see cref="Value"/> and the full name of <paramref name="type"/>, between the trimmed prefix and
    /// suffix when given, joined by '_', with every space, '-', ',' and '.' turned into '_'.
    /// </summary>
    public static string GetUniqueId(Type type, string prefix = "", string suffix = "")
    {
        ArgumentNullException.ThrowIfNull(type);
        var core = Value + "_" + type.FullName;
        try
        {
            if (!string.IsNullOrWhiteSpace(prefix))
            {
                Data.Add(prefix.Trim());
            }

            Data.Add(core);
            if (!string.IsNullOrWhiteSpace(suffix))
            {
                Data.Add(suffix.Trim());
            }

            Builder.AppendJoin('_', Data);
            return Replacement().Replace(Builder.ToString(), "_");
        }
        finally
        {
            Data.Clear();
            Builder.Clear();
        }
    }

    [GeneratedRegex("[ \\-,.]")]
    private static partial Regex Replacement();
}
