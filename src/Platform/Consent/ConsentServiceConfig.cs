/*
 * Turns the consent section of services.json into the settings that script the desktop consent
 * client. Deserialising goes through the converter, which parses the value into a document and
 * hands its root to the static Read; that goes through the section with a SectionReader and falls
 * back to a default record for settings left out. Problems found on the way are gathered in Errors
 * on the returned record, so a caller has to look there.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Erasewise.Platform.Consent;

/// <summary>The "consent" section of services.json: what the desktop consent form does.</summary>
[JsonConverter(typeof(ConsentServiceConfigConverter))]
public sealed record ConsentServiceConfig
{
    public bool FormRequired { get; init; } = true;
    /// <summary>
    /// Waited once by the update and again by the form, so at 300 an update followed by the form
    /// takes at least 600 ms.
    /// </summary>
    public int LatencyMs { get; init; } = 300;
    /// <summary>The information update fails with this error; null: it succeeds.</summary>
    public FormError? UpdateError { get; init; }
    public ConsentFormOutcome FormOutcome { get; init; } = ConsentFormOutcome.Ask;
    public FormError FormError { get; init; } = new(2, "The consent form could not be shown.");
    /// <summary>The answer a run without a person (--frames) gives when the form asks.</summary>
    public bool UnattendedAcceptsAll { get; init; } = true;

    public IReadOnlyList<string> Errors { get; init; } = Array.Empty<string>();

    public static ConsentServiceConfig Read(JsonElement section)
    {
        var errors = new List<string>();
        // An instance with nothing read into it, so the fallbacks below stay equal to the property
        // initialisers.
        var d = new ConsentServiceConfig();
        var r = new SectionReader("consent", section, errors);
        if (!r.IsObject)
        {
            r.Error("consent", "must be an object");
            return d with { Errors = errors };
        }
        var config = new ConsentServiceConfig
        {
            FormRequired = r.Bool("formRequired", d.FormRequired),
            LatencyMs = r.Int("latencyMs", d.LatencyMs, 0, 600_000),
            UpdateError = r.Object("updateError") is { } u ? ReadError(u) : null,
            FormOutcome = r.Word("formOutcome", d.FormOutcome,
                ("acceptAll", ConsentFormOutcome.UserAcceptsAll), ("rejectAll", ConsentFormOutcome.UserRejectsAll),
                ("error", ConsentFormOutcome.Error), ("ask", ConsentFormOutcome.Ask), ("notRequired", ConsentFormOutcome.NotRequired)),
            FormError = r.Object("formError") is { } f ? ReadError(f) : d.FormError,
            UnattendedAcceptsAll = r.Word("unattendedAnswer", d.UnattendedAcceptsAll, ("acceptAll", true), ("rejectAll", false)),
        };
        r.RejectUnknown();
        return config with { Errors = errors };
    }

    /// <summary>
    /// An error object that leaves out its code gets 1 here, not the 2 of the default FormError,
    /// which applies when there is no formError object.
    /// </summary>
    static FormError ReadError(SectionReader r)
    {
        var e = new FormError(r.Int("code", 1), r.String("message", "Consent error."));
        r.RejectUnknown();
        return e;
    }
}

sealed class ConsentServiceConfigConverter : JsonConverter<ConsentServiceConfig>
{
    public override ConsentServiceConfig Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // The document is disposed on return, so Read must copy values out and keep no
        // JsonElement.
        using var doc = JsonDocument.ParseValue(ref reader);
        return ConsentServiceConfig.Read(doc.RootElement);
    }

    public override void Write(Utf8JsonWriter writer, ConsentServiceConfig value, JsonSerializerOptions options) =>
        throw new NotSupportedException("services.json is only read");
}
