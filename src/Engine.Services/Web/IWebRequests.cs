namespace Engine.Services.Web;

/// <summary>Web requests: a GET that always ends, with a response, within its time-out or when cancelled.</summary>
public interface IWebRequests
{
    /// <summary>Gets <paramref name="url"/>; failures, time-outs and cancellation end in a failed response, never an exception.</summary>
    Task<WebResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancellation = default);
}
