using Haulroad.Engine;
using Haulroad.Game.Monetisation;

namespace Haulroad.Game.Menus;

/// <summary>The exit confirmation's two buttons.</summary>
public sealed class ITExitPannel : GameBehaviour
{
    public GameObject? ITExitPanel;

    /// <summary>Quits; the stored profile is written out first so nothing chosen or won is lost.</summary>
    public void ITPOnClickYesButton()
    {
        PrefStore.Save();
        Application.Quit();
    }

    public void ITPOnClickNoButton()
    {
        ITSoundManager.Instance?.ITButtonClickSound?.Play();
        ITExitPanel?.SetActive(false);
        AdsManager.Instance.HideBanner_Admob(1);
    }
}
