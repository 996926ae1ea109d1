using Haulroad.Engine;

namespace Haulroad.Game.Menus;

/// <summary>Shows the countdown's backing disc only while its seconds are shown.</summary>
public sealed class CountdownBadge : GameBehaviour
{
    public GameObject? Badge;
    public Text? Seconds;

    protected override void LateUpdate()
    {
        if (Badge is not null && Seconds is not null && Badge.ActiveSelf != Seconds.Enabled)
            Badge.SetActive(Seconds.Enabled);
    }
}
