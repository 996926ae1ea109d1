using System.Collections;
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Scenes.Screens;

namespace Haulroad.Game.Scenes.Development;

/// <summary>
/// A development scene for the cross-promotion: both banners and the pop-up on a plain backdrop. The
/// pop-up opens as soon as its picture is ready and is closed two seconds after its close mark
/// appears, over and over, so a screenshot shows each state. Run it with --cp-feed against the
/// local feed server.
/// </summary>
public static class CrossPromotionShowcase
{
    public const string Name = "CrossPromotionShowcase";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build()
    {
        Services.AddTo();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var back = Ui.Box(canvas.Transform, "Background", new Color(0.07f, 0.09f, 0.13f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        back.RectTransform.Stretch();
        var caption = Ui.Label(canvas.Transform, "Caption", "Waiting for the feed", 44f, new Color(0.7f, 0.76f, 0.86f));
        caption.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 60f));

        CPLayout.AddBanner(canvas.Transform, BannerAdType.Icon, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(0f, 0.5f));
        CPLayout.AddBanner(canvas.Transform, BannerAdType.Rect, new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(1f, 0.5f));
        var director = new GameObject("ShowcaseDirector").AddComponent<Director>();
        director.PopUp = CPLayout.AddPopUp();
        director.Caption = caption.GameObject.GetComponent<Text>();
    }

    private sealed class Director : GameBehaviour
    {
        public CPInterstitialAd? PopUp;
        public Text? Caption;

        protected override void Start() => StartCoroutine(Timeline());

        private IEnumerator Timeline()
        {
            while (PopUp is not null)
            {
                yield return new WaitUntil(PopUp.CanShowAd);
                Caption!.Value = "";
                PopUp.ShowAd();
                yield return new WaitUntil(() => PopUp.IsAdCloseableNow);
                yield return new WaitForSecondsRealtime(2f);
                PopUp.AdCloseBtn?.Click();
                yield return new WaitForSecondsRealtime(1f);
            }
        }
    }
}
