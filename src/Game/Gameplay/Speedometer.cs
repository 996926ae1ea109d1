using System.Globalization;
using System.Numerics;
using Haulroad.Engine;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// The HUD's speed readout: the player vehicle's speed along its heading in km/h, and a bar. Rolling
/// backwards shows an R before the number, since the brake pedal turns into reverse at a standstill.
/// </summary>
public sealed class Speedometer : GameBehaviour
{
    public const float FullScaleKmh = 120f;

    // One string per whole km/h, made once, so the readout allocates nothing per frame.
    private static readonly string[] Numbers = [.. Enumerable.Range(0, 400).Select(n => n.ToString(CultureInfo.InvariantCulture))];
    private static readonly string[] ReverseNumbers = [.. Numbers.Select(n => "R " + n)];

    /// <summary>Backwards faster than this (m/s) counts as reversing; slower is a vehicle settling.</summary>
    public const float ReverseThreshold = 0.3f;

    public Text? Readout;
    public Image? Dial;

    /// <summary>The speed last shown, km/h (never negative: reversing shows as speed too).</summary>
    public int ShownKmh { get; private set; }

    /// <summary>True while the readout shows the vehicle reversing.</summary>
    public bool ShowsReverse { get; private set; }

    protected override void LateUpdate()
    {
        var vehicle = PlayerRegistry.ActiveVehicle;
        var body = vehicle is { ActiveInHierarchy: true } ? vehicle.GetComponent<Rigidbody>() : null;
        var along = body is null ? 0f : Vector3.Dot(body.Velocity, vehicle!.Transform.Forward);
        var kmh = MathF.Abs(along) * 3.6f;
        ShownKmh = Math.Clamp((int)MathF.Round(kmh), 0, Numbers.Length - 1);
        ShowsReverse = along < -ReverseThreshold;
        if (Readout is not null)
            Readout.Value = ShowsReverse ? ReverseNumbers[ShownKmh] : Numbers[ShownKmh];
        if (Dial is not null)
            Dial.FillAmount = kmh / FullScaleKmh;
    }
}
