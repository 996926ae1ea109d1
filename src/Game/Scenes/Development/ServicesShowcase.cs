/*
 * Lays out a small street and then runs an endless timeline that shows banners, settings tabs, an
 * interstitial and a rewarded video in turn. Build creates the scenery, the caption and the
 * settings panel, and hands the last two to a Director. Director starts one coroutine, whose waits
 * decide what is on screen at a given second. The timeline closes the local test ads itself, so it
 * can go round without anybody touching the screen.
 */
using System.Collections;
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes.Screens;

namespace Haulroad.Game.Scenes.Development;

/// <summary>
/// A development scene for the services: a small street with a truck, the services, a settings
/// panel, and a director that plays them one after another on a fixed timeline (seconds of real time):
/// 1 both banner slots; 3, 4 and 5 the settings panel's first three tabs over banner slot 1; 6 an
/// interstitial attempt (the notice, then the test interstitial at 7); 9 the rewarded test video
/// (paid at 14); 16 again from the start.
/// </summary>
public static class ServicesShowcase
{
    public const string Name = "ServicesShowcase";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build()
    {
        // Comes before the Director is created, because its timeline fetches AdsManager.Instance
        // once, at the start, and uses that reference in each round.
        Services.AddTo();

        RenderSettings.SkyColor = new Color(0.55f, 0.72f, 0.92f);
        RenderSettings.FogColor = new Color(0.72f, 0.8f, 0.88f);
        RenderSettings.FogDensity = 0.008f;
        var sun = new GameObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(48f, -30f, 0f);
        sun.AddComponent<Light>();

        // The road lies 2 cm above the grass and the dashes higher still, so the flat faces do not
        // flicker through each other.
        var ground = new MeshBuilder()
            .AddQuad(new(-80, 0, -80), new(-80, 0, 80), new(80, 0, 80), new(80, 0, -80), new Color(0.38f, 0.56f, 0.3f))
            .AddQuad(new(-5, 0.02f, -80), new(-5, 0.02f, 80), new(5, 0.02f, 80), new(5, 0.02f, -80), new Color(0.28f, 0.29f, 0.31f));
        for (var z = -70; z < 80; z += 8)
            ground.AddBox(new Vector3(0f, 0.03f, z), new Vector3(0.25f, 0.02f, 3f), new Color(0.95f, 0.92f, 0.7f));
        StaticMesh.Add("Ground", ground.Build("ShowcaseGround"), castShadows: false);

        var town = new MeshBuilder();
        Color[] walls = [new(0.86f, 0.4f, 0.3f), new(0.93f, 0.8f, 0.45f), new(0.45f, 0.6f, 0.85f), new(0.9f, 0.9f, 0.86f)];
        // Even numbers stand left and odd ones right, and integer division gives each pair the
        // same Z. For i = 5 the side is 1, z = -6 + 20 = 14 and h = 4 + (35 % 4) * 2 = 10. The box
        // centre sits at h / 2, which puts its base on the ground.
        for (var i = 0; i < 14; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            var z = -6 + (i / 2 * 10f);
            var h = 4f + (i * 7 % 4 * 2f);
            town.AddBox(new Vector3(side * 13f, h * 0.5f, z), new Vector3(7f, h, 7f), walls[i % walls.Length]);
        }

        StaticMesh.Add("Town", town.Build("ShowcaseTown"), castShadows: true);

        // The truck is modelled facing +Z. The windscreen centre at 4.52 lies just beyond the
        // cab's front face at 3.4 + 1.1 = 4.5, so the glass shows.
        var truck = new MeshBuilder()
            .AddBox(new Vector3(0f, 1.9f, -1.2f), new Vector3(2.5f, 2.6f, 7f), new Color(0.92f, 0.93f, 0.95f))
            .AddBox(new Vector3(0f, 1.6f, 3.4f), new Vector3(2.5f, 2.4f, 2.2f), new Color(0.9f, 0.25f, 0.2f))
            .AddBox(new Vector3(0f, 2.2f, 4.52f), new Vector3(2.1f, 1f, 0.05f), new Color(0.55f, 0.75f, 0.9f))
            .AddBox(new Vector3(0f, 0.5f, 0.6f), new Vector3(2.2f, 0.4f, 9.2f), new Color(0.15f, 0.15f, 0.17f));
        foreach (var z in new[] { -3.6f, -2.2f, 3.4f })
        {
            // Wheel boxes are 1.1 m high and centred at 0.55, so they touch the ground exactly.
            truck.AddBox(new Vector3(-1.3f, 0.55f, z), new Vector3(0.5f, 1.1f, 1.1f), new Color(0.08f, 0.08f, 0.09f));
            truck.AddBox(new Vector3(1.3f, 0.55f, z), new Vector3(0.5f, 1.1f, 1.1f), new Color(0.08f, 0.08f, 0.09f));
        }

        var truckGo = new GameObject("Truck");
        truckGo.Transform.LocalPosition = new Vector3(-2.4f, 0f, 4f);
        truckGo.Transform.LocalEulerAngles = new Vector3(0f, 200f, 0f);
        truckGo.AddComponent<MeshRenderer>().Mesh = truck.Build("ShowcaseTruck");

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(3f, 8f, -16f);
        cam.Transform.LookAt(new Vector3(-1f, 1.5f, 16f));
        cam.AddComponent<Camera>().FieldOfView = 55f;

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var caption = Ui.Label(canvas.Transform, "Caption", "", 44f, Color.White, TextAlignment.Left);
        caption.Anchor(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(900f, 60f), new Vector2(0f, 0.5f));
        var captionText = caption.GameObject.GetComponent<Text>()!;
        captionText.Outline = true;

        var settings = SettingsPanelLayout.Build(canvas.Transform);
        var director = new GameObject("ShowcaseDirector").AddComponent<Director>();
        director.Settings = settings;
        director.Caption = captionText;
    }

