namespace Engine.Services.Consent;

/// <summary>A loaded consent form; showing it ends with the form closed (no error) or an error.</summary>
public interface IConsentForm
{
    void Show(Action<ConsentError?> onClosed);
}
