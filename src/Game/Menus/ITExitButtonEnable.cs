using System.Collections;
using System.Globalization;
using Haulroad.Engine;

namespace Haulroad.Game.Menus;

/// <summary>The exit panel's countdown: Yes becomes usable only after whole seconds shown one by one.</summary>
public sealed class ITExitButtonEnable : GameBehaviour
{
    public Button? ITYesButton;
    public int ITEnableTime = 5;
    public Text? ITEnableTimeText;
    public int ITTime;

    // Deactivating the panel stops the sequence, so every showing starts afresh from the full count.
    protected override void OnEnable()
    {
        if (ITYesButton is not null)
            ITYesButton.Interactable = false;
        if (ITEnableTimeText is not null)
        {
            ITEnableTimeText.Enabled = true;
            ITEnableTimeText.Value = ITEnableTime.ToString(CultureInfo.InvariantCulture);
        }

        ITTime = ITEnableTime;
        StartCoroutine(ButtonEnable());
    }

    private IEnumerator ButtonEnable()
    {
        for (var i = 0; i < ITEnableTime; i++)
        {
            yield return new WaitForSeconds(1f);
            ITTime--;
            if (ITEnableTimeText is not null)
                ITEnableTimeText.Value = ITTime.ToString(CultureInfo.InvariantCulture);
            if (ITTime <= 0)
            {
                if (ITYesButton is not null)
                    ITYesButton.Interactable = true;
                if (ITEnableTimeText is not null)
                    ITEnableTimeText.Enabled = false;
                yield break;
            }
        }
    }
}
