using System.Globalization;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Platform;

namespace Haulroad.Game.Monetisation;

/// <summary>The game's door to analytics: turns game moments into event names and hands them over.</summary>
public sealed class FirebaseManager : GameBehaviour
{
    private static FirebaseManager? instance;

    public AnalyticsApp? app;

    private static IAnalyticsSdk Sdk => GamePlatform.Analytics;

    /// <summary>The live instance; made on first use when no scene holds one.</summary>
    public static FirebaseManager Instance
    {
        get
        {
            if (!IsAlive(instance) || instance!.IsDestroyPending)
            {
                var go = new GameObject(nameof(FirebaseManager));
                var created = go.AddComponent<FirebaseManager>();

                // While a scene is being built nothing is awake yet: register at once.
                if (instance != created)
                {
                    instance = created;
                    DontDestroyOnLoad(go);
                }
            }

            return instance!;
        }
    }

    /// <summary>Whether this is the instance the game uses (a later copy is not).</summary>
    public bool IsInstance => instance == this;

    protected override void Awake()
    {
        if (IsAlive(instance) && instance != this && !instance!.IsDestroyPending)
        {
            // A copy brought by a later scene: it goes, and never starts.
            Enabled = false;
            Destroy(GameObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => Sdk.CheckAndFixDependencies(OnDependenciesChecked);

    private void OnDependenciesChecked(DependencyStatus status)
    {
        if (status != DependencyStatus.Available)
            return;
        app = Sdk.DefaultApp;
        var consent = PrefStore.GetString(ProfileKeys.PrivacyPolicyAccepted, ProfileKeys.PrivacyPolicyAcceptedDefault) == "Yes";
        Sdk.SetAnalyticsCollectionEnabled(consent);
        Sdk.ReportUncaughtExceptionsAsFatal = consent;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    private static string Two(int n) => n.ToString("00", CultureInfo.InvariantCulture);

    public void StartLevel(int modeno, int levelno) => Sdk.LogEvent("startmode" + Two(modeno) + "level" + Two(levelno));

    public void CompleteLevel(int modeno, int levelno) => Sdk.LogEvent("completemode" + Two(modeno) + "level" + Two(levelno));

    public void FailLevel(int modeno, int levelno) => Sdk.LogEvent("failmode" + Two(modeno) + "level" + Two(levelno));

    public void RewardedAdWatchedFor(string rewardfor) => Sdk.LogEvent("rewarded_for_" + rewardfor);

    public void ShowScreen(string Screenname)
    {
        var name = "screen_" + Screenname;
        Debug.Log(name);
        Sdk.LogEvent(name);
    }

    public void OnClickButton(string ButtonName)
    {
        var name = "click_" + ButtonName + "_btn";
        Debug.Log(name);
        Sdk.LogEvent(name);
    }

    public void CustomEvent(string Event)
    {
        Debug.Log("Analytics : " + Event);
        Sdk.LogEvent(Event);
    }
}
