/*
 * Checks how the build settings turn a JSON text or file into feed addresses and an application
 * identifier. Parse is tested with an engine running and a log sink attached, because a rejected
 * value must leave its default and a log line. ReadApplicationId is tested on a temporary folder,
 * where it must fall back to the default without logging.
 */
using Haulroad.Engine;
using Haulroad.Game.Platform;
using Xunit;

namespace Haulroad.Game.Tests.CrossPromotion;

public sealed class CrossPromotionSettingsTests : IDisposable
{
    private readonly CaptureLogSink log = new();

    public CrossPromotionSettingsTests()
    {
        // Booted before the sink is added, so the sink collects what the parsing logs through
        // Debug.
        Runtime.Boot(new EngineOptions { LogToConsole = false });
        Debug.AddSink(log);
    }

    public void Dispose()
    {
        Debug.RemoveSink(log);
        Runtime.Shutdown();
    }

    [Fact]
    public void Without_settings_the_feeds_are_https_addresses_on_hosts_that_never_resolve()
    {
        // The invalid top-level domain is reserved and never resolves, so a build without settings
        // reaches no real server.
        var s = new BuildSettings();
        Assert.Equal("https://cp-testing.haulroad.invalid/cp/xmls/cpadstesting.xml", s.CrossPromotion.TestingFeedUrl);
        Assert.Equal("https://cp.haulroad.invalid/cp/xmls/velkorgooglecpads.xml", s.CrossPromotion.LiveFeedUrl);
        Assert.Equal("com.haulroad.game", s.ApplicationId);
    }

    [Fact]
    public void The_file_sets_the_hosts_and_the_application_identifier()
    {
        var s = BuildSettings.Parse("""{ "applicationId": "com.maker.truckgame", "crossPromotion": { "testingHost": "test.maker.example", "liveHost": "cdn.maker.example:8443" } }""");

        Assert.Equal("https://test.maker.example/cp/xmls/cpadstesting.xml", s.CrossPromotion.TestingFeedUrl);
        Assert.Equal("https://cdn.maker.example:8443/cp/xmls/velkorgooglecpads.xml", s.CrossPromotion.LiveFeedUrl);
        Assert.Equal("com.maker.truckgame", s.ApplicationId);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("""{ "crossPromotion": { "liveHost": "evil.example/x?" } }""", "crossPromotion.liveHost")]
    [InlineData("""{ "crossPromotion": { "liveHost": "user@evil.example" } }""", "crossPromotion.liveHost")]
    [InlineData("""{ "crossPromotion": { "testingHost": "" } }""", "crossPromotion.testingHost")]
    [InlineData("""{ "crossPromotion": { "liveHost": 5 } }""", "crossPromotion.liveHost")]
    [InlineData("""{ "crossPromotion": "cdn" }""", "\"crossPromotion\"")]
    [InlineData("""{ "applicationId": "com.maker/../x" }""", "\"applicationId\"")]
    [InlineData("""{ "applicationId": "" }""", "\"applicationId\"")]
    public void A_bad_value_keeps_its_default_with_a_log_line(string json, string named)
    {
        var s = BuildSettings.Parse(json);

        // Compared by value with fresh settings, so one bad host must leave both feed addresses at
        // their defaults.
        Assert.Equal(new CrossPromotionSettings(), s.CrossPromotion);
        Assert.Equal(BuildSettings.DefaultApplicationId, s.ApplicationId);
        Assert.Contains(log.Lines, l => l.Contains(named, StringComparison.Ordinal));
    }

    [Fact]
    public void The_identifier_is_read_quietly_before_the_engine_starts()
    {
        var dir = Directory.CreateTempSubdirectory("haulroad-cp-settings-").FullName;
        try
        {
            // The same call meets three states in turn: no file, a valid file and a broken one.
            Assert.Equal(BuildSettings.DefaultApplicationId, BuildSettings.ReadApplicationId(dir));
            File.WriteAllText(Path.Combine(dir, BuildSettings.FileName), """{ "applicationId": "com.maker.truckgame" }""");
            Assert.Equal("com.maker.truckgame", BuildSettings.ReadApplicationId(dir));
            File.WriteAllText(Path.Combine(dir, BuildSettings.FileName), "{ broken");
            Assert.Equal(BuildSettings.DefaultApplicationId, BuildSettings.ReadApplicationId(dir));
            // The sink is attached throughout, so an empty log proves that even the broken file
            // was passed over silently.
            Assert.Empty(log.Lines);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
