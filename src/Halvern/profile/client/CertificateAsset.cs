namespace UserProfilePackage;

/// <summary>A certificate, or a set of root certificates, as PEM text.</summary>
public class CertificateAsset : StringDataAsset
{
}
