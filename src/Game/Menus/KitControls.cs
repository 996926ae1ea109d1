using Haulroad.Engine;

namespace Haulroad.Game.Menus;

/// <summary>Sets the vehicle kit's on-screen input mode by the game's scheme numbers.</summary>
internal static class KitControls
{
    public const int TouchButtons = 1;
    public const int SteeringWheel = 2;

    /// <summary>The mode last set in this run.</summary>
    public static int Current => Runtime.FindModule<ModeModule>()?.Scheme ?? 0;

    public static void Set(int scheme) => Runtime.GetModule<ModeModule>().Scheme = scheme;

    private sealed class ModeModule : EngineModule
    {
        public int Scheme { get; set; }
    }
}
