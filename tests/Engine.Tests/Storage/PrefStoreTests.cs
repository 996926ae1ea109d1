/*
 * Checks that preferences survive restarts, bad files and failed writes. PrefStore keeps values in
 * memory and writes them at the end of a frame, on Save and at shutdown, while ProfileFile turns
 * them into JSON and back. Most tests boot, set values, restart and read again, and some plant a
 * file before booting or read the disk directly. Expected defaults differ from the stored values,
 * so a lost value shows.
 */
using System.Text;
using Xunit;

namespace Haulroad.Engine.Tests.Storage;

public sealed class PrefStoreTests : ProfileTest
{
    [Fact]
    public void ValuesSurviveARestartWithoutAnExplicitSave()
    {
        Boot();
        PrefStore.SetInt("ITTotalCoins", 1250);
        PrefStore.SetInt("Negative", int.MinValue);
        PrefStore.SetFloat("ITCurrentBGVolume", 0.03f);
        PrefStore.SetString("IsAdRemoved", "No");
        PrefStore.SetString("Text", "Grüße \"quoted\" \\ back\nslash 🚚");
        // One frame without Save, so that only the end-of-frame write can have put the file there.
        Runtime.Step(1f / 60f);

        // The end of the frame already put the values on disk, before any shutdown.
        var onDisk = ProfileFile.Read(ProfilePath);
        Assert.Equal(1250, onDisk.Ints["ITTotalCoins"]);

        Restart();
        Assert.Equal(1250, PrefStore.GetInt("ITTotalCoins"));
        Assert.Equal(int.MinValue, PrefStore.GetInt("Negative"));
        Assert.Equal(0.03f, PrefStore.GetFloat("ITCurrentBGVolume"));
        Assert.Equal("No", PrefStore.GetString("IsAdRemoved"));
        Assert.Equal("Grüße \"quoted\" \\ back\nslash 🚚", PrefStore.GetString("Text"));
        Assert.True(PrefStore.HasKey("ITTotalCoins"));
        Assert.False(PrefStore.HasKey("Missing"));
    }

    [Fact]
    public void SaveWritesAtOnceAndShutdownWritesWhatIsLeft()
    {
        Boot();
        PrefStore.SetInt("a", 1);
        PrefStore.Save();
        Assert.Equal(1, ProfileFile.Read(ProfilePath).Ints["a"]);

        // No Save and no frame follow this write, so shutdown is the only chance for it to reach
        // the disk.
        PrefStore.SetInt("b", 2);
        Restart();
        Assert.Equal(2, PrefStore.GetInt("b"));
    }

    [Fact]
    public void TheFileIsReadableJsonWithTheKindsApart()
    {
        Boot();
        PrefStore.SetInt("coins", 5);
        PrefStore.SetFloat("volume", 0.5f);
        PrefStore.SetString("flag", "No");
        PrefStore.Save();

        var text = File.ReadAllText(ProfilePath);
        // Pins the whole text, including section order, two-space indent and the final newline.
        // Line endings are normalised so the check holds on each platform.
        Assert.Equal(
            "{\n  \"format\": 1,\n  \"ints\": {\n    \"coins\": 5\n  },\n  \"floats\": {\n    \"volume\": 0.5\n  },\n  \"strings\": {\n    \"flag\": \"No\"\n  }\n}\n",
            text.ReplaceLineEndings("\n"));
        // Saving must leave no temporary file beside the profile.
        Assert.False(File.Exists(ProfilePath + ".tmp"));
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        Boot();
        PrefStore.SetInt("Coins", 1);
        PrefStore.SetInt("coins", 2);
        // The fallback 7 matches neither stored value, so a case-insensitive match would show up.
        Assert.Equal(7, PrefStore.GetInt("COINS", 7));
        Assert.False(PrefStore.HasKey("COINS"));

        Restart();
        Assert.Equal(1, PrefStore.GetInt("Coins"));
        Assert.Equal(2, PrefStore.GetInt("coins"));
        Assert.False(PrefStore.HasKey("COINS"));
    }

