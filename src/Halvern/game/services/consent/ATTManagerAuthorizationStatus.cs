namespace Pavlet;

/// <summary>The tracking-authorisation status of the other platform; this one always answers <see cref="Authorised"/>.</summary>
public enum ATTManagerAuthorizationStatus
{
    NotDetermined = 0,
    Authorised = 1,
    Denied = 2,
    Restricted = 3,
}
