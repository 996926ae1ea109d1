using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Haulroad.Engine;
using Raylib_cs;

namespace Haulroad.Desktop.Input;

/// <summary>What a binding drives. Steering is two half-axes so keys and sticks combine the same way.</summary>
internal enum BindAction
{
    SteerLeft,
    SteerRight,
    Throttle,
    Brake,
    Handbrake,
    Horn,
    Camera,
    Pause,
    Confirm,
    LiftUp,
    LiftDown,
}

internal enum BindingKind
{
    Key,
    Mouse,
    PadButton,
    PadAxis,
}

/// <summary>One physical input: a key, a mouse button, a gamepad button or one direction of a gamepad axis.</summary>
internal readonly record struct Binding(BindingKind Kind, int Code, int Sign = 1)
{
    /// <summary>
    /// Parses one input by its exact name, ignoring case: "A", "Left", "Space", "Mouse:Left",
    /// "Pad:RightFaceDown", "Pad:LeftX-", "Pad:RightTrigger+". Anything else, such as "H, B" or "65",
    /// is not an input.
    /// </summary>
    public static Binding? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        text = text.Trim();
        if (text.StartsWith("Mouse:", StringComparison.OrdinalIgnoreCase))
            return Names<MouseButton>.Find(text[6..]) is { } mb ? new Binding(BindingKind.Mouse, (int)mb) : null;
        if (text.StartsWith("Pad:", StringComparison.OrdinalIgnoreCase))
        {
            var name = text[4..];
            if (name.Length > 1 && (name[^1] == '+' || name[^1] == '-'))
            {
                var sign = name[^1] == '+' ? 1 : -1;
                return Names<GamepadAxis>.Find(name[..^1]) is { } axis ? new Binding(BindingKind.PadAxis, (int)axis, sign) : null;
            }

            return Names<GamepadButton>.Find(name) is { } gb && gb != GamepadButton.Unknown ? new Binding(BindingKind.PadButton, (int)gb) : null;
        }

        if (text.Length == 1 && char.IsAsciiDigit(text[0]))
            text = DigitName(text[0]);
        return Names<KeyboardKey>.Find(text) is { } key && key != KeyboardKey.Null ? new Binding(BindingKind.Key, (int)key) : null;
    }

    /// <summary>
    /// An enum's member names only. Enum.TryParse would also take numbers and comma lists, so "H, B"
    /// would quietly become the key whose code is H | B.
    /// </summary>
    private static class Names<T>
        where T : struct, Enum
    {
        private static readonly Dictionary<string, T> ByName = Enum.GetNames<T>().ToDictionary(n => n, Enum.Parse<T>, StringComparer.OrdinalIgnoreCase);

        public static T? Find(string name) => ByName.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>The action of that exact name, ignoring case.</summary>
    public static BindAction? ActionNamed(string name) => Names<BindAction>.Find(name);

    private static string DigitName(char d) => d switch
    {
        '0' => "Zero", '1' => "One", '2' => "Two", '3' => "Three", '4' => "Four",
        '5' => "Five", '6' => "Six", '7' => "Seven", '8' => "Eight", _ => "Nine",
    };

    public override string ToString() => Kind switch
    {
        BindingKind.Key => ((KeyboardKey)Code).ToString(),
        BindingKind.Mouse => "Mouse:" + (MouseButton)Code,
        BindingKind.PadButton => "Pad:" + (GamepadButton)Code,
        _ => "Pad:" + (GamepadAxis)Code + (Sign > 0 ? "+" : "-"),
    };
}

/// <summary>The player's bindings: each action with the inputs that drive it. Loaded from and saved to bindings.json.</summary>
internal sealed class BindingTable
{
    public const string FileName = "bindings.json";

    // Written for people to read and edit: "Pad:LeftX+" stays as it is, not "Pad:LeftX\u002B". The file is
    // never embedded in a web page, so the HTML-safe escaping of the default encoder buys nothing here.
    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // The file is for people to edit.
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public Dictionary<BindAction, List<Binding>> Map { get; } = [];

    public IReadOnlyList<Binding> For(BindAction a) => Map.TryGetValue(a, out var l) ? l : [];

    public static BindingTable Defaults()
    {
        var t = new BindingTable();
        void Set(BindAction a, params string[] names) => t.Map[a] = [.. names.Select(n => Binding.Parse(n)!.Value)];
        Set(BindAction.SteerLeft, "A", "Left", "Pad:LeftX-", "Pad:LeftFaceLeft");
        Set(BindAction.SteerRight, "D", "Right", "Pad:LeftX+", "Pad:LeftFaceRight");
        Set(BindAction.Throttle, "W", "Up", "Pad:RightTrigger+", "Pad:RightTrigger2");
        Set(BindAction.Brake, "S", "Down", "Pad:LeftTrigger+", "Pad:LeftTrigger2");
        Set(BindAction.Handbrake, "Space", "Pad:RightFaceRight");
        Set(BindAction.Horn, "H", "Pad:LeftThumb");
        Set(BindAction.Camera, "C", "Pad:RightFaceUp");
        Set(BindAction.Pause, "Escape", "P", "Pad:MiddleRight");
        Set(BindAction.Confirm, "Enter", "KpEnter", "Pad:RightFaceDown");
        Set(BindAction.LiftUp, "R", "PageUp", "Pad:RightTrigger1");
        Set(BindAction.LiftDown, "F", "PageDown", "Pad:LeftTrigger1");
        return t;
    }

