using System.Globalization;
using System.Text;
using Haulroad.Game.Platform;

namespace Haulroad.Desktop;

/// <summary>What the command line asked for. Add a property here and a row in <see cref="CommandLine.Options"/> for a new option.</summary>
internal sealed class DesktopOptions
{
    public string? DataDir { get; set; }

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Fullscreen { get; set; }

    public int? Quality { get; set; }

    public string? Scene { get; set; }

    public string? ScreenshotPath { get; set; }

    public float ScreenshotAt { get; set; } = 1f;

    public float? ExitAfter { get; set; }

    public bool Headless { get; set; }

    public string? FontPath { get; set; }

    public int Msaa { get; set; }

    public float RenderScale { get; set; } = 1f;

    public bool Bench { get; set; }

    public bool BenchSplit { get; set; }

    /// <summary>With <c>--bench</c>: also the renderer without its HUD and without its particles, to show what each costs.</summary>
    public bool BenchParts { get; set; }

    /// <summary>With <c>--bench --level N</c>: only the warm reloads are timed.</summary>
    public bool BenchReloads { get; set; }

    /// <summary>Steps the game by exactly 1/60 s per drawn frame, so two runs draw the same frames.</summary>
    public bool FixedStep { get; set; }

    public int BenchFrames { get; set; } = 300;

    /// <summary>Prints a marker line once the first frame is on screen (start-up measurements).</summary>
    public bool ReportFirstFrame { get; set; }

    /// <summary>Prints frame-time and allocation figures of the run when it ends.</summary>
    public bool Stats { get; set; }

    public bool Help { get; set; }

    /// <summary>Start straight in the play scene at this level (stored as the selected level).</summary>
    public int? Level { get; set; }

    /// <summary>The mode stored with <see cref="Level"/> (1 when not given).</summary>
    public int? Mode { get; set; }

    /// <summary>The cross-promotion feed address for this run, over the build's live feed.</summary>
    public string? CrossPromotionFeed { get; set; }

    /// <summary>Seeded random play through every scene (<c>--monkey</c>).</summary>
    public int? MonkeySeed { get; set; }

    /// <summary>With the monkey: only this one kind of action, at a high rate (finding what makes memory grow).</summary>
    public string? MonkeyFocus { get; set; }

    /// <summary>The automated driver plays the level.</summary>
    public bool Autoplay { get; set; }

    /// <summary>Game seconds an autoplay run may take before it ends with exit code 3.</summary>
    public float AutoplayBudget { get; set; } = 900f;

    /// <summary>With <see cref="Autoplay"/>: drive into the nearest zone with this tag instead of along the route.</summary>
    public string? AutoplayInto { get; set; }

    /// <summary>Folder for the autoplay screenshots (fly-by, outcome panel); the windowed run ends after them.</summary>
    public string? AutoplayShots { get; set; }

    /// <summary>Folder for a frame every <see cref="ShotsEvery"/> seconds of game time (contact sheets of a run).</summary>
    public string? ShotsDir { get; set; }

    /// <summary>Game seconds between two periodic frames.</summary>
    public float ShotsEvery { get; set; } = 1f;

    /// <summary>Buttons to press by name at given game times, as a click would (screenshots of menus and panels).</summary>
    public List<(string Button, float At)> Presses { get; } = [];
}

/// <summary>The outcome of parsing: options, or an error to print with the usage (exit code 2).</summary>
internal sealed record CommandLineResult(DesktopOptions Options, string? Error)
{
    public bool Ok => Error is null;
}

/// <summary>
/// A table-driven parser: each option is one row (name, value name, help, how it applies).
/// Options take their value as the next argument or after '=' (--quality=2).
/// </summary>
internal static class CommandLine
{
    internal sealed record Option(string Name, string? ValueName, string Help, Func<DesktopOptions, string, string?> Apply);

