using Haulroad.Engine;

namespace Haulroad.Game.Menus;

/// <summary>The loading panel's bar: fills over the panel's wait, from empty each time the panel shows.</summary>
public sealed class LoadingProgress : GameBehaviour
{
    public Image? Fill;

    /// <summary>How long the panel stays up, in game time.</summary>
    public float Seconds = ITMainMenuManager.LoadingLead + ITMainMenuManager.LoadingWithBanner;

    private float elapsed;

    protected override void OnEnable()
    {
        elapsed = 0f;
        Show();
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        Show();
    }

    private void Show()
    {
        if (Fill is not null)
            Fill.FillAmount = Seconds > 0f ? elapsed / Seconds : 1f;
    }
}
