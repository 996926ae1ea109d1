/*
 * Feeds damaged, odd and valid bindings to BindingTable, first as JSON text through Parse and then
 * as real file-system entries through Load. Whatever the input, each action must end with at least
 * one usable input. Parse reports what it could not use in a list of problems, while Load must
 * also return in time and move an unusable file aside, leaving fresh defaults in its place. Tables
 * are compared through their text, so the order of inputs counts too.
 */
using System.Runtime.InteropServices;
using System.Text;
using Haulroad.Desktop.Input;
using Haulroad.Engine;
using Xunit;

namespace Haulroad.Desktop.Tests;

/// <summary>What a hand-edited or damaged bindings file does to the controls: never a lost action, never a silent misreading.</summary>
public sealed class BindingsFileTests
{
    /// <summary>
    /// Several rows guard against the leniency of .NET enum parsing, which accepts numbers and
    /// comma-separated names: "65", "H, B" and the action "0" must be refused, not turned into some
    /// key or action. An action left with no usable input falls back to its defaults, so ["Bogus"]
    /// for Pause gives "Escape P Pad:MiddleRight", while ["Bogus", "J", "Bogus"] for Horn keeps
    /// just J and reports Bogus once. When a name comes twice, in whatever case, the first entry
    /// wins.
    /// </summary>
    public static TheoryData<string, string, string, string?> Entries => new()
    {
        // json, action, the inputs it ends with, a fragment of a problem reported exactly once (null: no problems)
        { """{ "Horn": ["H, B"] }""", "Horn", "H Pad:LeftThumb", "'H, B'" },
        { """{ "Horn": ["J", "K"] }""", "Horn", "J K", null },
        { """{ "Pause": null }""", "Pause", "Escape P Pad:MiddleRight", "no usable input" },
        { """{ "Pause": [] }""", "Pause", "Escape P Pad:MiddleRight", "no usable input" },
        { """{ "Pause": ["Bogus"] }""", "Pause", "Escape P Pad:MiddleRight", "'Bogus'" },
        { """{ "Horn": ["J"], "horn": ["K"] }""", "Horn", "J", "more than once" },
        { """{ "Horn": ["Bogus", "J", "Bogus"] }""", "Horn", "J", "'Bogus'" },
        { """{ "Horn": [5, "J"] }""", "Horn", "J", "a number" },
        { """{ "Horn": ["J", "J"] }""", "Horn", "J", null },
        { """{ "Horn": ["65"] }""", "Horn", "H Pad:LeftThumb", "'65'" },
        { """{ "Horn": ["Mouse:Left, Right"] }""", "Horn", "H Pad:LeftThumb", "'Mouse:Left, Right'" },
        { """{ "Horn": "J" }""", "Horn", "H Pad:LeftThumb", "not a list" },
        { """{ "0": ["J"] }""", "Horn", "H Pad:LeftThumb", "unknown action '0'" },
        { """{ "Horn, Pause": ["J"] }""", "Pause", "Escape P Pad:MiddleRight", "unknown action" },
        { "{ // edited\n \"Horn\": [\"J\",], }", "Horn", "J", null },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_entry_is_one_input_and_every_problem_is_reported_once(string json, string action, string inputs, string? problem)
    {
        var problems = new List<string>();
        var t = BindingTable.Parse(json, problems, out var damaged);

        // A bad entry is a problem but not damage: that flag must stay false for JSON that can be
        // read, even when it holds unknown names or wrong types.
        Assert.False(damaged);
        Assert.Equal(inputs, string.Join(' ', t.For(Enum.Parse<BindAction>(action))));
        if (problem is null)
            Assert.Empty(problems);
        else
            Assert.Single(problems, p => p.Contains(problem, StringComparison.Ordinal));
        // Assert.Single only counts messages holding the fragment; this also rules out repeats
        // among the others.
        Assert.Equal(problems.Count, problems.Distinct().Count());
        // No action is ever left without an input.
        Assert.All(Enum.GetValues<BindAction>(), a => Assert.NotEmpty(t.For(a)));
    }

    [Fact]
    public void The_file_is_written_plainly_and_a_file_with_escapes_still_loads()
    {
        var json = BindingTable.Defaults().ToJson();
        Assert.Contains("\"Pad:LeftX+\"", json, StringComparison.Ordinal);
        Assert.DoesNotContain("\\u", json, StringComparison.Ordinal);
        var problems = new List<string>();
        var back = BindingTable.Parse(json, problems);
        Assert.Empty(problems);
        Assert.All(Enum.GetValues<BindAction>(), a => Assert.Equal(BindingTable.Defaults().For(a), back.For(a)));

        // Files written before keep loading: the escape is the same text to a JSON reader.
        var old = BindingTable.Parse("""{ "SteerRight": ["D", "Pad:LeftX\u002B"] }""", problems);
        // The same list served both parses, so it being empty here clears the second one as well.
        Assert.Empty(problems);
        Assert.Equal("D Pad:LeftX+", string.Join(' ', old.For(BindAction.SteerRight)));
    }

    [Fact]
    public void A_huge_bad_value_is_quoted_short()
    {
        // The value is 100,000 characters long and a message must stay under 300, so a message may
        // quote only a piece of it.
        var problems = new List<string>();
        BindingTable.Parse("{ \"Horn\": [\"" + new string('x', 100_000) + "\"] }", problems);
        Assert.All(problems, p => Assert.True(p.Length < 300, p));
    }

    /// <summary>
    /// What Load is expected to do with the entry it finds at the path of the bindings file.
    /// </summary>
    public enum Outcome
    {
        /// <summary>
        /// The content is used, or the defaults when there is no file, and nothing is moved.
        /// </summary>
        Loads,
        /// <summary>
        /// The entry is renamed with the suffix .damaged-1 and a new file with the defaults takes
        /// its place.
        /// </summary>
        SetAside,
        /// <summary>
        /// The defaults apply in memory only, and the entry stays where it is.
        /// </summary>
        LeftAlone,
    }

    public static TheoryData<string, Outcome> Files => new()
    {
        { "missing", Outcome.Loads },
        { "byte-order mark", Outcome.Loads },
        { "not JSON", Outcome.SetAside },
        { "not an object", Outcome.SetAside },
        { "invalid UTF-8", Outcome.SetAside },
        { "larger than a bindings file may be", Outcome.SetAside },
        { "a FIFO", Outcome.SetAside },
        { "a link to /dev/zero", Outcome.SetAside },
        { "a folder", Outcome.LeftAlone },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public async Task A_bindings_file_that_cannot_be_used_never_stops_the_game(string what, Outcome expected)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, BindingTable.FileName);
        // Null means there are no bytes to write: the entry is missing or is made by a special
        // call below. 0xFF occurs nowhere in valid UTF-8, so it breaks the text inside a string
        // that is otherwise well formed. In the oversized case the run of x alone has the
        // permitted length, and the JSON around it pushes the file over the limit.
        var bytes = what switch
        {
            "byte-order mark" => [0xEF, 0xBB, 0xBF, .. "{ \"Horn\": [\"J\"] }"u8],
            "not JSON" => "{ \"Horn\": [\"J\""u8.ToArray(),
            "not an object" => "[\"J\"]"u8.ToArray(),
            "invalid UTF-8" => [.. "{ \"Horn\": [\"J"u8, 0xFF, .. "\"] }"u8],
            "larger than a bindings file may be" => Encoding.UTF8.GetBytes("{ \"Horn\": [\"" + new string('x', StoredFile.BindingsMaxBytes) + "\"] }"),
            _ => null,
        };
        // The case "missing" matches no branch, so the folder stays empty. The mode 0x1B6 is octal
        // 666, read and write for all, before the umask is applied.
        if (bytes is not null)
            File.WriteAllBytes(path, bytes);
        else if (what == "a FIFO")
            Assert.Equal(0, mkfifo(path, 0x1B6));
        else if (what == "a link to /dev/zero")
            File.CreateSymbolicLink(path, "/dev/zero");
        else if (what == "a folder")
            Directory.CreateDirectory(path);

        // Opening a FIFO that has no writer can block for good, and /dev/zero never ends. Loading
        // on another thread with a 20 s limit turns such a hang into a failed test instead of a
        // stuck run.
        var t = await Task.Run(() => BindingTable.Load(dir.Path)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.All(Enum.GetValues<BindAction>(), a => Assert.NotEmpty(t.For(a)));
        switch (expected)
        {
            case Outcome.Loads:
                Assert.Equal(what == "missing" ? "H Pad:LeftThumb" : "J", string.Join(' ', t.For(BindAction.Horn)));
                Assert.False(Path.Exists(path + ".damaged-1"));
                break;
            case Outcome.SetAside:
                Assert.Equal(BindingTable.Defaults().ToJson(), t.ToJson());
                // LinkTarget is read from the link itself, so the moved link is recognised without
                // opening what it points to.
                Assert.True(Path.Exists(path + ".damaged-1") || new FileInfo(path + ".damaged-1").LinkTarget is not null, what);
                // What the player wrote must survive byte for byte. The FIFO and the link are left
                // out, as reading them back could block or never end.
                if (bytes is not null)
                    Assert.Equal(bytes, File.ReadAllBytes(path + ".damaged-1"));
                // A fresh file with the defaults is there for the player to edit.
                Assert.Equal(BindingTable.Defaults().ToJson(), File.ReadAllText(path));
                break;
            case Outcome.LeftAlone:
                Assert.Equal(BindingTable.Defaults().ToJson(), t.ToJson());
                // A folder occupies the path, so no file with defaults can be written there.
                Assert.True(Directory.Exists(path));
                Assert.False(Path.Exists(path + ".damaged-1"));
                break;
        }
    }

    /// <summary>
    /// Creates a named pipe and returns 0 on success. The library is bound at the first call, so
    /// only the FIFO case depends on libc.so.6 being present.
    /// </summary>
    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
