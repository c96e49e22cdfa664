using System.Text.RegularExpressions;
using Halvern;
using Pavlet;

namespace Halvern.Tests.Game.Services.Consent;

/// <summary>A copy of the consent assets with the settings' step list (or the whole settings file) replaced.</summary>
internal static partial class SettingsFolder
{
    /// <summary>The assets with the settings' "steps" line replaced by <paramref name="stepsLine"/>.</summary>
    public static string With(string under, string stepsLine) => With(under, settings => StepsLine().Replace(settings, stepsLine));

    /// <summary>The assets without the settings.</summary>
    public static string Without(string under) => Copy(under, null);

    /// <summary>The assets with the settings' text edited.</summary>
    public static string With(string under, Func<string, string> edit) => Copy(under, edit);

    private static string Copy(string under, Func<string, string>? edit)
    {
        var source = Path.Combine(AssetsFolder.Root, ConsentResources.FolderName);
        var folder = Path.Combine(under, "consent-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(source, UserConsentLocalization.AssetName + ".json"), Path.Combine(folder, UserConsentLocalization.AssetName + ".json"));
        if (edit != null)
        {
            var settings = File.ReadAllText(Path.Combine(source, UserConsentSettings.AssetName + ".json"));
            File.WriteAllText(Path.Combine(folder, UserConsentSettings.AssetName + ".json"), edit(settings));
        }

        return folder;
    }

    [GeneratedRegex("\"steps\": \\[[^\\]]*\\]")]
    private static partial Regex StepsLine();
}
