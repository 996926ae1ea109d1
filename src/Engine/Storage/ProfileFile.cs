using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Haulroad.Engine;

/// <summary>The three kinds of stored values, one dictionary per kind; a key lives in at most one of them.</summary>
internal sealed class ProfileData
{
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// The profile on disk: indented JSON with one object per kind, e.g.
/// <c>{ "format": 1, "ints": { "ITTotalCoins": 500 }, "floats": { … }, "strings": { … } }</c>.
/// Writes go to a temporary file that is flushed to the device and then renamed over the old one,
/// so a crash at any moment leaves either the old or the new file.
/// </summary>
internal static class ProfileFile
{
    public const int Format = 1;

    private const string NaN = "NaN";
    private const string PositiveInfinity = "Infinity";
    private const string NegativeInfinity = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is for people to read, never embedded in HTML: keep non-ASCII text as it is.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        // Someone may have edited the file by hand.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static byte[] Serialise(ProfileData data)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);

            w.WriteStartObject("ints");
            foreach (var key in Sorted(data.Ints.Keys))
                w.WriteNumber(key, data.Ints[key]);
            w.WriteEndObject();

            w.WriteStartObject("floats");
            foreach (var key in Sorted(data.Floats.Keys))
            {
                var v = data.Floats[key];
                if (float.IsNaN(v))
                    w.WriteString(key, NaN);
                else if (float.IsPositiveInfinity(v))
                    w.WriteString(key, PositiveInfinity);
                else if (float.IsNegativeInfinity(v))
                    w.WriteString(key, NegativeInfinity);
                else
                    w.WriteNumber(key, v); // shortest text that reads back to the same float
            }

            w.WriteEndObject();

            w.WriteStartObject("strings");
            foreach (var key in Sorted(data.Strings.Keys))
                w.WriteString(key, data.Strings[key]);
            w.WriteEndObject();

            w.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Parses a profile; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static ProfileData Parse(ReadOnlyMemory<byte> bytes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, ReaderOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON ({e.Message})", e);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"the top level is {Describe(root.ValueKind)}, not an object");

            var data = new ProfileData();
            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "format":
                        if (section.Value.ValueKind != JsonValueKind.Number || !section.Value.TryGetInt32(out var format) || format != Format)
                            throw new InvalidDataException($"format {section.Value.GetRawText()} is not one this version reads ({Format})");
                        break;
                    case "ints":
                        foreach (var p in Members(section))
                        {
                            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i))
                                throw new InvalidDataException($"ints.{p.Name} is {p.Value.GetRawText()}, not a 32-bit integer");
                            Claim(data, p.Name, "ints");
                            data.Ints[p.Name] = i;
                        }

                        break;
                    case "floats":
                        foreach (var p in Members(section))
                        {
                            Claim(data, p.Name, "floats");
                            data.Floats[p.Name] = ReadFloat(p);
                        }

                        break;
                    case "strings":
                        foreach (var p in Members(section))
                        {
                            if (p.Value.ValueKind != JsonValueKind.String)
                                throw new InvalidDataException($"strings.{p.Name} is {Describe(p.Value.ValueKind)}, not a string");
                            Claim(data, p.Name, "strings");
                            data.Strings[p.Name] = p.Value.GetString()!;
                        }

                        break;
                    default:
                        // Unknown sections are left alone; they carry nothing this version reads.
                        break;
                }
            }

            return data;
        }
    }

    /// <summary>Reads the file; throws <see cref="InvalidDataException"/> or an I/O exception when it cannot be used.</summary>
    public static ProfileData Read(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>Replaces the file atomically with the given contents and makes it durable.</summary>
    public static void Write(string path, ProfileData data) => WriteAtomically(path, Serialise(data));

    public static void WriteAtomically(string path, byte[] contents)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(contents);
            fs.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
        SyncDirectory(dir);
    }

    /// <summary>
    /// Renames a file that cannot be used to "name.damaged-N" beside it (the first free N) and returns
    /// the new path. Throws when it cannot be moved.
    /// </summary>
    public static string SetAside(string path)
    {
        for (var n = 1; ; n++)
        {
            var aside = $"{path}.damaged-{n.ToString(CultureInfo.InvariantCulture)}";
            if (File.Exists(aside) || Directory.Exists(aside))
                continue;
            File.Move(path, aside, overwrite: false);
            return aside;
        }
    }

    private static float ReadFloat(JsonProperty p)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.String)
        {
            return v.GetString() switch
            {
                NaN => float.NaN,
                PositiveInfinity => float.PositiveInfinity,
                NegativeInfinity => float.NegativeInfinity,
                _ => throw new InvalidDataException($"floats.{p.Name} is {v.GetRawText()}, not a number"),
            };
        }

        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
            throw new InvalidDataException($"floats.{p.Name} is {v.GetRawText()}, not a 32-bit float");
        return f;
    }

    private static JsonElement.ObjectEnumerator Members(JsonProperty section)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"\"{section.Name}\" is {Describe(section.Value.ValueKind)}, not an object");
        return section.Value.EnumerateObject();
    }

    private static void Claim(ProfileData data, string key, string section)
    {
        var other = data.Ints.ContainsKey(key) ? "ints"
            : data.Floats.ContainsKey(key) ? "floats"
            : data.Strings.ContainsKey(key) ? "strings"
            : null;
        if (other is not null)
        {
            throw new InvalidDataException(other == section
                ? $"{section}.{key} appears twice"
                : $"\"{key}\" is stored both in {other} and in {section}");
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static List<string> Sorted(IEnumerable<string> keys)
    {
        var list = new List<string>(keys);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    // After a rename the directory entry itself must reach the device, or a power cut can bring back
    // the old file. .NET has no call for it; on Linux and macOS fsync on the directory does it.
    // Windows makes the replace durable through the rename itself.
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
