using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Haulroad.Engine;

namespace Haulroad.Game.Platform;

/// <summary>
/// The game's own analytics service: events become JSON lines with a time stamp in "analytics.jsonl"
/// in the data folder while collection is on. Until the game has decided on collection (after the
/// dependency check), events are held back, so nothing is recorded for a player who has not consented.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsSdk
{
    public const string EventsFileName = "analytics.jsonl";

    /// <summary>Where the events file goes when it reaches <see cref="MaxEventsFileBytes"/>; the one before is dropped.</summary>
    public const string PreviousEventsFileName = "analytics.prev.jsonl";

    /// <summary>About 50,000 events, many months of play: the events file never grows past it.</summary>
    public const long MaxEventsFileBytes = 4 * 1024 * 1024;

    /// <summary>Events kept while collection is undecided; a run that never decides loses the oldest.</summary>
    private const int MaxHeldEvents = 256;

    private readonly Queue<string> held = new();
    private readonly Lock crashGate = new();
    private bool? collectionEnabled;
    private bool writeFailureLogged;

    public AnalyticsApp DefaultApp { get; } = new("[DEFAULT]");

    public bool ReportUncaughtExceptionsAsFatal { get; set; }

    /// <summary>Null until the game switches collection on or off.</summary>
    public bool? CollectionEnabled => collectionEnabled;

    /// <summary>Every event name handed over in this run, recorded or not (diagnostics and tests).</summary>
    public List<string> HandedOver { get; } = [];

    /// <summary>The answer the next dependency check gives (tests).</summary>
    public DependencyStatus CheckResult { get; set; } = DependencyStatus.Available;

    public static string? EventsPath => Application.DataPath is { } d ? Path.Combine(d, EventsFileName) : null;

    public void CheckAndFixDependencies(Action<DependencyStatus> onChecked)
    {
        ArgumentNullException.ThrowIfNull(onChecked);
        var status = CheckResult;
        MainThreadQueue.Post(() => onChecked(status));
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        collectionEnabled = enabled;
        while (held.Count > 0)
        {
            var e = held.Dequeue();
            if (enabled)
                Append(e);
        }
    }

    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        HandedOver.Add(name);
        var line = FormatLine(name, Application.Now);
        switch (collectionEnabled)
        {
            case true:
                Append(line);
                break;
            case null:
                if (held.Count == MaxHeldEvents)
                    held.Dequeue();
                held.Enqueue(line);
                break;
        }
    }

    /// <summary>One line of the events file.</summary>
    public static string FormatLine(string name, DateTimeOffset time)
    {
        var buffer = new ArrayBufferWriter<byte>(96);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void Append(string line)
    {
        var path = EventsPath;
        if (path is null)
        {
            LogWriteFailureOnce("the run has no data folder");
            return;
        }

        try
        {
            var dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            // Appending would follow a link, or wait forever on a FIFO: only ever a plain file of our own.
            var size = StoredFile.PlainFileSize(path);
            if (size < 0)
            {
                LogWriteFailureOnce($"{path} is not a plain file");
                return;
            }

            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            if (size > 0 && size + bytes.Length > MaxEventsFileBytes)
                File.Move(path, Path.Combine(dir, PreviousEventsFileName), overwrite: true);
            using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            fs.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogWriteFailureOnce(e.Message);
        }
    }

    private void LogWriteFailureOnce(string why)
    {
        if (writeFailureLogged)
            return;
        writeFailureLogged = true;
        Debug.LogWarning($"Analytics: events are not recorded ({why}).");
    }

    /// <summary>
    /// Writes a crash report for an exception nobody caught, when the crash-report switch is on.
    /// Safe to call from any thread. Returns the report's path, or null when none was written.
    /// </summary>
    public string? ReportCrash(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!ReportUncaughtExceptionsAsFatal)
            return null;
        lock (crashGate)
        {
            string? dir = null;
            try
            {
                dir = Application.DataPath;
            }
            catch (InvalidOperationException)
            {
                // The run is gone; there is nowhere to write.
            }

            if (dir is null)
                return null;
            var now = Application.Now.ToUniversalTime();
            var path = Path.Combine(dir, $"crash-{now:yyyyMMdd-HHmmss-fff}.txt");
            try
            {
                AtomicFile.WriteText(path, $"Fatal: unhandled exception\nTime: {now:O}\n\n{exception}\n");
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Crash report cannot be written to {dir} ({e.Message}).");
                return null;
            }
        }
    }
}

/// <summary>The hook the desktop host calls from its unhandled-exception handler.</summary>
public static class CrashReporter
{
    /// <summary>Writes a crash report when the running game's analytics has crash reporting on. Never throws.</summary>
    public static string? ReportUnhandled(Exception exception)
    {
        try
        {
            return (GamePlatform.CurrentAnalytics as LocalAnalytics)?.ReportCrash(exception);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Crash report failed: {e.Message}");
            return null;
        }
    }
}
