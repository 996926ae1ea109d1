using Haulroad.Engine;
using Haulroad.Game.Platform;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// A key-cap tag on an on-screen button saying which key or pad button works it ("W", "RT"), following
/// the player's bindings and the device they used last. Hidden when nothing is bound on that device or
/// the host has no bindings (headless runs).
/// </summary>
public sealed class KeyPrompt : GameBehaviour
{
    public ControlAction Action;

    /// <summary>The tag's backing; shown and hidden with the label.</summary>
    public GameObject? Cap;

    public Text? Label;

    private const float CapMinWidth = 56f;
    private const float CapPadding = 22f;
    private const float CapPerLetter = 17f;

    private int version = -1;
    private IControlBindings? source;

    protected override void LateUpdate()
    {
        var bindings = ControlBindings.Current;
        if (ReferenceEquals(bindings, source) && (bindings is null || bindings.Version == version))
            return;
        source = bindings;
        version = bindings?.Version ?? -1;
        var text = ControlBindings.Prompt(Action);
        if (Label is not null && Label.Value != text)
            Label.Value = text;
        var show = text.Length > 0;
        if (Cap is null)
            return;
        if (Cap.ActiveSelf != show)
            Cap.SetActive(show);
        if (show && Cap.GetComponent<RectTransform>() is { } rect)
            rect.SizeDelta = rect.SizeDelta with { X = Math.Max(CapMinWidth, CapPadding + (text.Length * CapPerLetter)) };
    }
}

/// <summary>
/// A line of the main controls on the instruction card ("GAS W · BRAKE S · STEER A D · CAMERA C · PAUSE ESC"),
/// rebuilt when the bindings or the device change.
/// </summary>
public sealed class ControlsHint : GameBehaviour
{
    public Text? Label;

    private static readonly (ControlAction Action, string Name)[] Shown =
    [
        (ControlAction.Throttle, "GAS"),
        (ControlAction.Brake, "BRAKE"),
        (ControlAction.SteerLeft, "STEER"),
        (ControlAction.Camera, "CAMERA"),
        (ControlAction.Pause, "PAUSE"),
    ];

    private int version = -1;
    private IControlBindings? source;

    protected override void LateUpdate()
    {
        var bindings = ControlBindings.Current;
        if (ReferenceEquals(bindings, source) && (bindings is null || bindings.Version == version))
            return;
        source = bindings;
        version = bindings?.Version ?? -1;
        if (Label is not null)
            Label.Value = bindings is null ? "" : Describe(bindings);
    }

    /// <summary>The hint for the device used last; steering names both directions.</summary>
    public static string Describe(IControlBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var parts = new List<string>();
        foreach (var (action, name) in Shown)
        {
            var key = First(bindings, action);
            if (action == ControlAction.SteerLeft)
                key = JoinKeys(key, First(bindings, ControlAction.SteerRight));
            if (key.Length > 0)
                parts.Add(name + "  " + key);
        }

        return string.Join("   ·   ", parts);
    }

    private static string First(IControlBindings b, ControlAction a)
    {
        var labels = b.Labels(a, b.LastDevice);
        return labels.Count > 0 ? labels[0] : "";
    }

    private static string JoinKeys(string a, string b) => a.Length == 0 ? b : b.Length == 0 ? a : a + " " + b;
}
