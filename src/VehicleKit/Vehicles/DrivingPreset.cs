using Haulroad.Engine;

namespace Haulroad.VehicleKit;

/// <summary>How a vehicle answers the wheel: steering speed and reach, how steering fades with speed, grip.</summary>
/// <param name="Name">For logs and tools.</param>
/// <param name="SteerRate">Degrees per second the wheels turn towards the driver's request.</param>
/// <param name="SteerReach">Multiplier of a vehicle's largest steering angle.</param>
/// <param name="FadeSpeed">Speed (m/s) at which the steering angle is cut to <paramref name="FadeFloor"/> of its reach.</param>
/// <param name="FadeFloor">Share of the steering reach left at <paramref name="FadeSpeed"/> and above.</param>
/// <param name="GripFactor">Multiplier of the tyres' sideways grip.</param>
public sealed record DrivingHandling(string Name, float SteerRate, float SteerReach, float FadeSpeed, float FadeFloor, float GripFactor);

/// <summary>
/// The kit's driving-behaviour presets, selected by number for every vehicle at once: 0 is steady
/// truck handling, 4 nimble car handling. An unknown number falls back to 0.
/// </summary>
public static class DrivingPreset
{
    public static DrivingHandling Steady { get; } = new("Steady", 70f, 0.85f, 20f, 0.3f, 1.0f);

    public static DrivingHandling Nimble { get; } = new("Nimble", 170f, 1.15f, 34f, 0.45f, 1.15f);

    private static PresetModule M => Runtime.GetModule<PresetModule>();

    /// <summary>The number last selected (0 until one is).</summary>
    public static int Current => M.Number;

    public static DrivingHandling Handling => M.Handling;

    /// <summary>The handling a preset number stands for; unknown numbers give preset 0's.</summary>
    public static DrivingHandling For(int number) => number == 4 ? Nimble : Steady;

    /// <summary>Selects a preset by number for all vehicles.</summary>
    public static void Select(int number)
    {
        if (number is not (0 or 4))
        {
            Debug.LogWarning($"Driving preset {number} does not exist; using preset 0.");
            number = 0;
        }

        M.Number = number;
        M.Handling = For(number);
    }

    private sealed class PresetModule : EngineModule
    {
        public int Number { get; set; }

        public DrivingHandling Handling { get; set; } = Steady;
    }
}
