namespace Pavlet;

/// <summary>The tracking-authorisation dialog: there is none on this platform, so every question is answered at once.</summary>
public static class ATTDialog
{
    public static void CallATTrackingDialog(Action<ATTManagerAuthorizationStatus>? onComplete) => onComplete?.Invoke(ATTManagerAuthorizationStatus.Authorised);

    public static void GetAttStatus(Action<ATTManagerAuthorizationStatus>? onComplete) => onComplete?.Invoke(ATTManagerAuthorizationStatus.Authorised);

    public static void OpenSettings()
    {
        // No tracking settings to open on this platform.
    }
}
