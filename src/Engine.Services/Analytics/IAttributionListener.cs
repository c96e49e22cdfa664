namespace Engine.Services.Analytics;

/// <summary>Hears the attribution service's install and app-open data (JSON texts) or its errors.</summary>
public interface IAttributionListener
{
    void OnInstallDataReceived(string data);

    void OnInstallDataFailed(string error);

    void OnAppOpenDataReceived(string data);

    void OnAppOpenDataFailed(string error);
}
