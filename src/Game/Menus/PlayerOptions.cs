using Haulroad.Engine;

namespace Haulroad.Game.Menus;

/// <summary>
/// The player's display and handling options beyond the original settings: the minimap, the UI's size,
/// extra non-colour cues and how the throttle key behaves. Each lives under its own profile key; a missing
/// key reads as the default, and the defaults leave the game as it always looked, apart from the minimap.
/// Stored values outside a setting's range are read back clamped (or as the default for switches), never trusted.
/// </summary>
public static class PlayerOptions
{
    /// <summary>Integer: 1 shows the minimap on the play screen, 0 hides it.</summary>
    public const string MinimapKey = "ITMinimapOn";
    public const int MinimapDefault = 1;

    /// <summary>Integer: 1 turns the minimap with the vehicle (heading up), 0 keeps north up.</summary>
    public const string MinimapHeadingUpKey = "ITMinimapHeadingUp";
    public const int MinimapHeadingUpDefault = 1;

    /// <summary>Integer: the UI's size in percent of its design size, 75 to 150.</summary>
    public const string UiScaleKey = "ITUiScale";
    public const int UiScaleDefault = 100;
    public const int UiScaleMin = 75;
    public const int UiScaleMax = 150;

    /// <summary>Integer: 1 adds cues that do not rely on colour (the countdown's pulse and marks).</summary>
    public const string ExtraCuesKey = "ITExtraCues";
    public const int ExtraCuesDefault = 0;

    /// <summary>Integer: 1 makes the throttle key a toggle (press once to hold the throttle), 0 means hold to drive.</summary>
    public const string ThrottleToggleKey = "ITThrottleToggle";
    public const int ThrottleToggleDefault = 0;

    /// <summary>The steps the settings panel offers for the UI size.</summary>
    public static IReadOnlyList<int> UiScaleSteps { get; } = [75, 100, 125, 150];

    /// <summary>Every key of this class with its kind and default, for the profile catalogue.</summary>
    public static IReadOnlyList<ProfileKey> Catalogue { get; } =
    [
        new(MinimapKey, ProfileKind.Integer, MinimapDefault),
        new(MinimapHeadingUpKey, ProfileKind.Integer, MinimapHeadingUpDefault),
        new(UiScaleKey, ProfileKind.Integer, UiScaleDefault),
        new(ExtraCuesKey, ProfileKind.Integer, ExtraCuesDefault),
        new(ThrottleToggleKey, ProfileKind.Integer, ThrottleToggleDefault),
    ];

    /// <summary>Rises with every change, so a component can notice one with a compare instead of a subscription.</summary>
    public static int Version { get; private set; }

    public static bool MinimapOn
    {
        get => Switch(MinimapKey, MinimapDefault);
        set => Set(MinimapKey, value ? 1 : 0);
    }

    public static bool MinimapHeadingUp
    {
        get => Switch(MinimapHeadingUpKey, MinimapHeadingUpDefault);
        set => Set(MinimapHeadingUpKey, value ? 1 : 0);
    }

    public static int UiScalePercent
    {
        get => Math.Clamp(PrefStore.GetInt(UiScaleKey, UiScaleDefault), UiScaleMin, UiScaleMax);
        set
        {
            Set(UiScaleKey, Math.Clamp(value, UiScaleMin, UiScaleMax));
            ApplyUiScale();
        }
    }

    public static bool ExtraCues
    {
        get => Switch(ExtraCuesKey, ExtraCuesDefault);
        set => Set(ExtraCuesKey, value ? 1 : 0);
    }

    public static bool ThrottleToggle
    {
        get => Switch(ThrottleToggleKey, ThrottleToggleDefault);
        set => Set(ThrottleToggleKey, value ? 1 : 0);
    }

    /// <summary>
    /// Puts the stored UI size into force; every scene calls it as it is built. The play screen takes all of
    /// it. The menus' screens are fixed cards laid out for the full canvas, so there it can only make them
    /// smaller: a size above 100 % waits for the play screen.
    /// </summary>
    public static void ApplyUiScale(bool playScreen)
    {
        scaleForPlayScreen = playScreen;
        ApplyUiScale();
    }

    private static void ApplyUiScale()
    {
        var scale = UiScalePercent / 100f;
        UISystem.UiScale = scaleForPlayScreen ? scale : Math.Min(1f, scale);
    }

    private static bool scaleForPlayScreen;

    private static bool Switch(string key, int fallback) => PrefStore.GetInt(key, fallback) switch
    {
        0 => false,
        1 => true,
        _ => fallback == 1,
    };

    private static void Set(string key, int value)
    {
        if (PrefStore.HasKey(key) && PrefStore.GetInt(key, value) == value)
            return;
        PrefStore.SetInt(key, value);
        Version++;
    }
}
