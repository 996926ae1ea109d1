/*
 * Exercises how build settings are read, from text through Parse and from a folder through Load
 * and ReadApplicationId. Text that is malformed and files that are missing or unusable lead to
 * default values and a log line instead of an exception, while numbers out of range are pulled to
 * the nearest limit. The base class supplies an empty temporary data folder and the captured log.
 * The unusable-file cases share one test body, which builds the entry on disk from the case name.
 */
using Haulroad.Engine;
using Haulroad.Game.Platform;
using Xunit;

namespace Haulroad.Game.Tests.Services;

public sealed class BuildSettingsTests : ServicesTest
{
    [Fact]
    public void The_file_sets_ad_units_latency_and_fill()
    {
        var s = BuildSettings.Parse("""
            { "ads": { "interstitialAdUnitId": "i-1", "rewardedAdUnitId": "r-1", "rewardedInterstitialAdUnitId": "ri-1",
                       "menuBannerAdUnitId": "b-0", "panelBannerAdUnitId": "b-1", "latencySeconds": 1.25, "fillPercent": 40 } }
            """);
        // One comparison covers the whole object, which relies on AdNetworkSettings comparing by
        // value.
        Assert.Equal(new AdNetworkSettings
        {
            InterstitialAdUnitId = "i-1",
            RewardedAdUnitId = "r-1",
            RewardedInterstitialAdUnitId = "ri-1",
            MenuBannerAdUnitId = "b-0",
            PanelBannerAdUnitId = "b-1",
            LatencySeconds = 1.25f,
            FillPercent = 40f,
        }, s.Ads);
        Assert.Empty(Log.Lines);
    }

    /// <summary>
    /// Latency is held to 0 to 30 and fill to 0 to 100, so 99 becomes 30 and -5 becomes 0. A value
    /// that is absent or of the wrong type keeps its default, 0.5 or 100.
    /// </summary>
    [Theory]
    [InlineData("""{ "ads": { "latencySeconds": -2 } }""", 0f, 100f, "latencySeconds -2 is outside")]
    [InlineData("""{ "ads": { "fillPercent": 150 } }""", 0.5f, 100f, "fillPercent 150 is outside")]
    [InlineData("""{ "ads": { "fillPercent": -5, "latencySeconds": 99 } }""", 30f, 0f, "fillPercent -5 is outside")]
    [InlineData("""{ "ads": { "latencySeconds": "soon" } }""", 0.5f, 100f, "latencySeconds in")]
    public void Values_out_of_range_are_clamped_with_a_log_line(string json, float latency, float fill, string logged)
    {
        var s = BuildSettings.Parse(json);
        Assert.Equal(latency, s.Ads.LatencySeconds);
        Assert.Equal(fill, s.Ads.FillPercent);
        Assert.True(Log.Contains(logged), string.Join("\n", Log.Lines));
    }

    [Theory]
    [InlineData("{ \"ads\": ")]
    [InlineData("[1, 2]")]
    [InlineData("not json")]
    public void A_malformed_file_gives_the_defaults_with_a_log_line(string text)
    {
        Assert.Equal(new BuildSettings().Ads, BuildSettings.Parse(text).Ads);
        Assert.Single(Log.Lines);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_with_a_log_line()
    {
        var s = BuildSettings.Load(DataDir);
        Assert.Equal(0.5f, s.Ads.LatencySeconds);
        Assert.Equal(100f, s.Ads.FillPercent);
        Assert.True(Log.Contains("not found; using the defaults"));
    }

    [Fact]
    public void The_file_beside_the_executable_is_read()
    {
        File.WriteAllText(Path.Combine(DataDir, BuildSettings.FileName), """{ "ads": { "latencySeconds": 2 } }""");
        Assert.Equal(2f, BuildSettings.Load(DataDir).Ads.LatencySeconds);
    }

    /// <summary>
    /// The unusable files that have content also carry latency 2, so accepting one by mistake would
    /// show as 2 instead of the default 0.5.
    /// </summary>
    public static TheoryData<string, float> Files => new()
    {
        // what is beside the executable, the latency the game ends with
        { "byte-order mark", 2f },
        { "invalid UTF-8", 0.5f },
        { "larger than build settings may be", 0.5f },
        { "a FIFO", 0.5f },
        { "a link to /dev/zero", 0.5f },
        { "a folder", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public async Task A_file_that_cannot_be_used_gives_the_defaults_and_stays_where_it_is(string what, float latency)
    {
        var path = Path.Combine(DataDir, BuildSettings.FileName);
        switch (what)
        {
            case "byte-order mark":
                File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{ \"ads\": { \"latencySeconds\": 2 } }"u8]);
                break;
            case "invalid UTF-8":
                // The byte 0xFF cannot occur in UTF-8. It sits inside a string value, so the JSON
                // around it is well formed and only the encoding is at fault.
                File.WriteAllBytes(path, [.. "{ \"ads\": { \"rewardedAdUnitId\": \"r"u8, 0xFF, .. "\", \"latencySeconds\": 2 } }"u8]);
                break;
            case "larger than build settings may be":
                // The padding alone is as long as the limit, so the file exceeds it whatever the
                // constant is.
                File.WriteAllText(path, "{ \"ads\": { \"latencySeconds\": 2 }, \"pad\": \"" + new string(' ', StoredFile.BuildSettingsMaxBytes) + "\" }");
                break;
            case "a FIFO":
                // The mode is octal 666, read and write for all before the umask.
                Assert.Equal(0, mkfifo(path, 0x1B6));
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
        }

        // Opening a FIFO that has no writer blocks, and /dev/zero has no end. The time limit turns
        // such a hang into a failed test.
        var s = await Task.Run(() => BuildSettings.Load(DataDir)).WaitAsync(TimeSpan.FromSeconds(20));
        var id = await Task.Run(() => BuildSettings.ReadApplicationId(DataDir)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(BuildSettings.DefaultApplicationId, id);

        Assert.Equal(latency, s.Ads.LatencySeconds);
        // The LinkTarget check accepts a symbolic link as still present without depending on its
        // target.
        Assert.True(Path.Exists(path) || new FileInfo(path).LinkTarget is not null);
        Assert.Empty(Directory.GetFileSystemEntries(DataDir, "*.damaged-*"));
        if (latency != 2f)
            Assert.True(Log.Contains("cannot be used"), string.Join("\n", Log.Lines));
    }

    /// <summary>
    /// This library name belongs to glibc, so the FIFO case needs a Linux system that has it.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc.so.6", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);
}
