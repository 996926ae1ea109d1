namespace Haulroad.Game.Platform;

/// <summary>The outcome of the analytics dependency check; only <see cref="Available"/> lets the game go on.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableOther,
}

/// <summary>The analytics service's application handle.</summary>
public sealed record AnalyticsApp(string Name);

/// <summary>The analytics service as the analytics wrapper uses it.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Checks (and fixes) what the service needs; the answer arrives later, on the main thread.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> onChecked);

    AnalyticsApp DefaultApp { get; }

    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>The crash-report switch: whether uncaught exceptions are reported as fatal.</summary>
    bool ReportUncaughtExceptionsAsFatal { get; set; }

    void LogEvent(string name);
}