    internal static readonly List<Option> Options =
    [
        Flag("--help", "print this help and exit", o => o.Help = true),
        Value("--data-dir", "DIR", "the player's data folder (default: the per-user data folder)", (o, v) => Text(v, s => o.DataDir = s)),
        Value("--width", "PX", "window width (default 1280)", (o, v) => Int(v, 160, 16384, i => o.Width = i)),
        Value("--height", "PX", "window height (default 720)", (o, v) => Int(v, 120, 16384, i => o.Height = i)),
        Flag("--fullscreen", "start in borderless fullscreen (F11 toggles)", o => o.Fullscreen = true),
        Value("--quality", "N", "graphics quality 0 (low) to 3 (ultra) for this run (the saved setting is left alone)", (o, v) => Int(v, 0, 3, i => o.Quality = i)),
        Value("--scene", "NAME", "start in this scene (default: the first of the build list)", (o, v) => Text(v, s => o.Scene = s)),
        Value("--screenshot", "PATH", "save a PNG of the frame at --screenshot-at", (o, v) => Text(v, s => o.ScreenshotPath = s)),
        Value("--screenshot-at", "SECONDS", "when to take the screenshot (default 1)", (o, v) => Float(v, 0f, 86400f, f => o.ScreenshotAt = f)),
        Value("--exit-after", "SECONDS", "quit after this much game time", (o, v) => Float(v, 0f, 1e7f, f => o.ExitAfter = f)),
        Flag("--headless", "no window: run the engine at a fixed 1/60 s step as fast as it goes", o => o.Headless = true),
        Value("--font", "PATH", "a TrueType font for the UI (default: a system sans font)", (o, v) => Text(v, s => o.FontPath = s)),
        Value("--msaa", "0|4", "multisample anti-aliasing (default 0: off; costly in software rendering)", (o, v) => v is "0" or "4" ? Int(v, 0, 4, i => o.Msaa = i) : "must be 0 or 4"),
        Value("--render-scale", "S", "3D resolution scale 0.25 to 1 (default 1)", (o, v) => Float(v, 0.25f, 1f, f => o.RenderScale = f)),
        Flag("--bench", "run the rendered-frame benchmark and print its figures", o => o.Bench = true),
        Flag("--bench-reloads", "with --bench --level N: time only the warm reloads of the play scene (no frame passes, no start-up runs)", o => o.BenchReloads = true),
        Flag("--bench-parts", "with --bench: also time the renderer without the HUD, without particles, and handing its 3D to the GL only at the end, in the same run", o => o.BenchParts = true),
        Flag("--bench-split", "with --bench: wait for the GPU after each pass to split the frame into shadow pass, 3D, UI and present (slower; for profiling)", o => o.BenchSplit = true),
        Value("--bench-frames", "N", "frames per benchmark pass (default 300)", (o, v) => Int(v, 10, 100000, i => o.BenchFrames = i)),
        Value("--level", "N", "start in the play scene at level N (1 to 15)", (o, v) => Int(v, 1, 15, i => o.Level = i)),
        Value("--mode", "M", "the mode to play --level in (default 1)", (o, v) => Int(v, 0, 99, i => o.Mode = i)),
        Value("--cp-feed", "URL", "the cross-promotion feed address for this run (https only)", (o, v) => CrossPromotionSettings.IsHttpsUrl(v) ? Text(v, s => o.CrossPromotionFeed = s) : "must be an https address"),
        Flag("--autoplay", "the automated driver plays; with --headless exit 0 on completion, 1 on failure, 3 past the budget", o => o.Autoplay = true),
        Value("--autoplay-budget", "SECONDS", "game time an autoplay run may take (default 900)", (o, v) => Float(v, 1f, 1e6f, f => o.AutoplayBudget = f)),
        Value("--autoplay-into", "TAG", "with --autoplay: drive into the nearest zone with this tag (Water) instead of along the route", (o, v) => Text(v, s => o.AutoplayInto = s)),
        Value("--autoplay-shots", "DIR", "with --autoplay in a window: save flyby.png and complete.png or fail.png there, then exit", (o, v) => Text(v, s => o.AutoplayShots = s)),
        Value("--shots-dir", "DIR", "save a frame every --shots-every seconds there (frame-0001.png, ...)", (o, v) => Text(v, s => o.ShotsDir = s)),
        Value("--shots-every", "SECONDS", "game seconds between two --shots-dir frames (default 1)", (o, v) => Float(v, 0.1f, 3600f, f => o.ShotsEvery = f)),
        Value("--press", "NAME@SECONDS", "press the button of that name at that game time, as a click would (repeatable)", (o, v) => Press(o, v)),
        Value("--monkey", "SEED", "seeded random play through every scene in a window (end it with --exit-after); exit 4 if anything broke", (o, v) => Int(v, 0, int.MaxValue, i => o.MonkeySeed = i)),
        Value("--monkey-focus", "KIND", "with --monkey, for development: only one kind of action, quickly (" + string.Join(", ", Monkey.FocusKinds) + ")", (o, v) => Monkey.FocusKinds.Contains(v) ? Text(v, s => o.MonkeyFocus = s) : "must be one of " + string.Join(", ", Monkey.FocusKinds)),
        Flag("--fixed-step", "in a window: step the game 1/60 s per drawn frame whatever the frame took, so two runs draw the same frames (screenshots to compare)", o => o.FixedStep = true),
        Flag("--stats", "print frame times (median, p99) and managed allocation per frame at the end", o => o.Stats = true),
        Flag("--report-first-frame", "print \"first-frame\" once the first frame is presented", o => o.ReportFirstFrame = true),
    ];

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            var opt = Options.Find(x => x.Name == arg);
            if (opt is null)
                return new CommandLineResult(o, $"unknown option '{args[i]}'");
            string value;
            if (opt.ValueName is null)
            {
                if (inline is not null)
                    return new CommandLineResult(o, $"{opt.Name} takes no value");
                value = "";
            }
            else if (inline is not null)
            {
                value = inline;
            }
            else if (i + 1 < args.Count)
            {
                value = args[++i];
            }
            else
            {
                return new CommandLineResult(o, $"{opt.Name} needs a value ({opt.ValueName})");
            }

