using System.Globalization;
using System.Text.Json;
using Haulroad.Engine;

namespace Haulroad.Game.Platform;

/// <summary>The ad network's tunables and the ad units of the build.</summary>
public sealed record AdNetworkSettings
{
    public const float DefaultLatencySeconds = 0.5f;
    public const float DefaultFillPercent = 100f;

    /// <summary>Longest load latency accepted; beyond it a player would never see an ad.</summary>
    public const float MaxLatencySeconds = 30f;

    public string InterstitialAdUnitId { get; init; } = "haulroad-interstitial";

    public string RewardedAdUnitId { get; init; } = "haulroad-rewarded";

    public string RewardedInterstitialAdUnitId { get; init; } = "haulroad-rewarded-interstitial";

    /// <summary>Banner slot 0, the main menu's banner.</summary>
    public string MenuBannerAdUnitId { get; init; } = "haulroad-banner-menu";

    /// <summary>Banner slot 1, the banner of loading and pop-up panels.</summary>
    public string PanelBannerAdUnitId { get; init; } = "haulroad-banner-panel";

    /// <summary>Seconds of unscaled engine time from a load request to its answer.</summary>
    public float LatencySeconds { get; init; } = DefaultLatencySeconds;

    /// <summary>Share of load requests that are filled, 0 to 100.</summary>
    public float FillPercent { get; init; } = DefaultFillPercent;
}

/// <summary>
/// Settings of the build, read from "buildconfig.json" beside the executable. They are not the
/// player's settings (those live in the stored profile); every value has a default in code.
/// </summary>
public sealed record BuildSettings
{
    public const string FileName = "buildconfig.json";

    public const string DefaultApplicationId = "com.haulroad.game";

    public AdNetworkSettings Ads { get; init; } = new();

    /// <summary>The game's own application identifier (the cross-promotion feed leaves out entries for it).</summary>
    public string ApplicationId { get; init; } = DefaultApplicationId;

    public CrossPromotionSettings CrossPromotion { get; init; } = new();

    public LinkSettings Links { get; init; } = new();

    /// <summary>The store's rating page of this game, or null when the store host is switched off.</summary>
    public string? RatingAddress => Links.StoreHost is null ? null : "https://" + Links.StoreHost + LinkSettings.StorePath + ApplicationId;

    /// <summary>Reads the file in <paramref name="directory"/>; a missing or malformed file gives the defaults, with a log line.</summary>
    public static BuildSettings Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var path = Path.Combine(directory, FileName);
        var read = StoredFile.Read(path, StoredFile.BuildSettingsMaxBytes);
        switch (read.Outcome)
        {
            case StoredFileOutcome.Missing:
                Debug.Log($"Build settings: {path} not found; using the defaults.");
                return new BuildSettings();
            case StoredFileOutcome.Loaded:
                break;
            default:
                // Not the player's file and it lives with the installed game: reported, never moved.
                Debug.LogWarning($"Build settings: {path} cannot be used ({read.Reason}); using the defaults.");
                return new BuildSettings();
        }

