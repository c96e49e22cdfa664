namespace UserProfilePackage;

/// <summary>A private key as PEM text.</summary>
public class CertificateKeyAsset : StringDataAsset
{
}
