namespace Haulroad.Game.Platform;

/// <summary>Where the cross-promotion feed comes from. Only the hosts are settings; scheme and paths are fixed.</summary>
public sealed record CrossPromotionSettings
{
    public const string TestingFeedPath = "/cp/xmls/cpadstesting.xml";
    public const string LiveFeedPath = "/cp/xmls/velkorgooglecpads.xml";

    // Reserved names that never resolve: a build that has not set its hosts fetches nothing.
    public const string DefaultTestingHost = "cp-testing.haulroad.invalid";
    public const string DefaultLiveHost = "cp.haulroad.invalid";

    public string TestingHost { get; init; } = DefaultTestingHost;

    public string LiveHost { get; init; } = DefaultLiveHost;

    /// <summary>A feed address used instead of the live one for this run (the command line's --cp-feed).</summary>
    public string? FeedOverride { get; init; }

    public string TestingFeedUrl => "https://" + TestingHost + TestingFeedPath;

    public string LiveFeedUrl => FeedOverride ?? ("https://" + LiveHost + LiveFeedPath);

    /// <summary>Whether <paramref name="host"/> is a bare host name (with an optional port) that fits into an address.</summary>
    public static bool IsValidHost(string host) =>
        !string.IsNullOrWhiteSpace(host)
        && Uri.TryCreate("https://" + host + "/", UriKind.Absolute, out var uri)
        && uri.Authority.Equals(host, StringComparison.OrdinalIgnoreCase)
        && uri.AbsolutePath == "/";

    /// <summary>Whether <paramref name="url"/> is an absolute https address with a host.</summary>
    public static bool IsHttpsUrl(string? url) =>
        url is not null
        && !url.Any(char.IsControl)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && !string.IsNullOrEmpty(uri.Host);
}
