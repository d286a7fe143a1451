namespace Erasewise.Platform.Consent;

/// <summary>Parameters of a consent information update.</summary>
public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
}

/// <summary>An error of the consent client or its form.</summary>
public sealed class FormError
{
    public FormError(int errorCode, string message)
    {
        ErrorCode = errorCode;
        Message = message;
    }

    public int ErrorCode { get; }
    public string Message { get; }

    public override string ToString() => $"FormError({ErrorCode}: {Message})";
}

/// <summary>How the consent form ends.</summary>
public enum ConsentFormOutcome
{
    /// <summary>No form is needed for this person.</summary>
    NotRequired,
    UserAcceptsAll,
    UserRejectsAll,
    /// <summary>The form fails with an error.</summary>
    Error,
    /// <summary>The form asks the person (a dialog on the desktop).</summary>
    Ask,
}

/// <summary>The consent client; callbacks arrive on the main thread on a later frame.</summary>
public interface IConsentClient
{
    /// <summary>Refreshes what the client knows about the consent needed; the callback hears null on success.</summary>
    void Update(ConsentRequestParameters parameters, Action<FormError?> onComplete);

    /// <summary>Loads the form and shows it when consent is required; the callback hears null when done.</summary>
    void LoadAndShowConsentFormIfRequired(Action<FormError?> onComplete);

    bool CanRequestAds();

    /// <summary>Forgets the consent given (and the stored consent strings).</summary>
    void Reset();
}
