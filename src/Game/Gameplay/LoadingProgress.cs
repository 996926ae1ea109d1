using Haulroad.Engine;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// The loading overlay's bar: fills over the overlay's usual stay in real time, so it moves even when
/// the overlay opens from a paused game. It never reaches the end on its own: the scene load does that.
/// </summary>
public sealed class LoadingProgress : GameBehaviour
{
    public Image? Bar;

    /// <summary>Seconds the bar takes to fill to <see cref="MaxFill"/>.</summary>
    public float Duration = ITPlayUI.LoadingDelay;

    public const float MaxFill = 0.96f;

    private float shown;

    protected override void OnEnable()
    {
        shown = 0f;
        if (Bar is not null)
            Bar.FillAmount = 0f;
    }

    protected override void Update()
    {
        shown += Time.UnscaledDeltaTime;
        if (Bar is not null)
            Bar.FillAmount = MaxFill * MathUtil.Clamp01(shown / Duration);
    }
}
