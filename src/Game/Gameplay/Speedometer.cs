using System.Globalization;
using System.Numerics;
using Haulroad.Engine;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Gameplay;

/// <summary>The HUD's speed readout: the player vehicle's speed along its heading in km/h, and a bar.</summary>
public sealed class Speedometer : GameBehaviour
{
    public const float FullScaleKmh = 120f;

    // One string per whole km/h, made once, so the readout allocates nothing per frame.
    private static readonly string[] Numbers = [.. Enumerable.Range(0, 400).Select(n => n.ToString(CultureInfo.InvariantCulture))];

    public Text? Readout;
    public Image? Dial;

    /// <summary>The speed last shown, km/h (never negative: reversing shows as speed too).</summary>
    public int ShownKmh { get; private set; }

    protected override void LateUpdate()
    {
        var vehicle = PlayerRegistry.ActiveVehicle;
        var body = vehicle is { ActiveInHierarchy: true } ? vehicle.GetComponent<Rigidbody>() : null;
        var kmh = body is null ? 0f : MathF.Abs(Vector3.Dot(body.Velocity, vehicle!.Transform.Forward)) * 3.6f;
        ShownKmh = Math.Clamp((int)MathF.Round(kmh), 0, Numbers.Length - 1);
        if (Readout is not null)
            Readout.Value = Numbers[ShownKmh];
        if (Dial is not null)
            Dial.FillAmount = kmh / FullScaleKmh;
    }
}