        return Parse(read.Text, path);
    }

    /// <summary>
    /// Only the application identifier, read quietly before the engine starts (the identifier is part
    /// of its options); <see cref="Load"/> reports any problem with it afterwards.
    /// </summary>
    public static string ReadApplicationId(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var read = StoredFile.Read(Path.Combine(directory, FileName), StoredFile.BuildSettingsMaxBytes);
        if (read.Outcome != StoredFileOutcome.Loaded)
            return DefaultApplicationId;
        try
        {
            using var doc = JsonDocument.Parse(read.Text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("applicationId", out var id)
                && id.ValueKind == JsonValueKind.String
                && IsApplicationId(id.GetString()!))
                return id.GetString()!;
        }
        catch (JsonException)
        {
            // Load says why.
        }

        return DefaultApplicationId;
    }

    /// <summary>Parses the file's text; <paramref name="source"/> names it in log lines.</summary>
    public static BuildSettings Parse(string text, string source = FileName)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning($"Build settings: {source} is not a JSON object; using the defaults.");
                return new BuildSettings();
            }

            var settings = new BuildSettings();
            if (doc.RootElement.TryGetProperty("ads", out var ads))
            {
                if (ads.ValueKind == JsonValueKind.Object)
                    settings = settings with { Ads = ReadAds(ads, source) };
                else
                    Debug.LogWarning($"Build settings: \"ads\" in {source} is not an object; using the ad defaults.");
            }

            if (doc.RootElement.TryGetProperty("applicationId", out var id))
            {
                if (id.ValueKind == JsonValueKind.String && IsApplicationId(id.GetString()!))
                    settings = settings with { ApplicationId = id.GetString()! };
                else
                    Debug.LogWarning($"Build settings: \"applicationId\" in {source} is not an identifier like com.maker.game; using \"{DefaultApplicationId}\".");
            }

            if (doc.RootElement.TryGetProperty("crossPromotion", out var cp))
            {
                if (cp.ValueKind == JsonValueKind.Object)
                    settings = settings with { CrossPromotion = ReadCrossPromotion(cp, source) };
                else
                    Debug.LogWarning($"Build settings: \"crossPromotion\" in {source} is not an object; using the cross-promotion defaults.");
            }

            if (doc.RootElement.TryGetProperty("links", out var links))
            {
                if (links.ValueKind == JsonValueKind.Object)
                    settings = settings with { Links = LinkSettings.Read(links, source) };
                else
                    Debug.LogWarning($"Build settings: \"links\" in {source} is not an object; using the link defaults.");
            }

            return settings;
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"Build settings: {source} is malformed ({e.Message}); using the defaults.");
            return new BuildSettings();
        }
    }

    private static AdNetworkSettings ReadAds(JsonElement ads, string source)
    {
        var d = new AdNetworkSettings();
        var latency = ReadNumber(ads, "latencySeconds", d.LatencySeconds, source);
        if (latency < 0f || latency > AdNetworkSettings.MaxLatencySeconds)
        {
            var clamped = Math.Clamp(latency, 0f, AdNetworkSettings.MaxLatencySeconds);
            Debug.LogWarning($"Build settings: ads.latencySeconds {Format(latency)} is outside 0..{Format(AdNetworkSettings.MaxLatencySeconds)}; using {Format(clamped)}.");
            latency = clamped;
        }

        var fill = ReadNumber(ads, "fillPercent", d.FillPercent, source);
        if (fill < 0f || fill > 100f)
        {
            var clamped = Math.Clamp(fill, 0f, 100f);
            Debug.LogWarning($"Build settings: ads.fillPercent {Format(fill)} is outside 0..100; using {Format(clamped)}.");
            fill = clamped;
        }

        return new AdNetworkSettings
        {
            InterstitialAdUnitId = ReadId(ads, "interstitialAdUnitId", d.InterstitialAdUnitId, source),
            RewardedAdUnitId = ReadId(ads, "rewardedAdUnitId", d.RewardedAdUnitId, source),
            RewardedInterstitialAdUnitId = ReadId(ads, "rewardedInterstitialAdUnitId", d.RewardedInterstitialAdUnitId, source),
            MenuBannerAdUnitId = ReadId(ads, "menuBannerAdUnitId", d.MenuBannerAdUnitId, source),
            PanelBannerAdUnitId = ReadId(ads, "panelBannerAdUnitId", d.PanelBannerAdUnitId, source),
            LatencySeconds = latency,
            FillPercent = fill,
        };
    }

    private static CrossPromotionSettings ReadCrossPromotion(JsonElement cp, string source)
    {
        var d = new CrossPromotionSettings();
        return new CrossPromotionSettings
        {
            TestingHost = ReadHost(cp, "testingHost", d.TestingHost, source),
            LiveHost = ReadHost(cp, "liveHost", d.LiveHost, source),
        };
    }

    private static string ReadHost(JsonElement obj, string name, string fallback, string source)
    {
        if (!obj.TryGetProperty(name, out var v))
            return fallback;
        if (v.ValueKind == JsonValueKind.String && CrossPromotionSettings.IsValidHost(v.GetString()!))
            return v.GetString()!;
        Debug.LogWarning($"Build settings: crossPromotion.{name} in {source} is not a host name; using \"{fallback}\".");
        return fallback;
    }

    /// <summary>Dot-separated names of letters, digits and underscores, as store identifiers are written.</summary>
    internal static bool IsApplicationId(string id)
    {
        if (id.Length is 0 or > 150)
            return false;
        foreach (var part in id.Split('.'))
        {
            if (part.Length == 0 || !part.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
                return false;
        }

        return true;
    }

    private static float ReadNumber(JsonElement obj, string name, float fallback, string source)
    {
        if (!obj.TryGetProperty(name, out var v))
            return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d))
            return (float)Math.Clamp(d, -1e6, 1e6);
        Debug.LogWarning($"Build settings: ads.{name} in {source} is not a number; using {Format(fallback)}.");
        return fallback;
    }

    private static string ReadId(JsonElement obj, string name, string fallback, string source)
    {
        if (!obj.TryGetProperty(name, out var v))
            return fallback;
        if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString()))
            return v.GetString()!.Trim();
        Debug.LogWarning($"Build settings: ads.{name} in {source} is not a non-empty string; using \"{fallback}\".");
        return fallback;
    }

    private static string Format(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
