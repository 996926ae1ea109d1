/*
 * Covers three separate pieces: vetting and launching web addresses, reading and saving input
 * bindings, and shaping raw axis and audio values. The binding tests build up from single input
 * names, through whole tables parsed from JSON, to files loaded and saved in a temporary folder,
 * so a failure in name parsing is likely to show again in the later ones.
 */
using Haulroad.Desktop.Audio;
using Haulroad.Desktop.Input;
using Haulroad.Desktop.Platform;
using Haulroad.Engine;
using Xunit;

namespace Haulroad.Desktop.Tests;

/// <summary>
/// Check returns the normalised address, or null with a reason; StartInfo only builds the launch.
/// Open is called here with a refused address alone, so a passing run starts no browser.
/// </summary>
public sealed class UrlOpenerTests
{
    /// <summary>
    /// The expected value is the normalised form: spaces become %20, scheme and host turn
    /// lowercase, and a bare web host gains a trailing slash.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com/a b", "http://example.com/a%20b")]
    [InlineData("mailto:maker@example.com?subject=Hi", "mailto:maker@example.com?subject=Hi")]
    [InlineData("mailto:levels@haulroad.example?subject=ADD More Levels&body=ADD MORE LEVELS IN THIS GAME. I HAVE LIKED YOUR GAME", "mailto:levels@haulroad.example?subject=ADD%20More%20Levels&body=ADD%20MORE%20LEVELS%20IN%20THIS%20GAME.%20I%20HAVE%20LIKED%20YOUR%20GAME")]
    [InlineData("HTTPS://Example.com", "https://example.com/")]
    public void Web_and_mail_addresses_are_opened(string url, string handedOver) =>
        Assert.Equal(handedOver, UrlOpener.Check(url, out _));

    /// <summary>
    /// The cases include other schemes, text with no scheme at all ("--help" could be read as an
    /// option by the launched program), a line break inside the address and a missing host.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=x")]
    [InlineData("ftp://example.com")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData("https://example.com/\nrm -rf")]
    [InlineData("https:///nohost")]
    public void Anything_else_is_refused_with_a_reason(string url)
    {
        Assert.Null(UrlOpener.Check(url, out var reason));
        Assert.False(string.IsNullOrEmpty(reason));
    }

    [Fact]
    public void The_address_is_one_argument_and_no_shell_is_involved()
    {
        // To a shell, &, $( ) and ; would be syntax. Here they must arrive unchanged inside a
        // single ArgumentList entry.
        var psi = UrlOpener.StartInfo("https://example.com/?a=1&b=$(reboot);x");
        Assert.False(psi.UseShellExecute);
        Assert.Equal(["https://example.com/?a=1&b=$(reboot);x"], psi.ArgumentList);
        Assert.DoesNotContain(psi.FileName, new[] { "sh", "bash", "cmd.exe", "powershell" });
    }

    [Fact]
    public void A_refused_address_is_logged_and_not_opened()
    {
        var log = new CaptureLogSink();
        Debug.AddSink(log);
        try
        {
            Assert.False(UrlOpener.Open("file:///etc/passwd"));
            Assert.True(log.Contains("Address not opened: scheme 'file'"));
        }
        finally
        {
            // The sink is registered on the static Debug class, so it must come off even when an
            // assertion fails, or it would go on collecting other tests' messages.
            Debug.RemoveSink(log);
        }
    }
}

public sealed class BindingTests
{
    /// <summary>
    /// The kind is cast from a number, so reordering BindingKind breaks these cases. Sticks and
    /// triggers share kind 3, and their trailing sign is part of the name.
    /// </summary>
    [Theory]
    [InlineData("A", 0, "A")]
    [InlineData("space", 0, "Space")]
    [InlineData("7", 0, "Seven")]
    [InlineData("Mouse:Right", 1, "Mouse:Right")]
    [InlineData("pad:rightfacedown", 2, "Pad:RightFaceDown")]
    [InlineData("Pad:LeftX-", 3, "Pad:LeftX-")]
    [InlineData("Pad:RightTrigger+", 3, "Pad:RightTrigger+")]
    public void Inputs_parse_by_name(string text, int kind, string canonical)
    {
        var b = Binding.Parse(text);
        Assert.NotNull(b);
        Assert.Equal((BindingKind)kind, b.Value.Kind);
        Assert.Equal(canonical, b.Value.ToString());
        // The canonical text must parse back to an equal binding, or a saved table would not load
        // as the same one.
        Assert.Equal(b, Binding.Parse(canonical));
    }

    /// <summary>
    /// "65" must fail although "7" is a valid key name: Enum.TryParse on its own accepts any
    /// number. "Pad:LeftX" lacks the sign that picks a direction.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("NotAKey")]
    [InlineData("65")]
    [InlineData("Null")]
    [InlineData("Mouse:Nose")]
    [InlineData("Pad:LeftX")]
    [InlineData("Pad:Unknown")]
    public void Unknown_inputs_do_not_parse(string text) => Assert.Null(Binding.Parse(text));

