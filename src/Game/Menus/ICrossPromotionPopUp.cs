namespace Haulroad.Game.Menus;

/// <summary>The cross-promotion pop-up as the main menu's Play button uses it.</summary>
public interface ICrossPromotionPopUp
{
    /// <summary>True when the pop-up has an ad ready and ads are allowed.</summary>
    bool CanShowAd();

    void ShowAd();
}
