using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Haulroad.Engine;

namespace Haulroad.Desktop;

/// <summary>
/// Tooling for the kill test of the real executable, switched on by environment variables:
/// <c>HAULROAD_FILE_EVENTS=PATH</c> appends one line per step of every atomic write to PATH
/// ("N step file sha256-of-contents"), written before the step's effect can reach the disk;
/// <c>HAULROAD_KILL_AT_FILE_EVENT=N</c> kills the process outright (SIGKILL) right after the N-th step.
/// </summary>
internal static class FileEventWatch
{
    public const string JournalVariable = "HAULROAD_FILE_EVENTS";
    public const string KillVariable = "HAULROAD_KILL_AT_FILE_EVENT";

    private static FileStream? journal;
    private static int count;
    private static int killAt;

    public static void InstallFromEnvironment()
    {
        var journalPath = Environment.GetEnvironmentVariable(JournalVariable);
        var kill = Environment.GetEnvironmentVariable(KillVariable);
        if (string.IsNullOrEmpty(journalPath) && string.IsNullOrEmpty(kill))
            return;
        if (!string.IsNullOrEmpty(kill) && (!int.TryParse(kill, NumberStyles.None, CultureInfo.InvariantCulture, out killAt) || killAt < 1))
            throw new ArgumentException($"{KillVariable} must be a positive whole number, not '{kill}'.");
        if (!string.IsNullOrEmpty(journalPath))
            journal = new FileStream(journalPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        AtomicFile.Observer = Observe;
    }

    private static void Observe(string path, AtomicWriteStep step, ReadOnlySpan<byte> contents)
    {
        count++;
        if (journal is not null)
        {
            var line = $"{count.ToString(CultureInfo.InvariantCulture)} {step} {Path.GetFileName(path)} {Convert.ToHexString(SHA256.HashData(contents))}\n";
            journal.Write(System.Text.Encoding.UTF8.GetBytes(line));
            journal.Flush();
        }

        if (count == killAt)
            Process.GetCurrentProcess().Kill();
    }
}
