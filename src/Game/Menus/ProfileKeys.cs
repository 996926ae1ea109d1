using System.Globalization;

namespace Haulroad.Game.Menus;

/// <summary>The kind of value stored under a profile key; a key only ever holds one kind.</summary>
public enum ProfileKind
{
    Integer,
    Float,
    String,
}

/// <summary>One entry of the profile catalogue: the key, its kind and what a read yields when it is missing.</summary>
public sealed record ProfileKey(string Key, ProfileKind Kind, object Default);

/// <summary>
/// Every key the game keeps in <see cref="Haulroad.Engine.PrefStore"/>, with its kind and its
/// missing-value default. Components read and write through these names, never a literal of their own.
/// </summary>
public static class ProfileKeys
{
    /// <summary>Integer: the mode last chosen on the mode-select screen.</summary>
    public const string SelectedMode = "ITSelectedMode";
    public const int SelectedModeDefault = 0;

    /// <summary>Integer: the level to play, 1 to 15 (level n is slot n - 1 of <see cref="LevelNames"/>).</summary>
    public const string SelectedLevel = "ITSelectedLevel";
    public const int SelectedLevelDefault = 0;

    /// <summary>Integer: the coin wallet.</summary>
    public const string TotalCoins = "ITTotalCoins";
    public const int TotalCoinsDefault = 0;

    /// <summary>Integer: first-run marker, 1 once the settings component has started once.</summary>
    public const string GameStart = "TTGameStart";
    public const int GameStartDefault = 0;

    /// <summary>Integer: graphics quality level 0..3 (the stored name's spelling is the game's own).</summary>
    public const string QualitySelected = "ITQualitySeleted";
    public const int QualitySelectedDefault = 0;

    /// <summary>Integer: control scheme, 1 touch buttons, 2 steering wheel.</summary>
    public const string ControlSelected = "ITControlSelected";
    public const int ControlSelectedDefault = 0;

    /// <summary>Float: overall (listener) volume 0..1.</summary>
    public const string GeneralVolume = "TTCurrentGeneralVolume";
    public const float GeneralVolumeDefault = 1.0f;

    /// <summary>Float: background music volume 0..1.</summary>
    public const string MusicVolume = "ITCurrentBGVolume";
    public const float MusicVolumeDefault = 0.03f;

    /// <summary>Float: effect sounds volume 0..1.</summary>
    public const string EffectVolume = "ITCurrentEffectSoundVolume";
    public const float EffectVolumeDefault = 1.0f;

    /// <summary>String: "No" lets banners, interstitials and cross-promotion show; anything else suppresses them.</summary>
    public const string AdRemoved = "IsAdRemoved";

    /// <summary>What the ad service reads when <see cref="AdRemoved"/> is missing.</summary>
    public const string AdRemovedDefaultForAds = "";

    /// <summary>What the cross-promotion reads when <see cref="AdRemoved"/> is missing.</summary>
    public const string AdRemovedDefaultForCrossPromotion = "No";

    /// <summary>String: "Yes" means consent stands (personalised ads, analytics on).</summary>
    public const string PrivacyPolicyAccepted = "IsPrivacyPolicyAccepted";
    public const string PrivacyPolicyAcceptedDefault = "Yes";

    /// <summary>Suffix of a level's unlock key.</summary>
    public const string UnlockSuffix = "IsLock";

    /// <summary>Suffix of a level's completion key.</summary>
    public const string CompletionSuffix = "IsCompleted";

    /// <summary>What an unlock or completion key reads when missing: locked, not completed.</summary>
    public const int LevelKeyDefault = 0;

    /// <summary>Number of levels in every mode.</summary>
    public const int LevelCount = 15;

    /// <summary>
    /// The names of the fifteen level objects: the menu's level buttons and the play scene's level roots
    /// both carry these, in this order, so progress written in play shows in the level list.
    /// They start with a letter so that the mode digits in front of them stay unambiguous.
    /// </summary>
    public static IReadOnlyList<string> LevelNames { get; } =
        [.. Enumerable.Range(1, LevelCount).Select(n => "Level" + n.ToString("00", CultureInfo.InvariantCulture))];

    /// <summary>The object name of level <paramref name="level"/> (1-based).</summary>
    public static string LevelName(int level)
    {
        if (level < 1 || level > LevelCount)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"Level numbers run from 1 to {LevelCount}.");
        return LevelNames[level - 1];
    }

    /// <summary>Unlock key of a level: mode in decimal, the level object's name, "IsLock".</summary>
    public static string UnlockKey(int mode, string levelObjectName) => LevelKey(mode, levelObjectName, UnlockSuffix);

    /// <summary>Completion key of a level: mode in decimal, the level object's name, "IsCompleted".</summary>
    public static string CompletionKey(int mode, string levelObjectName) => LevelKey(mode, levelObjectName, CompletionSuffix);

    /// <summary>Unlock key of level <paramref name="level"/> (1-based) in <paramref name="mode"/>.</summary>
    public static string UnlockKey(int mode, int level) => UnlockKey(mode, LevelName(level));

    /// <summary>Completion key of level <paramref name="level"/> (1-based) in <paramref name="mode"/>.</summary>
    public static string CompletionKey(int mode, int level) => CompletionKey(mode, LevelName(level));

    /// <summary>Every fixed key with its kind and default. "IsAdRemoved" is listed once per reader.</summary>
    public static IReadOnlyList<ProfileKey> Catalogue { get; } =
    [
        new(SelectedMode, ProfileKind.Integer, SelectedModeDefault),
        new(SelectedLevel, ProfileKind.Integer, SelectedLevelDefault),
        new(TotalCoins, ProfileKind.Integer, TotalCoinsDefault),
        new(GameStart, ProfileKind.Integer, GameStartDefault),
        new(QualitySelected, ProfileKind.Integer, QualitySelectedDefault),
        new(ControlSelected, ProfileKind.Integer, ControlSelectedDefault),
        new(GeneralVolume, ProfileKind.Float, GeneralVolumeDefault),
        new(MusicVolume, ProfileKind.Float, MusicVolumeDefault),
        new(EffectVolume, ProfileKind.Float, EffectVolumeDefault),
        new(AdRemoved, ProfileKind.String, AdRemovedDefaultForAds),
        new(AdRemoved, ProfileKind.String, AdRemovedDefaultForCrossPromotion),
        new(PrivacyPolicyAccepted, ProfileKind.String, PrivacyPolicyAcceptedDefault),
    ];

    private static string LevelKey(int mode, string levelObjectName, string suffix)
    {
        ArgumentException.ThrowIfNullOrEmpty(levelObjectName);
        // Modes are the small non-negative numbers the mode buttons pass; invariant digits keep the key
        // the same on every machine whatever its culture.
        return mode.ToString(CultureInfo.InvariantCulture) + levelObjectName + suffix;
    }
}
