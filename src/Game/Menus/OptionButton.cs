using Haulroad.Engine;

namespace Haulroad.Game.Menus;

/// <summary>
/// A settings button that steps one of <see cref="PlayerOptions"/> on each press and shows its current
/// value in its label ("MINIMAP: ON"). The value is read back from the profile, so the label never disagrees with it.
/// </summary>
public sealed class OptionButton : GameBehaviour
{
    public Text? Label;

    /// <summary>What a press does to the option.</summary>
    public Action? Step;

    /// <summary>The label for the option's current value.</summary>
    public Func<string>? Describe;

    private int version = -1;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button)
            button.OnClick += Press;
    }

    private void Press()
    {
        ITSoundManager.Instance?.ITButtonClickSound?.Play();
        Step?.Invoke();
        Show();
    }

    protected override void LateUpdate()
    {
        if (version != PlayerOptions.Version)
            Show();
    }

    private void Show()
    {
        version = PlayerOptions.Version;
        var text = Describe?.Invoke() ?? "";
        if (Label is not null && Label.Value != text)
            Label.Value = text;
    }
}
