/*
 * Supplies the settings and the question that the base class's consent flow needs. The overrides
 * pass on values from the config, and AskPerson is reached when the outcome is Ask, the update has
 * succeeded and a required form is still unanswered.
 */
using Erasewise.Platform.Ads;

namespace Erasewise.Platform.Consent;

/// <summary>The desktop consent client: answers from services.json, or asks the person in a dialog on the ad stage.</summary>
public sealed class DesktopConsentClient : StandInConsentClient
{
    readonly ConsentServiceConfig config;
    readonly AdStage stage;

    public DesktopConsentClient(ConsentServiceConfig config, AdStage stage)
    {
        this.config = config;
        this.stage = stage;
    }

    public override TimeSpan Delay => TimeSpan.FromMilliseconds(config.LatencyMs);
    public override FormError? UpdateError => config.UpdateError;
    public override bool FormRequired => config.FormRequired;
    public override ConsentFormOutcome FormOutcome => config.FormOutcome;
    public override FormError FormErrorValue => config.FormError;

    protected override void AskPerson(Action<bool?> answer)
    {
        if (stage.Unattended)
        {
            Engine.Log.Info("Stand-in consent: no person in this run; answering " + (config.UnattendedAcceptsAll ? "accept all" : "reject all"));
            // May answer inside the call, because the base class puts off its reaction to a later
            // frame.
            answer(config.UnattendedAcceptsAll);
            return;
        }
        stage.Ask(new ConsentDialog(stage, a => answer(a)));
    }
}
