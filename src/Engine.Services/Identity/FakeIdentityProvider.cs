namespace Engine.Services.Identity;

/// <summary>
/// An identity provider for tests: answers the scripted identifier or error, with the timing of
/// <see cref="Answering"/> (from another thread when asked, as the platform's provider may).
/// </summary>
public sealed class FakeIdentityProvider : IIdentityProvider
{
    public FakeAnswering Answering { get; } = new();

    public string? Id { get; set; } = "3f2b8c1e-6a4d-4e7b-9c2a-1d5e8f0a7b6c";

    /// <summary>The error text answered when <see cref="AnswerError"/> is set; it may be absent.</summary>
    public string? Error { get; set; }

    /// <summary>Answer <see cref="Error"/> instead of the identifier.</summary>
    public bool AnswerError { get; set; }

    public int Requests { get; private set; }

    public void RequestAppId(IIdentityCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Requests++;
        var id = Id;
        var error = Error;
        var fail = AnswerError;
        Answering.Deliver(() =>
        {
            if (fail)
            {
                callback.OnError(error);
            }
            else
            {
                callback.OnSuccess(id);
            }
        });
    }
}