            var error = opt.Apply(o, value);
            if (error is not null)
                return new CommandLineResult(o, $"{opt.Name} {value}: {error}");
        }

        if (o.Mode is not null && o.Level is null)
            return new CommandLineResult(o, "--mode needs --level");
        if (o.Level is not null && o.Scene is not null)
            return new CommandLineResult(o, "--level starts the play scene; it cannot be used with --scene");
        if (!o.Autoplay && o.AutoplayInto is not null)
            return new CommandLineResult(o, "--autoplay-into needs --autoplay");
        if (!o.Autoplay && o.AutoplayShots is not null)
            return new CommandLineResult(o, "--autoplay-shots needs --autoplay");
        if (o.Headless && o.AutoplayShots is not null)
            return new CommandLineResult(o, "--autoplay-shots needs a window; it cannot be used with --headless");
        if (o.Headless && o.ShotsDir is not null)
            return new CommandLineResult(o, "--shots-dir needs a window; it cannot be used with --headless");
        if (o.Headless && o.ScreenshotPath is not null)
            return new CommandLineResult(o, "--screenshot needs a window; it cannot be used with --headless");
        return new CommandLineResult(o, null);
    }

    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: Haulroad.Desktop [options]");
        sb.AppendLine();
        sb.AppendLine("Options:");
        foreach (var opt in Options)
        {
            var left = opt.ValueName is null ? opt.Name : $"{opt.Name} {opt.ValueName}";
            sb.Append("  ").Append(left.PadRight(28)).AppendLine(opt.Help);
        }

        return sb.ToString();
    }

    private static Option Flag(string name, string help, Action<DesktopOptions> set) =>
        new(name, null, help, (o, _) =>
        {
            set(o);
            return null;
        });

    private static Option Value(string name, string valueName, string help, Func<DesktopOptions, string, string?> apply) =>
        new(name, valueName, help, apply);

    private static string? Press(DesktopOptions o, string v)
    {
        var at = v.LastIndexOf('@');
        if (at <= 0 || !float.TryParse(v[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !float.IsFinite(seconds) || seconds < 0f)
            return "must be a button name, '@' and game seconds, like PlayButton@12";
        o.Presses.Add((v[..at], seconds));
        return null;
    }

    private static string? Text(string v, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(v))
            return "must not be empty";
        set(v);
        return null;
    }

    private static string? Int(string v, int min, int max, Action<int> set)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
            return "not a whole number";
        if (i < min || i > max)
            return $"must be between {min} and {max}";
        set(i);
        return null;
    }

    private static string? Float(string v, float min, float max, Action<float> set)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
            return "not a number";
        if (f < min || f > max)
            return $"must be between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}";
        set(f);
        return null;
    }
}
