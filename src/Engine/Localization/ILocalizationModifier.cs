namespace Engine.Localization;

/// <summary>
/// A component that adjusts a translation before the <see cref="LocalizedText"/> on its object shows it
/// (inserting numbers, adding a prefix, …). Called each time that text is localised.
/// </summary>
public interface ILocalizationModifier
{
    void OnModifyLocalization(ref string translation);
}