    /// <summary>Plays the services in turn, on real time, so a screenshot at a given second shows one of them.</summary>
    private sealed class Director : GameBehaviour
    {
        public ITSettingManager? Settings;
        public Text? Caption;

        protected override void Start() => StartCoroutine(Timeline());

        /// <summary>
        /// An empty string blanks the caption; without a caption label the call does nothing.
        /// </summary>
        private void Say(string s)
        {
            if (Caption is not null)
                Caption.Value = s;
        }

        /// <summary>
        /// Waits use real time. In one round the banners come at 1 s, the tabs at 3, 4 and 5, the
        /// interstitial at 6 and the video at 9, and the next round starts at 16. Changing any wait
        /// shifts all that follows, and the times in the class summary with it.
        /// </summary>
        private IEnumerator Timeline()
        {
            var ads = AdsManager.Instance;
            while (true)
            {
                Say("Banner slots 0 (top) and 1 (bottom)");
                yield return new WaitForSecondsRealtime(1f);
                ads.ShowBanner_Admob(0);
                ads.ShowBanner_Admob(1);
                yield return new WaitForSecondsRealtime(2f);

                Say("");
                // Only slot 0 is hidden; slot 1 is left up so that the settings panel can be seen
                // together with a banner.
                ads.HideBanner_Admob(0);
                Settings?.ITSettingPanel?.SetActive(true);
                for (var tab = 1; tab <= 3; tab++)
                {
                    Settings?.ITSelectCurrentPopUp(tab);
                    yield return new WaitForSecondsRealtime(1f);
                }

                Settings?.ITHideSettingPannel();

                Say("Interstitial attempt");
                ads.ShowInterstitial();
                yield return new WaitForSecondsRealtime(2.5f);
                // Closes the test interstitial at 8.5 s. The null checks make this a no-op when
                // there is no local ad service or nothing is showing.
                GamePlatform.LocalAds?.Showing?.Close();
                // Polls MoveOnAfterAd until it returns true. There is no time limit, so a slow ad
                // pushes the rest of the round later.
                yield return new WaitUntil(ads.MoveOnAfterAd);
                yield return new WaitForSecondsRealtime(0.5f);

                Say("Rewarded video");
                ads.RewardedAdFor = "None";
                ads.ShowRewardedVideoAd();
                // Runs to 15.5 s, which is past the 14 s at which the reward is paid; a shorter
                // wait could close the video before that.
                yield return new WaitForSecondsRealtime(6.5f);
                GamePlatform.LocalAds?.Showing?.Close();
                yield return new WaitForSecondsRealtime(0.5f);
            }
        }
    }
}
