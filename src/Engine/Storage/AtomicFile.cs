using System.Runtime.InteropServices;
using System.Text;

namespace Haulroad.Engine;

/// <summary>
/// The one way the game writes a whole file: the contents go to a temporary file beside it, which is
/// flushed to the device and renamed over the old file, and then the folder itself is flushed. A
/// crash or a kill at any moment leaves either the old file or the new one, never a torn one.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Called at each step of every write (tools that check durability, such as the kill test, watch
    /// it). Set once at start-up, before anything is written.
    /// </summary>
    public static AtomicWriteObserver? Observer { get; set; }

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="contents"/>, creating its folder if needed.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the disk
    /// refuses (see <see cref="StorageProblem.Describe"/>); the old file is then untouched.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> contents)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        if (Directory.Exists(full))
            throw new IOException($"A folder is in the place of {full}.", StorageProblem.FolderInTheWay);

        var temp = full + ".tmp";
        try
        {
            StorageFaults.Check(StorageFaults.Write, full);
            using (var fs = CreateFresh(temp))
            {
                fs.Write(contents);
                fs.Flush(flushToDisk: true);
            }

            Observer?.Invoke(full, AtomicWriteStep.TemporaryFlushed, contents);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        Observer?.Invoke(full, AtomicWriteStep.Renamed, contents);
        SyncDirectory(dir);
        Observer?.Invoke(full, AtomicWriteStep.FolderFlushed, contents);
    }

    /// <summary>Writes text as UTF-8 without a byte-order mark, as <see cref="Write(string, ReadOnlySpan{byte})"/> does.</summary>
    public static void WriteText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Write(path, Utf8NoBom.GetBytes(text));
    }

    // CreateNew never follows a link left at the temporary name, so nothing is written outside the folder.
    private static FileStream CreateFresh(string temp)
    {
        try
        {
            return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (IOException) when (File.Exists(temp) || new FileInfo(temp).LinkTarget is not null)
        {
            // A leftover of a run that was killed mid-write: it was never the real file.
            File.Delete(temp);
            return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
    }

    private static void TryDelete(string temp)
    {
        try
        {
            if (File.Exists(temp))
                File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write clears it.
        }
    }

    // After a rename the folder entry itself must reach the device, or a power cut can bring back the
    // old file. .NET has no call for it; on Linux and macOS fsync on the folder does it. Windows makes
    // the replace durable through the rename itself.
    private static void SyncDirectory(string dir)
    {
        try
        {
            if (OperatingSystem.IsLinux())
                LinuxLibc.SyncPath(dir);
            else if (OperatingSystem.IsMacOS())
                MacLibc.SyncPath(dir);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Best effort: the file itself is already flushed.
        }
    }

    private static class LinuxLibc
    {
        private const string Lib = "libc.so.6";

        public static void SyncPath(string path)
        {
            var fd = open(path, 0);
            if (fd < 0)
                return;
            _ = fsync(fd);
            _ = close(fd);
        }

        [DllImport(Lib, SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport(Lib, SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern int fsync(int fd);

        [DllImport(Lib, SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern int close(int fd);
    }

    private static class MacLibc
    {
        private const string Lib = "libSystem.dylib";

        public static void SyncPath(string path)
        {
            var fd = open(path, 0);
            if (fd < 0)
                return;
            _ = fsync(fd);
            _ = close(fd);
        }

        [DllImport(Lib, SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport(Lib, SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern int fsync(int fd);

        [DllImport(Lib, SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern int close(int fd);
    }
}

/// <summary>The steps of an atomic write, in order.</summary>
public enum AtomicWriteStep
{
    /// <summary>The new contents are on the device under the temporary name; the old file is untouched.</summary>
    TemporaryFlushed,

    /// <summary>The new file has replaced the old one.</summary>
    Renamed,

    /// <summary>The replacement is durable.</summary>
    FolderFlushed,
}

/// <summary>Sees one step of an atomic write of <paramref name="contents"/> to <paramref name="path"/>.</summary>
public delegate void AtomicWriteObserver(string path, AtomicWriteStep step, ReadOnlySpan<byte> contents);

/// <summary>Disk failures made on purpose, for tests of what the player sees when the disk refuses.</summary>
internal static class StorageFaults
{
    /// <summary>Given the path about to be read, returns the exception the read should fail with, or null.</summary>
    public static Func<string, Exception?>? Read { get; set; }

    /// <summary>Given the path about to be written, returns the exception the write should fail with, or null.</summary>
    public static Func<string, Exception?>? Write { get; set; }

    public static void Check(Func<string, Exception?>? fault, string path)
    {
        if (fault?.Invoke(path) is { } e)
            throw e;
    }
}

/// <summary>Says in a player's words why the disk refused a read or a write.</summary>
public static class StorageProblem
{
    /// <summary>The error code this game gives a write refused because a folder stands where the file belongs.</summary>
    public const int FolderInTheWay = 21;

    private const int ENoSpc = 28;
    private const int EDQuot = 122;
    private const int ERoFs = 30;
    private const int EIsDir = 21;
    private const int WinDiskFull = unchecked((int)0x80070070);
    private const int WinHandleDiskFull = unchecked((int)0x80070027);
    private const int WinWriteProtect = unchecked((int)0x80070013);

    /// <summary>"the disk is full", "the disk is read-only", "the game may not write to its folder", …</summary>
    public static string Describe(Exception e, bool reading = false)
    {
        ArgumentNullException.ThrowIfNull(e);
        return e switch
        {
            UnauthorizedAccessException => reading ? "the game may not read it" : "the game may not write to its folder",
            DirectoryNotFoundException => "the save folder cannot be made",
            IOException { HResult: ENoSpc or EDQuot or WinDiskFull or WinHandleDiskFull } => "the disk is full",
            IOException { HResult: ERoFs or WinWriteProtect } => "the disk is read-only",
            IOException { HResult: EIsDir } => "a folder is in the way",
            _ => reading ? $"it cannot be read ({e.Message})" : $"it cannot be written ({e.Message})",
        };
    }
}
