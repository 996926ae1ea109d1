using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;

namespace Haulroad.Engine;

/// <summary>What became of an attempt to read one of the game's files.</summary>
public enum StoredFileOutcome
{
    /// <summary>There is no file: the caller starts from defaults and may write one.</summary>
    Missing,

    /// <summary>The bytes were read and are valid UTF-8 (a leading byte-order mark removed).</summary>
    Loaded,

    /// <summary>
    /// The file can never be used as it is (not a regular file, too large, not UTF-8, or the caller's
    /// parser refused it): set it aside and start from defaults.
    /// </summary>
    Damaged,

    /// <summary>
    /// The file could not be read for a reason outside it (no access, an I/O error, a folder in its
    /// place): leave it alone, and do not write over it this run.
    /// </summary>
    Inaccessible,
}

/// <summary>The result of <see cref="StoredFile.Read"/>.</summary>
public readonly record struct StoredFileRead(StoredFileOutcome Outcome, byte[] Bytes, string Reason)
{
    /// <summary>The contents as text (only meaningful when <see cref="StoredFileOutcome.Loaded"/>).</summary>
    public string Text => Encoding.UTF8.GetString(Bytes);
}

/// <summary>
/// The one way the game reads a file of its own from disk: only regular files, never more than a
/// limit per kind of file, the text checked as UTF-8. The caller parses the bytes; a parse failure is
/// damage too, and <see cref="SetAside"/> moves a damaged file out of the way without losing it.
/// </summary>
public static class StoredFile
{
    /// <summary>
    /// The stored profile: a few dozen keys come to about 2 KB. A megabyte leaves room for any hand
    /// edit and keeps a runaway file from costing memory and seconds at every start.
    /// </summary>
    public const int ProfileMaxBytes = 1024 * 1024;

    /// <summary>The key bindings: a dozen actions with a few inputs each fit in 2 KB.</summary>
    public const int BindingsMaxBytes = 64 * 1024;

    /// <summary>The build settings: a handful of identifiers and numbers, well under 4 KB.</summary>
    public const int BuildSettingsMaxBytes = 64 * 1024;

    /// <summary>The reason given when a folder stands where the file belongs.</summary>
    public const string FolderInItsPlace = "a folder is in its place";

    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>Reads a whole file of at most <paramref name="maxBytes"/> bytes. Never throws for anything the disk does.</summary>
    public static StoredFileRead Read(string path, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);

        // Look before opening: opening a FIFO blocks until someone writes to it, and a device never ends.
        var type = FileType.Of(path, out var size, out var lookError);
        switch (type)
        {
            case FileType.Kind.Missing:
                return new(StoredFileOutcome.Missing, [], "");
            case FileType.Kind.Directory:
                return new(StoredFileOutcome.Inaccessible, [], FolderInItsPlace);
            case FileType.Kind.Other:
                return new(StoredFileOutcome.Damaged, [], "not a regular file");
            case FileType.Kind.Unknown:
                return new(StoredFileOutcome.Inaccessible, [], lookError);
        }

        if (size > maxBytes)
            return TooLarge(size, maxBytes);

        byte[] bytes;
        try
        {
            StorageFaults.Check(StorageFaults.Read, path);
            bytes = ReadBounded(path, maxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(StoredFileOutcome.Missing, [], "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(StoredFileOutcome.Inaccessible, [], StorageProblem.Describe(e, reading: true));
        }

        if (bytes.Length > maxBytes)
            return TooLarge(bytes.Length, maxBytes);

        var start = bytes.AsSpan().StartsWith(Bom) ? Bom.Length : 0;
        var text = bytes.AsSpan(start);
        if (!Utf8.IsValid(text))
            return new(StoredFileOutcome.Damaged, [], "not UTF-8 text");
        return new(StoredFileOutcome.Loaded, start == 0 ? bytes : text.ToArray(), "");
    }

    /// <summary>
    /// Renames a file that cannot be used to "name.damaged-N" beside it (the first free N) and returns
    /// the new path. Never opens the file and never deletes anything. Throws when it cannot be moved.
    /// </summary>
    public static string SetAside(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        for (var n = 1; ; n++)
        {
            var aside = $"{path}.damaged-{n.ToString(CultureInfo.InvariantCulture)}";
            if (File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null)
                continue;
            File.Move(path, aside, overwrite: false);
            return aside;
        }
    }

    /// <summary>A value from a file, cut short for a log line so a huge or hostile value cannot flood the log.</summary>
    public static string Quote(string? value, int maxChars = 40)
    {
        if (value is null)
            return "null";
        var sb = new StringBuilder(Math.Min(value.Length, maxChars) + 8);
        sb.Append('\'');
        foreach (var c in value.Length > maxChars ? value.AsSpan(0, maxChars) : value.AsSpan())
            sb.Append(char.IsControl(c) ? '?' : c);
        sb.Append(value.Length > maxChars ? "…'" : "'");
        return sb.ToString();
    }

    /// <summary>
    /// The size of a plain file at the path (0 when there is none), or -1 when something else is there:
    /// a link, a folder, a FIFO or a device. The check before a log is appended to, so the game never
    /// writes where a link points and never blocks on a FIFO.
    /// </summary>
    public static long PlainFileSize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return FileType.Of(path, out var size, out _, followLinks: false) switch
        {
            FileType.Kind.Missing => 0,
            FileType.Kind.Regular => size,
            _ => -1,
        };
    }

