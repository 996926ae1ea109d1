using System.Globalization;
using Haulroad.Engine;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// The cue of a counted barrier hit: a red flash over the screen and a line with the hits left, so the
/// player knows the hit counted and how close the level is to being lost (the shake alone says neither).
/// The rule that counts the hit is <c>Player.OnContact</c> (Missions/Player.Barriers.cs).
/// </summary>
public sealed class BarrierHitCue : GameBehaviour
{
    /// <summary>Seconds the red flash takes to fade.</summary>
    public const float FlashSeconds = 0.5f;

    /// <summary>Seconds the line stays up, the last part of it fading.</summary>
    public const float MessageSeconds = 2f;

    private const float FlashPeak = 0.35f;
    private const float MessageFade = 0.4f;

    private float shownFor = float.PositiveInfinity;

    public Image? Flash;

    /// <summary>The dark plate the line sits on, so it reads against a bright sky.</summary>
    public Image? Backing;

    public Text? Message;

    /// <summary>The cue of the running play scene.</summary>
    public static BarrierHitCue? Instance { get; private set; }

    /// <summary>True while the line is up.</summary>
    public bool Showing => shownFor < MessageSeconds;

    /// <summary>Shows the cue for a hit that leaves <paramref name="hitsLeft"/> more hits before the level is lost.</summary>
    public static void Show(int hitsLeft)
    {
        if (Instance is not { } cue)
            return;
        cue.shownFor = 0f;
        if (cue.Message is { } m)
        {
            m.Value = hitsLeft == 1
                ? "BARRIER HIT! 1 HIT LEFT"
                : string.Create(CultureInfo.InvariantCulture, $"BARRIER HIT! {hitsLeft} HITS LEFT");
        }

        cue.Apply();
    }

    /// <summary>Takes the cue off at once (an outcome panel is opening).</summary>
    public static void Clear()
    {
        if (Instance is not { } cue)
            return;
        cue.shownFor = float.PositiveInfinity;
        cue.Apply();
    }

    protected override void Awake()
    {
        Instance = this;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void Update()
    {
        if (shownFor >= MessageSeconds)
            return;
        shownFor += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var flash = shownFor < FlashSeconds ? FlashPeak * (1f - (shownFor / FlashSeconds)) : 0f;
        if (Flash is { } f)
        {
            f.Color = f.Color with { A = flash };
            f.Enabled = flash > 0f;
        }

        var left = MessageSeconds - shownFor;
        var alpha = MathUtil.Clamp01(left / MessageFade);
        if (Message is { } m)
        {
            m.Enabled = left > 0f;
            m.Color = m.Color with { A = alpha };
        }

        if (Backing is { } b)
        {
            b.Enabled = left > 0f;
            b.Color = b.Color with { A = 0.92f * alpha };
        }
    }
}