    [Fact]
    public void The_defaults_are_the_usual_keys()
    {
        var t = BindingTable.Defaults();
        Assert.Contains("W", Names(t, BindAction.Throttle));
        Assert.Contains("Up", Names(t, BindAction.Throttle));
        Assert.Contains("A", Names(t, BindAction.SteerLeft));
        Assert.Contains("Right", Names(t, BindAction.SteerRight));
        Assert.Contains("S", Names(t, BindAction.Brake));
        Assert.Contains("Space", Names(t, BindAction.Handbrake));
        Assert.Contains("H", Names(t, BindAction.Horn));
        Assert.Contains("C", Names(t, BindAction.Camera));
        Assert.Contains("Escape", Names(t, BindAction.Pause));
        Assert.Contains("P", Names(t, BindAction.Pause));
        Assert.Contains("Enter", Names(t, BindAction.Confirm));
    }

    private static List<string> Names(BindingTable t, BindAction a) => [.. t.For(a).Select(b => b.ToString())];

    [Fact]
    public void A_file_overrides_the_actions_it_names_and_reports_what_it_cannot_use()
    {
        // One bad input costs only itself: "J" survives beside "Bogus", the unknown action "Fly"
        // is skipped, and Throttle, not named in the file, keeps its defaults.
        var problems = new List<string>();
        var t = BindingTable.Parse("""{ "Horn": ["J", "Bogus"], "Fly": ["F"] }""", problems);
        Assert.Equal(["J"], Names(t, BindAction.Horn));
        Assert.Equal(BindingTable.Defaults().For(BindAction.Throttle), t.For(BindAction.Throttle));
        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.Contains("'Bogus'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("'Fly'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Unlike a single unknown name, these spoil the whole file. The text "null" is valid JSON but
    /// holds no table, and 5 is not a list.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("""{ "Horn": 5 }""")]
    public void A_damaged_file_gives_the_defaults_and_one_message(string json)
    {
        var problems = new List<string>();
        var t = BindingTable.Parse(json, problems);
        Assert.Single(problems);
        Assert.Equal(BindingTable.Defaults().For(BindAction.Horn), t.For(BindAction.Horn));
    }

    [Fact]
    public void Loading_writes_the_defaults_for_the_player_and_sets_a_damaged_file_aside_byte_for_byte()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, BindingTable.FileName);
        BindingTable.Load(dir.Path);
        var written = BindingTable.Parse(File.ReadAllText(path), []);
        Assert.Equal(BindingTable.Defaults().ToJson(), written.ToJson());

        // The broken text must move to the numbered copy before the defaults take its place, so a
        // player's hand edits can be recovered.
        File.WriteAllText(path, "{ broken");
        BindingTable.Load(dir.Path);
        Assert.Equal("{ broken", File.ReadAllText(path + ".damaged-1"));
        Assert.Equal(BindingTable.Defaults().ToJson(), File.ReadAllText(path));
    }

    [Fact]
    public void A_changed_table_saved_by_a_menu_is_what_the_next_start_loads()
    {
        using var dir = new TempDir();
        var t = BindingTable.Defaults();
        t.Map[BindAction.Horn] = [Binding.Parse("K")!.Value, Binding.Parse("Pad:LeftThumb")!.Value];
        t.Save(dir.Path);
        Assert.Equal(["K", "Pad:LeftThumb"], Names(BindingTable.Load(dir.Path), BindAction.Horn));
        // A leftover temporary file would mean the save did not finish its replacement step.
        Assert.False(File.Exists(Path.Combine(dir.Path, BindingTable.FileName + ".tmp")));
    }

    /// <summary>
    /// A trigger rests at -1, so its range is shifted and halved: 0 gives (0 + 1) / 2 = 0.5. A
    /// stick counts only towards the given sign, and a small lean of 0.1 gives 0, as does NaN.
    /// </summary>
    [Theory]
    [InlineData(true, -1f, 1, 0f)]
    [InlineData(true, 1f, 1, 1f)]
    [InlineData(true, 0f, 1, 0.5f)]
    [InlineData(false, 0.1f, 1, 0f)]
    [InlineData(false, -1f, -1, 1f)]
    [InlineData(false, -1f, 1, 0f)]
    [InlineData(false, float.NaN, 1, 0f)]
    public void Triggers_and_sticks_map_to_zero_to_one(bool trigger, float raw, int sign, float expected) =>
        Assert.Equal(expected, InputRouter.ShapeAxis(trigger, raw, sign), 3);
}

public sealed class AudioConversionTests
{
    [Fact]
    public void Samples_become_16_bit_clipped_and_without_nan()
    {
        // The scale is 32767 both ways, so -1 gives -32767 and not -32768. For 0.5 the product
        // 16383.5 must round to 16384; truncating would give 16383.
        var pcm = AudioOutput.ToPcm16([0f, 1f, -1f, 2f, -3f, float.NaN, 0.5f]);
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 0, 16384 }, pcm);
    }
}
