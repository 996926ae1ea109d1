/*
 * Pins the names, kinds and defaults under which the profile is stored, and the way per-level keys
 * are built. Table holds the expected values as literals; one test looks up each row in
 * ProfileKeys.Catalogue and reads it from an empty profile, and another compares the counts.
 * Together they fail on a changed, missing or extra entry. The remaining tests check that keys of
 * different modes and levels stay distinct.
 */
using System.Globalization;
using Haulroad.Game.Menus;
using Haulroad.Game.Tests.Harness;
using Xunit;

namespace Haulroad.Game.Tests.Menus;

/// <summary>
/// Saved progress is found by these exact texts, so a renamed key would make an existing profile
/// read as its default.
/// </summary>
public sealed class ProfileKeysTests
{
    // The stored names, kinds and missing-value defaults, written out independently of the catalogue.
    public static TheoryData<string, ProfileKind, string> Table => new()
    {
        { "ITSelectedMode", ProfileKind.Integer, "0" },
        { "ITSelectedLevel", ProfileKind.Integer, "0" },
        { "ITTotalCoins", ProfileKind.Integer, "0" },
        { "TTGameStart", ProfileKind.Integer, "0" },
        { "ITQualitySeleted", ProfileKind.Integer, "0" },
        { "ITControlSelected", ProfileKind.Integer, "0" },
        { "TTCurrentGeneralVolume", ProfileKind.Float, "1" },
        { "ITCurrentBGVolume", ProfileKind.Float, "0.03" },
        { "ITCurrentEffectSoundVolume", ProfileKind.Float, "1" },
        { "IsAdRemoved", ProfileKind.String, "" },
        { "IsAdRemoved", ProfileKind.String, "No" },
        { "IsPrivacyPolicyAccepted", ProfileKind.String, "Yes" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void EachKeyReadsItsOwnDefaultOnAFreshInstall(string key, ProfileKind kind, string expected)
    {
        // The default is part of the match because IsAdRemoved is listed twice, with an empty
        // default and with "No"; by key alone Single would find two entries and fail.
        var entry = Assert.Single(ProfileKeys.Catalogue, e => e.Key == key && string.Equals(Format(e.Default), expected, StringComparison.Ordinal));
        Assert.Equal(kind, entry.Kind);

        using var game = new GameHarness([]);
        Assert.False(game.HasKey(key));
        // The casts unbox the default, so an entry whose default is not of its stated kind throws
        // here.
        var read = entry.Kind switch
        {
            ProfileKind.Integer => Format(game.GetInt(key, (int)entry.Default)),
            ProfileKind.Float => Format(game.GetFloat(key, (float)entry.Default)),
            _ => game.GetString(key, (string)entry.Default),
        };
        Assert.Equal(expected, read);

        // Reading writes nothing.
        game.Step();
        Assert.Null(game.ReadProfileFile());
    }

    [Fact]
    public void TheCatalogueListsExactlyTheTable()
    {
        // Each row matches exactly one entry in the test above, so equal counts leave no room for
        // an unlisted one.
        Assert.Equal(Table.Count, ProfileKeys.Catalogue.Count);
        Assert.Equal(0.03f, ProfileKeys.MusicVolumeDefault);
        Assert.Equal("", ProfileKeys.AdRemovedDefaultForAds);
        Assert.Equal("No", ProfileKeys.AdRemovedDefaultForCrossPromotion);
    }

    [Theory]
    [InlineData(0, "Level01", "0Level01IsLock", "0Level01IsCompleted")]
    [InlineData(1, "Level15", "1Level15IsLock", "1Level15IsCompleted")]
    [InlineData(12, "Level03", "12Level03IsLock", "12Level03IsCompleted")]
    public void PerLevelKeysAreModeDigitsThenObjectNameThenSuffix(int mode, string levelObject, string unlock, string completion)
    {
        Assert.Equal(unlock, ProfileKeys.UnlockKey(mode, levelObject));
        Assert.Equal(completion, ProfileKeys.CompletionKey(mode, levelObject));
    }

    [Fact]
    public void FifteenDistinctLevelNamesThatKeepKeysOfDifferentModesApart()
    {
        Assert.Equal(15, ProfileKeys.LevelNames.Count);
        Assert.Equal(15, ProfileKeys.LevelNames.Distinct(StringComparer.Ordinal).Count());
        // A name that starts with a letter marks where the mode's digits end. With bare numbers,
        // mode 1 level 11 and mode 11 level 1 would both give "111"; with names they give
        // "1Level11" and "11Level01".
        Assert.All(ProfileKeys.LevelNames, n => Assert.False(char.IsDigit(n[0]), n));
        Assert.Equal(ProfileKeys.LevelNames[0], ProfileKeys.LevelName(1));
        // Level numbers start at 1, so index 14 is level 15, and 16 is out of range.
        Assert.Equal(ProfileKeys.UnlockKey(3, ProfileKeys.LevelNames[14]), ProfileKeys.UnlockKey(3, 15));
        Assert.Throws<ArgumentOutOfRangeException>(() => ProfileKeys.LevelName(16));

        // Mode 1 level 11 and mode 11 level 1 must not share a key.
        var keys = Enumerable.Range(0, 20).SelectMany(mode => Enumerable.Range(1, 15).Select(level => ProfileKeys.UnlockKey(mode, level))).ToList();
        // Twenty modes times fifteen levels give 300 keys, with no two alike.
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
    }

    /// <summary>
    /// The invariant culture keeps 0.03 from turning into "0,03" on a machine that uses a decimal
    /// comma. A value that is neither number nor string fails the cast.
    /// </summary>
    private static string Format(object value) => value switch
    {
        float f => f.ToString(CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        _ => (string)value,
    };
}
