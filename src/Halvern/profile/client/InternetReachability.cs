namespace UserProfilePackage;

/// <summary>How the device reaches the internet, if it does.</summary>
public enum InternetReachability
{
    NotReachable = 0,
    CarrierDataNetwork = 1,
    LocalAreaNetwork = 2,
}
