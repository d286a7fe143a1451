using Erasewise.Engine;

namespace Erasewise.Platform.Consent;

/// <summary>
/// The stand-in consent client shared by the desktop and the test fake: an information update, a form that
/// ends as scripted, the six consent strings written into the game's preference store when the form ends.
/// </summary>
public abstract class StandInConsentClient : IConsentClient
{
    bool updated;
    bool answered;

    public List<string> Calls { get; } = new();

    /// <summary>The parameters of the last update.</summary>
    public ConsentRequestParameters? LastParameters { get; private set; }

    /// <summary>Forces what <see cref="CanRequestAds"/> says; null: true once the person answered or no form was needed.</summary>
    public bool? CanRequestAdsOverride { get; set; }

    public abstract TimeSpan Delay { get; }
    public abstract FormError? UpdateError { get; }
    public abstract bool FormRequired { get; }
    public abstract ConsentFormOutcome FormOutcome { get; }
    public abstract FormError FormErrorValue { get; }

    /// <summary>The person is asked; the callback hears true (accept all), false (reject all) or null (the form failed).</summary>
    protected abstract void AskPerson(Action<bool?> answer);

    public void Update(ConsentRequestParameters parameters, Action<FormError?> onComplete)
    {
        Calls.Add("Update underAge=" + (parameters.TagForUnderAgeOfConsent ? "true" : "false"));
        LastParameters = parameters;
        var error = UpdateError;
        Delivery.Later(Delay, () =>
        {
            if (error == null) updated = true;
            onComplete(error);
        });
    }

    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onComplete)
    {
        Calls.Add("LoadAndShowConsentFormIfRequired");
        Delivery.Later(Delay, () =>
        {
            if (!updated) { onComplete(new FormError(1, "Consent information has not been updated.")); return; }
            if (!FormRequired || answered) { onComplete(null); return; }
            switch (FormOutcome)
            {
                case ConsentFormOutcome.NotRequired: onComplete(null); break;
                case ConsentFormOutcome.UserAcceptsAll: Finish(true, onComplete); break;
                case ConsentFormOutcome.UserRejectsAll: Finish(false, onComplete); break;
                case ConsentFormOutcome.Error: onComplete(FormErrorValue); break;
                default:
                    AskPerson(a => Delivery.Later(TimeSpan.Zero, () =>
                    {
                        if (a is bool accept) Finish(accept, onComplete);
                        else onComplete(FormErrorValue);
                    }));
                    break;
            }
        });
    }

    void Finish(bool acceptAll, Action<FormError?> onComplete)
    {
        Calls.Add(acceptAll ? "Form: accept all" : "Form: reject all");
        answered = true;
        if (GameEngine.Current is { } e) ConsentStrings.Write(e.Prefs, acceptAll);
        onComplete(null);
    }

    public bool CanRequestAds() => CanRequestAdsOverride ?? (updated && (answered || !FormRequired || FormOutcome == ConsentFormOutcome.NotRequired));

    public void Reset()
    {
        Calls.Add("Reset");
        updated = answered = false;
        if (GameEngine.Current is { } e) ConsentStrings.Clear(e.Prefs);
    }
}

/// <summary>Scriptable consent client for tests.</summary>
public sealed class FakeConsentClient : StandInConsentClient
{
    public TimeSpan DelayValue { get; set; } = TimeSpan.FromMilliseconds(100);
    public FormError? UpdateErrorValue { get; set; }
    public bool FormRequiredValue { get; set; } = true;
    public ConsentFormOutcome Outcome { get; set; } = ConsentFormOutcome.UserAcceptsAll;
    public FormError FormErrorScript { get; set; } = new(2, "The consent form could not be shown.");

    /// <summary>With <see cref="ConsentFormOutcome.Ask"/>: what the person answers (null: the form fails); unset: the person never answers.</summary>
    public Func<bool?>? Person { get; set; }

    public override TimeSpan Delay => DelayValue;
    public override FormError? UpdateError => UpdateErrorValue;
    public override bool FormRequired => FormRequiredValue;
    public override ConsentFormOutcome FormOutcome => Outcome;
    public override FormError FormErrorValue => FormErrorScript;

    protected override void AskPerson(Action<bool?> answer)
    {
        if (Person != null) answer(Person());
    }
}
