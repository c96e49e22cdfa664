/*
 * Hands out the profile server's configuration; ClientConfigProvider implements it by converting
 * its release settings.
 */
namespace UserProfilePackage;

public interface IClientConfigProvider
{
    ClientConfig GetConfig();
}
