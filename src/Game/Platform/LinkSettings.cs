using System.Text.Json;
using Haulroad.Engine;

namespace Haulroad.Game.Platform;

/// <summary>
/// The outside addresses of the build: the store's host (with the application identifier, the rating
/// page), the privacy page and the maker's mail address. A value that is
/// present in the build settings but unusable switches its link off (null) with one log line, so a
/// bad setting never opens a wrong address.
/// </summary>
public sealed record LinkSettings
{
    public string? StoreHost { get; init; } = "play.google.com";

    public string? PrivacyPolicyAddress { get; init; } = "https://haulroad.example/privacy";

    public string? MakerMailAddress { get; init; } = "levels@haulroad.example";

    /// <summary>Fixed part of the rating page after the host.</summary>
    public const string StorePath = "/store/apps/details?id=";

    internal static LinkSettings Read(JsonElement links, string source)
    {
        var d = new LinkSettings();
        return new LinkSettings
        {
            StoreHost = Read(links, "storeHost", d.StoreHost, source, IsHost),
            PrivacyPolicyAddress = Read(links, "privacyPolicyAddress", d.PrivacyPolicyAddress, source, IsHttpsAddress),
            MakerMailAddress = Read(links, "makerMailAddress", d.MakerMailAddress, source, IsMailAddress),
        };
    }

    private static string? Read(JsonElement obj, string name, string? fallback, string source, Func<string, bool> valid)
    {
        if (!obj.TryGetProperty(name, out var v))
            return fallback;
        var text = v.ValueKind == JsonValueKind.String ? v.GetString()!.Trim() : null;
        if (text is not null && valid(text))
            return text;
        Debug.LogWarning($"Build settings: links.{name} in {source} is missing or malformed; that link is switched off.");
        return null;
    }

    internal static bool IsHost(string s) => s.Length > 0 && Uri.CheckHostName(s) is UriHostNameType.Dns or UriHostNameType.IPv4;

    internal static bool IsHttpsAddress(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host) && !s.Any(char.IsWhiteSpace);

    /// <summary>One plain address: the mail link appends its own subject and body, so the address may not carry a query or spaces.</summary>
    internal static bool IsMailAddress(string s)
    {
        var at = s.IndexOf('@', StringComparison.Ordinal);
        return at > 0 && at == s.LastIndexOf('@') && at < s.Length - 1 && IsHost(s[(at + 1)..])
            && s.All(c => c > ' ' && c < 0x7f && c is not ('?' or '&' or '#' or '/' or ':' or '%' or '"' or '<' or '>'));
    }
}