    [Fact]
    public void ReadingAKeyAsAnotherKindYieldsTheDefaultAndTheLastWriteDecidesTheKind()
    {
        Boot();
        PrefStore.SetInt("k", 3);
        Assert.Equal(9.5f, PrefStore.GetFloat("k", 9.5f));
        Assert.Equal("d", PrefStore.GetString("k", "d"));

        // A key has one kind at a time: writing text removes the integer, which is why the file
        // ends up with one string and no integers.
        PrefStore.SetString("k", "text");
        Restart();
        Assert.Equal(-1, PrefStore.GetInt("k", -1));
        Assert.Equal(2f, PrefStore.GetFloat("k", 2f));
        Assert.Equal("text", PrefStore.GetString("k"));
        Assert.Single(ProfileFile.Read(ProfilePath).Strings);
        Assert.Empty(ProfileFile.Read(ProfilePath).Ints);
    }

    /// <summary>
    /// Values that a text format easily loses: the sign of zero, the smallest subnormals, the
    /// extremes, the smallest normal number, and NaN and the infinities, which JSON has no number
    /// for. The literal 16777217 is not representable and becomes 16777216.
    /// </summary>
    public static TheoryData<float> SpecialFloats => new()
    {
        0.03f, 0.1f, 1f / 3f, -0f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
        1.17549435e-38f, 16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(SpecialFloats))]
    public void FloatsSurviveARestartBitForBit(float value)
    {
        Boot();
        PrefStore.SetFloat("f", value);
        Restart();
        // Bits are compared because == treats -0 and 0 as equal and NaN as unequal to itself. The
        // default 42 shows up if the value was not stored at all.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(PrefStore.GetFloat("f", 42f)));
    }

    [Fact]
    public void EveryFiniteFloatPatternRoundTripsThroughTheFile()
    {
        // A fixed seed gives the same patterns on each run, so a failure can be repeated.
        var random = new Random(20261222);
        var data = new ProfileData();
        var expected = new Dictionary<string, int>();
        for (var i = 0; i < 5000; i++)
        {
            var value = BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue));
            // Patterns with all exponent bits set are NaN or infinite, about one in 256; the
            // theory above covers such values.
            if (!float.IsFinite(value))
                continue;
            data.Floats["f" + i] = value;
            expected["f" + i] = BitConverter.SingleToInt32Bits(value);
        }

        // Goes through the text form in memory only, without touching the disk.
        var back = ProfileFile.Parse(ProfileFile.Serialise(data));
        foreach (var (key, bits) in expected)
            Assert.Equal(bits, BitConverter.SingleToInt32Bits(back.Floats[key]));
    }

    /// <summary>
    /// One bad entry condemns the whole file. For instance, 3000000000 exceeds the int limit of
    /// 2147483647, 1e60 exceeds the largest float of about 3.4e38, and a key found in two sections
    /// would break the rule of one kind per key. A higher format number is refused too, even though
    /// its content looks readable.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "" },
        { "garbage", "\u0001\u0002 not json at all \u00ff" },
        { "truncated", "{\n  \"format\": 1,\n  \"ints\": {\n    \"ITTotalCoins\": 12" },
        { "not an object", "[1, 2, 3]" },
        { "int as text", "{ \"ints\": { \"ITTotalCoins\": \"many\" } }" },
        { "int out of range", "{ \"ints\": { \"ITTotalCoins\": 3000000000 } }" },
        { "float out of range", "{ \"floats\": { \"v\": 1e60 } }" },
        { "section not an object", "{ \"strings\": [\"No\"] }" },
        { "key of two kinds", "{ \"ints\": { \"k\": 1 }, \"strings\": { \"k\": \"x\" } }" },
        { "newer format", "{ \"format\": 2, \"ints\": { \"ITTotalCoins\": 5 } }" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsSetAsideAndDefaultsAreUsed(string what, string contents)
    {
        var bytes = Encoding.UTF8.GetBytes(contents);
        File.WriteAllBytes(ProfilePath, bytes);

        Boot();
        // The lookups come before the checks on disk, so the store has read the file by then. Zero
        // also shows that nothing was salvaged from entries such as the 5 under format 2.
        Assert.Equal(0, PrefStore.GetInt("ITTotalCoins"));
        Assert.False(PrefStore.HasKey("k"));

        var aside = ProfilePath + ".damaged-1";
        Assert.True(File.Exists(aside), what);
        // The copy must match byte for byte, so the player's data can still be recovered by hand.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // One line has to name both the damaged file and its copy.
        var line = Assert.Single(Log.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
        Assert.Contains(ProfilePath, line, StringComparison.Ordinal);
        Assert.Contains(aside, line, StringComparison.Ordinal);

        // The game goes on with a fresh profile that is written normally.
        PrefStore.SetInt("ITTotalCoins", 500);
        Restart();
        Assert.Equal(500, PrefStore.GetInt("ITTotalCoins"));
    }

    [Fact]
    public void EarlierSetAsideCopiesAreNeverOverwritten()
    {
        File.WriteAllText(ProfilePath, "first damage");
        Boot();
        // The result does not matter; the lookup makes sure the profile has been read, and so set
        // aside, before the run ends.
        _ = PrefStore.HasKey("x");
        Runtime.Shutdown();

        File.WriteAllText(ProfilePath, "second damage");
        Boot();
        _ = PrefStore.HasKey("x");

        // Copies are numbered upwards, so the second damaged file takes the next free number.
        Assert.Equal("first damage", File.ReadAllText(ProfilePath + ".damaged-1"));
        Assert.Equal("second damage", File.ReadAllText(ProfilePath + ".damaged-2"));
    }

    [Fact]
    public void AHandEditedFileWithCommentsAndTrailingCommasLoads()
    {
        // Comments, trailing commas and a missing format number are all accepted, since people
        // edit this file by hand.
        File.WriteAllText(ProfilePath, "{ // edited\n \"ints\": { \"ITTotalCoins\": 99, }, }");
        Boot();
        Assert.Equal(99, PrefStore.GetInt("ITTotalCoins"));
        Assert.False(File.Exists(ProfilePath + ".damaged-1"));
    }

    [Fact]
    public void AFailedWriteIsReportedAndTheGameGoesOn()
    {
        // A data folder that cannot be created: its parent is a plain file.
        var blocker = Path.Combine(Folder, "blocker");
        File.WriteAllText(blocker, "");
        Boot(Path.Combine(blocker, "data"));

        // Both the end of the frame and Save run into the unusable folder, yet the failure is
        // logged once and the value stays readable from memory.
        PrefStore.SetInt("a", 1);
        Runtime.Step(1f / 60f);
        PrefStore.Save();

        Assert.Equal(1, PrefStore.GetInt("a"));
        Assert.Single(Log.Lines, l => l.Contains("could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutADataFolderValuesLiveInMemoryOnly()
    {
        // With a null folder even an explicit Save must write nothing, so the test folder stays
        // empty.
        Boot(null);
        PrefStore.SetInt("a", 4);
        PrefStore.Save();
        Runtime.Step(1f / 60f);
        Assert.Equal(4, PrefStore.GetInt("a"));
        Assert.Empty(Directory.GetFileSystemEntries(Folder));
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME wins on Unix, while a relative one is ignored as if unset, falling
    /// back to .local/share under the home folder. The folder name is lower case there and
    /// capitalised on the other two platforms.
    /// </summary>
    [Theory]
    [InlineData("Unix", "/xdg", "/home/p", "", "/xdg/haulroad")]
    [InlineData("Unix", null, "/home/p", "", "/home/p/.local/share/haulroad")]
    [InlineData("Unix", "relative/xdg", "/home/p", "", "/home/p/.local/share/haulroad")]
    [InlineData("MacOS", null, "/Users/p", "", "/Users/p/Library/Application Support/Haulroad")]
    [InlineData("Windows", null, "C:/Users/p", "C:/Users/p/AppData/Roaming", "C:/Users/p/AppData/Roaming/Haulroad")]
    public void TheDefaultDataFolderFollowsThePlatform(string platform, string? xdg, string home, string appData, string expected)
    {
        // The variable lookup, home and app data are passed in, so each platform's rule can be
        // checked on any host. Separators are unified because the host decides which one joins the
        // path.
        var actual = DataFolder.For(Enum.Parse<DataFolder.HostPlatform>(platform), name => name == "XDG_DATA_HOME" ? xdg : null, home, appData);
        Assert.Equal(expected, actual.Replace('\\', '/'));
    }
}