    private static StoredFileRead TooLarge(long size, int maxBytes) =>
        new(StoredFileOutcome.Damaged, [], $"{size.ToString(CultureInfo.InvariantCulture)} bytes, more than the {maxBytes.ToString(CultureInfo.InvariantCulture)} such a file may have");

    // The size seen before opening may be stale or wrong (procfs reports 0): read one byte past the
    // limit so an oversized file is recognised without reading all of it.
    private static byte[] ReadBounded(string path, int maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1, FileOptions.SequentialScan);
        var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(fs.CanSeek ? fs.Length + 1 : 4096, 1))];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                    break;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }

            var n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0)
                break;
            total += n;
        }

        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>The type of what a path names, following links, without opening it.</summary>
    internal static class FileType
    {
        public enum Kind
        {
            Missing,
            Regular,
            Directory,
            Other,
            Unknown,
        }

        public static Kind Of(string path, out long size, out string error, bool followLinks = true)
        {
            size = 0;
            error = "";
            if (OperatingSystem.IsLinux())
                return Linux(path, followLinks, out size, out error);

            // Elsewhere: .NET tells directories apart; the bounded read still stops at the limit.
            try
            {
                var info = new FileInfo(path);
                if (!followLinks && info.LinkTarget is not null)
                    return Kind.Other;
                if (Directory.Exists(path))
                    return Kind.Directory;
                if (!info.Exists)
                    return Kind.Missing;
                size = info.Length;
                return Kind.Regular;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = StorageProblem.Describe(e, reading: true);
                return Kind.Unknown;
            }
        }

        private const int AtFdCwd = -100;
        private const uint StatxType = 0x1;
        private const uint StatxSize = 0x200;
        private const int ModeOffset = 28;
        private const int SizeOffset = 40;
        private const int TypeMask = 0xF000;
        private const int TypeRegular = 0x8000;
        private const int TypeDirectory = 0x4000;
        private const int ENoEnt = 2;
        private const int ENotDir = 20;
        private const int EAcces = 13;

        private const int AtSymlinkNoFollow = 0x100;

        private static Kind Linux(string path, bool followLinks, out long size, out string error)
        {
            size = 0;
            error = "";
            // struct statx has the same layout on every Linux architecture, unlike struct stat.
            var buf = new byte[256];
            int rc;
            try
            {
                rc = statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxSize, buf);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return File.Exists(path) ? Kind.Regular : Directory.Exists(path) ? Kind.Directory : Kind.Missing;
            }

            if (rc != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno is ENoEnt or ENotDir)
                    return Kind.Missing;
                error = errno == EAcces ? "the game may not read it" : $"it cannot be looked at (error {errno.ToString(CultureInfo.InvariantCulture)})";
                return Kind.Unknown;
            }

            var mode = BitConverter.ToUInt16(buf, ModeOffset) & TypeMask;
            size = (long)BitConverter.ToUInt64(buf, SizeOffset);
            return mode switch
            {
                TypeRegular => Kind.Regular,
                TypeDirectory => Kind.Directory,
                _ => Kind.Other,
            };
        }

        [DllImport("libc.so.6", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
    }
}
