namespace Engine.Services.Web;

/// <summary>The end of a web request: success, the HTTP status (0 without an answer), the body and an error text.</summary>
public sealed record WebResponse(bool IsSuccess, int StatusCode, string? Body, string? Error)
{
    public static WebResponse Failed(string error, int statusCode = 0, string? body = null) => new(false, statusCode, body, error);
}
