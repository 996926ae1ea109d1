using Haulroad.Engine;
using Haulroad.Game.Platform;

namespace Haulroad.Game.Menus;

/// <summary>
/// Opens the main menu's outside links. The first one made in a run serves every scene; copies in
/// later scenes remove themselves. The addresses are settings of the build.
/// </summary>
public sealed class ITURLManager : GameBehaviour
{
    private static ITURLManager? instance;

    /// <summary>The live link opener, or null when none has been made in this run.</summary>
    public static ITURLManager? Instance => IsAlive(instance) && !instance!.IsDestroyPending ? instance : null;

    protected override void Awake()
    {
        if (IsAlive(instance) && instance != this && !instance!.IsDestroyPending)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public void ITRateUS() => Open(GamePlatform.Settings.RatingAddress, "rating page");

    public void ITPrivacyPolicy() => Open(GamePlatform.Settings.Links.PrivacyPolicyAddress, "privacy page");

    // A link switched off by the build settings was reported when they were read; it opens nothing.
    private static void Open(string? address, string what)
    {
        if (address is null)
        {
            Debug.Log($"The {what} is not set in this build.");
            return;
        }

        Application.OpenURL(address);
    }
}
