namespace Erasewise.Platform.Firebase;

/// <summary>Firebase Analytics: named events, with or without parameters.</summary>
public interface IAnalytics
{
    void LogEvent(string name);

    void LogEvent(string name, params AnalyticsParameter[] parameters);
}

/// <summary>One named event parameter; the value is a text or a number.</summary>
public sealed record AnalyticsParameter
{
    public AnalyticsParameter(string name, string value) { Name = name; Value = value; }

    public AnalyticsParameter(string name, double value) { Name = name; Value = value; }

    public string Name { get; }

    public object Value { get; }
}

/// <summary>An event as a stand-in received it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters);
