using System.Text.Json;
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
    /// <summary>Parses "A", "Left", "Space", "Mouse:Left", "Pad:RightFaceDown", "Pad:LeftX-", "Pad:RightTrigger+".</summary>
    public static Binding? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        text = text.Trim();
        if (text.StartsWith("Mouse:", StringComparison.OrdinalIgnoreCase))
            return Enum.TryParse<MouseButton>(text[6..], true, out var mb) && Enum.IsDefined(mb) ? new Binding(BindingKind.Mouse, (int)mb) : null;
        if (text.StartsWith("Pad:", StringComparison.OrdinalIgnoreCase))
        {
            var name = text[4..];
            if (name.Length > 1 && (name[^1] == '+' || name[^1] == '-'))
            {
                var sign = name[^1] == '+' ? 1 : -1;
                return Enum.TryParse<GamepadAxis>(name[..^1], true, out var axis) && Enum.IsDefined(axis) ? new Binding(BindingKind.PadAxis, (int)axis, sign) : null;
            }

            return Enum.TryParse<GamepadButton>(name, true, out var gb) && Enum.IsDefined(gb) && gb != GamepadButton.Unknown ? new Binding(BindingKind.PadButton, (int)gb) : null;
        }

        // Names only: a bare number would otherwise parse as any key code.
        if (char.IsAsciiDigit(text[0]) && text.Length > 1)
            return null;
        if (text.Length == 1 && char.IsAsciiDigit(text[0]))
            text = DigitName(text[0]);
        return Enum.TryParse<KeyboardKey>(text, true, out var key) && Enum.IsDefined(key) && key != KeyboardKey.Null ? new Binding(BindingKind.Key, (int)key) : null;
    }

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

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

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
    public static BindingTable Parse(string json, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        var t = Defaults();
        Dictionary<string, string[]>? raw;
        try
        {
            raw = JsonSerializer.Deserialize<Dictionary<string, string[]>>(json);
        }
        catch (JsonException e)
        {
            problems.Add($"cannot be read ({e.Message}); using the default bindings");
            return t;
        }

        if (raw is null)
        {
            problems.Add("is empty; using the default bindings");
            return t;
        }

        foreach (var (name, inputs) in raw)
        {
            if (!Enum.TryParse<BindAction>(name, true, out var action) || !Enum.IsDefined(action))
            {
                problems.Add($"unknown action '{name}' (known: {string.Join(", ", Enum.GetNames<BindAction>())})");
                continue;
            }

            var list = new List<Binding>();
            foreach (var input in inputs ?? [])
            {
                if (Binding.Parse(input) is { } b)
                    list.Add(b);
                else
                    problems.Add($"{name}: unknown input '{input}'");
            }

            t.Map[action] = list;
        }

        return t;
    }

    public string ToJson() => JsonSerializer.Serialize(
        Enum.GetValues<BindAction>().ToDictionary(a => a.ToString(), a => For(a).Select(b => b.ToString()).ToArray()), WriteOptions);

    /// <summary>Writes the table to bindings.json in the data folder: to a temporary file first, then renamed, so a crash never leaves half a file.</summary>
    public void Save(string dataDir)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, FileName);
        var temp = path + ".tmp";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using var w = new StreamWriter(f);
            w.Write(ToJson());
            w.Flush();
            f.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Loads the file in the data folder; writes the defaults there when there is none, so the player has something to edit.</summary>
    public static BindingTable Load(string? dataDir)
    {
        if (dataDir is null)
            return Defaults();
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (!File.Exists(path))
            {
                var d = Defaults();
                d.Save(dataDir);
                return d;
            }

            var problems = new List<string>();
            var t = Parse(File.ReadAllText(path), problems);
            foreach (var p in problems)
                Engine.Debug.LogWarning($"{path}: {p}");
            return t;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Debug.LogWarning($"Bindings file {path} cannot be used ({e.Message}); using the default bindings.");
            return Defaults();
        }
    }
}
