namespace UserProfilePackage;

/// <summary>The transport of a channel that must not send: every request fails with the reason.</summary>
internal sealed class RefusingHandler(string reason) : HttpMessageHandler
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        Task.FromException<HttpResponseMessage>(new HttpRequestException(reason));
}
