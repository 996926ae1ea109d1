using Haulroad.Engine;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// What the player sees of a hand-over. The mission rules switch the fade image on and off at their own
/// moments; this veil follows it with a short cross-fade each way and shows a line saying what has just
/// happened, so a hand-over reads as a cut in the story rather than a blank screen. The fade image itself
/// stays the switch that the rules and the automated driver look at.
/// </summary>
public sealed class HandoverVeil : GameBehaviour
{
    /// <summary>Seconds the veil takes to cover the screen and to clear it again.</summary>
    public const float CrossFadeSeconds = 0.3f;

    /// <summary>The veil's colour when it covers the screen.</summary>
    public static readonly Color Cover = new(0.05f, 0.06f, 0.08f, 1f);

    private float opacity;

    /// <summary>The hand-over's switch (the game manager's fade image).</summary>
    public GameObject? Fade;

    /// <summary>The full-screen cover.</summary>
    public Image? Curtain;

    /// <summary>The line shown on the cover.</summary>
    public Text? Caption;

    /// <summary>The veil of the running play scene.</summary>
    public static HandoverVeil? Instance { get; private set; }

    /// <summary>How much of the screen the veil covers now, 0 to 1.</summary>
    public float Opacity => opacity;

    /// <summary>Sets the line the next (or the current) hand-over shows.</summary>
    public static void Say(string caption)
    {
        if (Instance?.Caption is { } text)
            text.Value = caption;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void Update()
    {
        var covering = Fade is { ActiveInHierarchy: true };
        // Scaled time: a pause holds the veil where it is, as it holds the hand-over.
        opacity = MathUtil.MoveTowards(opacity, covering ? 1f : 0f, Time.DeltaTime / CrossFadeSeconds);
        if (!covering && opacity <= 0f && Caption is { } done)
            done.Value = "";
        if (Curtain is { } c)
        {
            c.Color = Cover with { A = opacity };
            c.Enabled = opacity > 0f;
        }

        if (Caption is { } t)
        {
            t.Color = t.Color with { A = opacity };
            t.Enabled = opacity > 0f;
        }
    }
}
