/*
 * Converts the stored settings between their in-memory dictionaries and the JSON bytes of the
 * profile file. Serialise turns a ProfileData into bytes and Write hands them to AtomicFile; in
 * the other direction bytes from StoredFile go through Parse, which opens the JSON and lets the
 * private Read check and copy each section. Content that breaks a rule surfaces as
 * InvalidDataException, which PrefStoreModule treats as damage and answers by setting the file
 * aside, so tightening a check here changes which players' files are still accepted. The rule of
 * one kind per key is checked only on reading; on writing it rests on the PrefStore setters, which
 * remove a key from the other two dictionaries.
 */
using System.Buffers;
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
/// Written through <see cref="AtomicFile"/>, read through <see cref="StoredFile"/>.
/// </summary>
internal static class ProfileFile
{
    /// <summary>
    /// Reading demands exactly this number, so raising it makes files written with the old one
    /// count as damaged unless Read learns to accept both.
    /// </summary>
    public const int Format = 1;

    /// <summary>
    /// JSON numbers cannot express these three values, so they are stored as strings. Matching is
    /// exact: "nan" is refused.
    /// </summary>
    private const string NaN = "NaN";
    private const string PositiveInfinity = "Infinity";
    private const string NegativeInfinity = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is for people to read, never embedded in HTML: keep non-ASCII text as it is.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Comments accepted here are not kept in ProfileData, so the next write of the profile drops
    /// them.
    /// </summary>
    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        // Someone may have edited the file by hand.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Sorted keys make equal contents give identical bytes. A key held in two dictionaries would
    /// be written twice, and Parse would then refuse the file.
    /// </summary>
    public static byte[] Serialise(ProfileData data)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        // The writer holds back output until it is flushed, which disposing does. The block must
        // therefore end before the final newline is added and the buffer is read.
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
                // WriteNumber throws for NaN and the infinities, so they are picked out first.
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

        // The elements are only valid while the document is open. Read copies numbers and strings
        // out of it, so the result outlives the disposal.
        using (doc)
        {
            try
            {
                return Read(doc.RootElement);
            }
            catch (InvalidOperationException e)
            {
                // A name or value that is not valid text, such as an escaped lone surrogate.
                throw new InvalidDataException($"holds text that cannot be read ({e.Message})", e);
            }
        }
    }

    /// <summary>
    /// Sections may come in any order or be absent: {} gives an empty ProfileData, and the format
    /// is compared where it appears. A section name that occurs twice adds to the same dictionary,
    /// with Claim catching repeated keys.
    /// </summary>
    private static ProfileData Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"the top level is {Describe(root.ValueKind)}, not an object");

        var data = new ProfileData();
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "format":
                    // The kind is tested first because TryGetInt32 throws on anything but a number
                    // instead of returning false.
                    if (section.Value.ValueKind != JsonValueKind.Number || !section.Value.TryGetInt32(out var format) || format != Format)
                        throw new InvalidDataException($"format {Quote(section.Value)} is not one this version reads ({Format})");
                    break;
                case "ints":
                    foreach (var p in Members(section))
                    {
                        // TryGetInt32 fails on a fraction or an overflow, so 1.5 and 2147483648
                        // are both refused rather than rounded or wrapped.
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i))
                            throw new InvalidDataException($"ints.{StoredFile.Quote(p.Name)} is {Quote(p.Value)}, not a 32-bit integer");
                        // Claim has to run before the value is stored, or it would find the key
                        // just added and report a duplicate.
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
                            throw new InvalidDataException($"strings.{StoredFile.Quote(p.Name)} is {Describe(p.Value.ValueKind)}, not a string");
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

    /// <summary>
    /// Reads the file through <see cref="StoredFile"/>; throws <see cref="InvalidDataException"/> when
    /// it is damaged and <see cref="IOException"/> when it cannot be read or is missing.
    /// </summary>
    public static ProfileData Read(string path)
    {
        var read = StoredFile.Read(path, StoredFile.ProfileMaxBytes);
        // FileNotFoundException is an IOException, so a caller that treats a missing file
        // differently must catch it first.
        return read.Outcome switch
        {
            StoredFileOutcome.Loaded => Parse(read.Bytes),
            StoredFileOutcome.Damaged => throw new InvalidDataException(read.Reason),
            StoredFileOutcome.Missing => throw new FileNotFoundException("No stored profile.", path),
            _ => throw new IOException(read.Reason),
        };
    }

    /// <summary>Replaces the file atomically with the given contents and makes it durable.</summary>
    public static void Write(string path, ProfileData data) => AtomicFile.Write(path, Serialise(data));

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
                _ => throw new InvalidDataException($"floats.{StoredFile.Quote(p.Name)} is {Quote(v)}, not a number"),
            };
        }

        // TryGetSingle can succeed with infinity for a number too large for a float, such as 1e39.
        // The finite check refuses it, leaving the string forms as the only way to store an
        // infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
            throw new InvalidDataException($"floats.{StoredFile.Quote(p.Name)} is {Quote(v)}, not a 32-bit float");
        return f;
    }

    /// <summary>
    /// The raw text keeps a string's own quotation marks, so a message can tell the text "5" from
    /// the number 5.
    /// </summary>
    private static string Quote(JsonElement v) => StoredFile.Quote(v.GetRawText());

    /// <summary>
    /// The kind check runs at the call, before the first member is read; "ints": null is refused
    /// here, not taken as empty.
    /// </summary>
    private static JsonElement.ObjectEnumerator Members(JsonProperty section)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"\"{section.Name}\" is {Describe(section.Value.ValueKind)}, not an object");
        return section.Value.EnumerateObject();
    }

    /// <summary>
    /// JSON text may repeat a name and the enumerator returns both, so without this check the later
    /// value would silently win. If ints holds a key that then turns up in floats, the message
    /// names both sections; a second time within ints, it says the key appears twice. It only
    /// checks: the caller stores the value.
    /// </summary>
    private static void Claim(ProfileData data, string key, string section)
    {
        var other = data.Ints.ContainsKey(key) ? "ints"
            : data.Floats.ContainsKey(key) ? "floats"
            : data.Strings.ContainsKey(key) ? "strings"
            : null;
        if (other is not null)
        {
            throw new InvalidDataException(other == section
                ? $"{section}.{StoredFile.Quote(key)} appears twice"
                : $"{StoredFile.Quote(key)} is stored both in {other} and in {section}");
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

    /// <summary>
    /// Ordinal order is the same under every culture, with "B" before "a", whereas a dictionary
    /// promises no order at all.
    /// </summary>
    private static List<string> Sorted(IEnumerable<string> keys)
    {
        var list = new List<string>(keys);
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
