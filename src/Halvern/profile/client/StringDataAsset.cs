namespace UserProfilePackage;

/// <summary>An authored asset holding one text.</summary>
public class StringDataAsset
{
    public string data = string.Empty;

    public string Data => data;
}