    /// <summary>Reads a bindings file over the defaults. Problems are reported one line each; nothing in the file is lost or rewritten.</summary>
    public static BindingTable Parse(string json, List<string> problems) => Parse(json, problems, out _);

    /// <summary>
    /// Reads a bindings file over the defaults, strictly: each entry is one input by name; unknown
    /// actions, unknown inputs and repeated actions are reported once each; an action the file leaves
    /// without a usable input keeps its defaults, so no action is ever unreachable.
    /// <paramref name="damaged"/> is set when the file is not a JSON object at all.
    /// </summary>
    public static BindingTable Parse(string json, List<string> problems, out bool damaged)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(problems);
        var t = Defaults();
        damaged = false;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException e)
        {
            damaged = true;
            problems.Add($"cannot be read (not valid JSON: {e.Message}); using the default bindings");
            return t;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                damaged = true;
                problems.Add($"is {Describe(doc.RootElement.ValueKind)}, not an object of actions; using the default bindings");
                return t;
            }

            var seenActions = new HashSet<BindAction>();
            var reported = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (Binding.ActionNamed(entry.Name) is not { } action)
                {
                    if (reported.Add("action:" + entry.Name))
                        problems.Add($"unknown action {StoredFile.Quote(entry.Name)} (known: {string.Join(", ", Enum.GetNames<BindAction>())})");
                    continue;
                }

                if (!seenActions.Add(action))
                {
                    if (reported.Add("twice:" + action))
                        problems.Add($"{action} is given more than once; the first one is used");
                    continue;
                }

                var list = new List<Binding>();
                if (entry.Value.ValueKind == JsonValueKind.Array)
                {
                    foreach (var item in entry.Value.EnumerateArray())
                    {
                        if (item.ValueKind != JsonValueKind.String)
                        {
                            if (reported.Add($"kind:{action}:{item.ValueKind}"))
                                problems.Add($"{action}: {Describe(item.ValueKind)} is not an input name");
                            continue;
                        }

                        var text = item.GetString();
                        if (Binding.Parse(text) is { } b)
                        {
                            if (!list.Contains(b))
                                list.Add(b);
                        }
                        else if (reported.Add("input:" + text))
                        {
                            problems.Add($"{action}: unknown input {StoredFile.Quote(text)} (one key name per entry, such as \"A\", \"Space\" or \"Mouse:Left\")");
                        }
                    }
                }
                else if (entry.Value.ValueKind != JsonValueKind.Null)
                {
                    problems.Add($"{action} is {Describe(entry.Value.ValueKind)}, not a list of inputs; keeping its defaults");
                    continue;
                }

                if (list.Count == 0)
                {
                    problems.Add($"{action} has no usable input; keeping its defaults ({string.Join(", ", t.For(action))})");
                    continue;
                }

                t.Map[action] = list;
            }
        }

        return t;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    // Written by hand rather than by the serialiser: the serialiser's reflection is not there in a native build.
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, WriteOptions))
        {
            w.WriteStartObject();
            foreach (var action in Enum.GetValues<BindAction>())
            {
                w.WriteStartArray(action.ToString());
                foreach (var b in For(action))
                    w.WriteStringValue(b.ToString());
                w.WriteEndArray();
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Writes the table to bindings.json in the data folder through the atomic writer. Throws when the disk refuses.</summary>
    public void Save(string dataDir)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        AtomicFile.WriteText(Path.Combine(dataDir, FileName), ToJson());
    }

    /// <summary>
    /// Loads the file in the data folder. Writes the defaults there when there is none, so the player
    /// has something to edit; a file that is not a bindings file at all is set aside first. A file
    /// that cannot be read is left as it is.
    /// </summary>
    public static BindingTable Load(string? dataDir)
    {
        if (dataDir is null)
            return Defaults();
        var path = Path.Combine(dataDir, FileName);
        var read = StoredFile.Read(path, StoredFile.BindingsMaxBytes);
        switch (read.Outcome)
        {
            case StoredFileOutcome.Inaccessible:
                Debug.LogWarning($"Bindings file {path} cannot be read ({read.Reason}); it is left as it is. Using the default bindings.");
                return Defaults();
            case StoredFileOutcome.Loaded:
                var problems = new List<string>();
                var t = Parse(read.Text, problems, out var damaged);
                if (!damaged)
                {
                    foreach (var p in problems)
                        Debug.LogWarning($"{path}: {p}");
                    return t;
                }

                return Replace(dataDir, path, problems[0]);
            case StoredFileOutcome.Damaged:
                return Replace(dataDir, path, read.Reason);
            default:
                return WriteDefaults(dataDir, path);
        }
    }

    private static BindingTable Replace(string dataDir, string path, string reason)
    {
        try
        {
            var aside = StoredFile.SetAside(path);
            Debug.LogWarning($"Bindings file {path} is damaged ({reason}); set aside as {aside}. Using the default bindings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Bindings file {path} is damaged ({reason}) and cannot be set aside ({e.Message}); using the default bindings.");
            return Defaults();
        }

        return WriteDefaults(dataDir, path);
    }

    private static BindingTable WriteDefaults(string dataDir, string path)
    {
        var d = Defaults();
        try
        {
            d.Save(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Bindings file {path} cannot be written ({StorageProblem.Describe(e)}); using the default bindings.");
        }

        return d;
    }
}
