/*
 * Gives each test its own engine run: the constructor boots the runtime on a temporary data
 * folder, points the feed at a test address and registers two scenes, and Dispose undoes it. A
 * derived class installs its downloader in its constructor, and its tests then call LoadMenu and
 * step frames. The helpers that build feed entries and those that name picture and store addresses
 * share one naming scheme, so a test can refer to an entry by its short name.
 */
using System.Numerics;
using System.Text;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;
using Xunit;

namespace Haulroad.Game.Tests.CrossPromotion;

/// <summary>
/// A headless run with a menu-like scene holding the cross-promotion pop-up, an icon banner and a
/// rectangle banner, as the main menu holds them.
/// </summary>
public abstract class CrossPromotionTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected const string FeedUrl = "https://feed.test/cp/xmls/velkorgooglecpads.xml";
    /// <summary>
    /// Also passed to the engine as its identifier, so a feed entry carrying it counts as the
    /// running game's own.
    /// </summary>
    protected const string OwnId = "com.haulroad.game";

    protected CrossPromotionTest()
    {
        DataDir = Directory.CreateTempSubdirectory("haulroad-cp-").FullName;
        Runtime.Boot(new EngineOptions { DataPath = DataDir, LogToConsole = false, ThrowOnComponentException = true, Identifier = OwnId });
        Log = new CaptureLogSink();
        Debug.AddSink(Log);
        GamePlatform.Settings = new BuildSettings { CrossPromotion = new CrossPromotionSettings { FeedOverride = FeedUrl } };
        // The builders run when a scene is loaded, not here. The empty second scene exists so that
        // tests can leave the menu and come back.
        SceneManager.SetBuildList([new SceneDefinition("Menu", BuildMenu), new SceneDefinition("Other", () => { })]);
    }

    protected string DataDir { get; }

    protected CaptureLogSink Log { get; }

    /// <summary>
    /// Null until the first LoadMenu and replaced on each later one, so a reference kept across
    /// visits points at the old scene's display.
    /// </summary>
    protected CPInterstitialAd PopUp { get; private set; } = null!;

    protected CPBannerAd IconBanner { get; private set; } = null!;

    protected CPBannerAd RectBanner { get; private set; } = null!;

    protected static CPManager Manager => CPManager.Instance;

    protected static void RemoveAds() => PrefStore.SetString(ProfileKeys.AdRemoved, "Yes");

    protected void LoadMenu() => SceneManager.LoadSceneNow("Menu");

    protected static void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
            Runtime.Step(Frame);
    }

    /// <summary>
    /// Rounds up to whole frames. The small subtraction absorbs float error: 3 s should be 180
    /// frames, but a quotient a hair above 180 would otherwise give 181.
    /// </summary>
    protected static void StepSeconds(float seconds) => Steps((int)MathF.Ceiling((seconds / Frame) - 1e-3f));

    protected static void StepUntil(Func<bool> condition, string what, int budget = 600)
    {
        for (var i = 0; i < budget; i++)
        {
            // Tested before stepping, so a condition that already holds costs no frame. The
            // default budget of 600 frames is 10 s of game time.
            if (condition())
                return;
            Runtime.Step(Frame);
        }

        Assert.Fail($"{what} did not happen within {budget} frames.");
    }

    /// <summary>A feed document with the given category bodies.</summary>
    protected static string Feed(string? icons = null, string? rects = null, string? interstitials = null)
    {
        // A null category leaves its element out, while an empty string writes an empty element.
        // Bodies go in unescaped, so tests can pass markup or stray text.
        var xml = new StringBuilder("<cpads>");
        if (icons is not null)
            xml.Append("<bannericonads>").Append(icons).Append("</bannericonads>");
        if (rects is not null)
            xml.Append("<bannerrectads>").Append(rects).Append("</bannerrectads>");
        if (interstitials is not null)
            xml.Append("<interstitialads>").Append(interstitials).Append("</interstitialads>");
        return xml.Append("</cpads>").ToString();
    }

    /// <summary>One "ad" entry; its picture is at <c>https://img.test/{name}.png</c> and its store page at <c>https://store.test/{name}</c>.</summary>
    protected static string Ad(string name, string? identifier = null) =>
        $"<ad><identifier>{identifier ?? "com.other." + name}</identifier><imagelink>https://img.test/{name}.png</imagelink><storelink>https://store.test/{name}</storelink></ad>";

    /// <summary>
    /// Must stay in step with the picture address written by Ad, since tests compare requests
    /// against it.
    /// </summary>
    protected static string Image(string name) => $"https://img.test/{name}.png";

    protected static string Store(string name) => $"https://store.test/{name}";

    private void BuildMenu()
    {
        var canvas = new GameObject("MenuCanvas");
        canvas.AddComponent<Canvas>();
        IconBanner = CPLayout.AddBanner(canvas.Transform, BannerAdType.Icon, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(0f, 1f));
        RectBanner = CPLayout.AddBanner(canvas.Transform, BannerAdType.Rect, new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(1f, 0f));
        PopUp = CPLayout.AddPopUp();
    }

    /// <summary>Ends what a test class started, after the run has ended.</summary>
    protected virtual void TearDown()
    {
    }

    public void Dispose()
    {
        // The order matters: the run ends before TearDown, so whatever a derived class disposes
        // there outlives the engine that was using it, and the folder goes last.
        Debug.RemoveSink(Log);
        Runtime.Shutdown();
        TearDown();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }

        GC.SuppressFinalize(this);
    }
}
