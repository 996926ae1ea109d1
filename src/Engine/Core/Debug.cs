namespace Haulroad.Engine;

/// <summary>Receives log lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The engine's debug log: console, a log file in the data folder, and captures for tests.</summary>
public static class Debug
{
    private static readonly List<ILogSink> Sinks = [];
    private static readonly Lock Gate = new();
    private static FileLogSink? fileSink;
    private static bool console = true;

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");

    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    public static void LogException(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Write(LogLevel.Error, e.ToString());
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
            Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
            Sinks.Remove(sink);
    }

    internal static void ConfigureForRun(EngineOptions options)
    {
        lock (Gate)
        {
            console = options.LogToConsole;
            fileSink?.Dispose();
            fileSink = null;
            if (options.LogToFile && options.DataPath is not null)
                fileSink = FileLogSink.TryOpen(options.DataPath);
        }
    }

    private static void Write(LogLevel level, string line)
    {
        ILogSink[] sinks;
        lock (Gate)
        {
            if (console)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                w.WriteLine(line);
            }

            fileSink?.Write(level, line);
            if (Sinks.Count == 0)
                return;
            sinks = [.. Sinks];
        }

        foreach (var s in sinks)
            s.Write(level, line);
    }
}

/// <summary>Keeps log lines in memory (tests).</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<string> lines = [];
    private readonly Lock gate = new();

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
                return [.. lines];
        }
    }

    public void Write(LogLevel level, string line)
    {
        lock (gate)
            lines.Add(line);
    }

    public bool Contains(string fragment)
    {
        lock (gate)
            return lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (gate)
            lines.Clear();
    }
}

internal sealed class FileLogSink : IDisposable
{
    private readonly StreamWriter writer;

    private FileLogSink(StreamWriter writer) => this.writer = writer;

    public const string FileName = "haulroad.log";

    /// <summary>The previous run's log: the one a player sends with a bug report about what just went wrong.</summary>
    public const string PreviousFileName = "haulroad.prev.log";

    /// <summary>
    /// Starts this run's log in the data folder. The last run's log is renamed to the previous log
    /// first (a rename moves a link itself, never what it points to), and the new file is created
    /// exclusively, so the log is never written through a link someone left in its place.
    /// </summary>
    public static FileLogSink? TryOpen(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            if (File.Exists(path) || new FileInfo(path).LinkTarget is not null)
                File.Move(path, Path.Combine(dataDir, PreviousFileName), overwrite: true);
            var w = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            return new FileLogSink(w);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {path} cannot be written ({e.Message}); logging to the console only.");
            return null;
        }
    }

    public void Write(LogLevel level, string line)
    {
        try
        {
            writer.WriteLine(level == LogLevel.Info ? line : $"[{level}] {line}");
        }
        catch (IOException)
        {
            // A full disk must not stop the game; the console still has the line.
        }
    }

    public void Dispose() => writer.Dispose();
}
