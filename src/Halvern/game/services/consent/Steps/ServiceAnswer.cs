using Engine.Services.Consent;

namespace Pavlet.Steps;

/// <summary>
/// What a consent-management callback brought, written from whatever thread it came on and read by the
/// waiting step once per frame on the main thread.
/// </summary>
internal sealed class ServiceAnswer
{
    private volatile bool _arrived;
    private volatile ConsentError? _error;
    private volatile IConsentForm? _form;

    public bool Arrived => _arrived;

    public ConsentError? Error => _error;

    public IConsentForm? Form => _form;

    /// <summary>Records the answer; the callback does nothing else.</summary>
    public void Set(ConsentError? error, IConsentForm? form = null)
    {
        _error = error;
        _form = form;
        _arrived = true;
    }

    /// <summary>Takes the answer once: answers whether one had arrived.</summary>
    public bool Take()
    {
        if (!_arrived)
        {
            return false;
        }

        _arrived = false;
        return true;
    }
}
