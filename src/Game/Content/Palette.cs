/*
 * Supplies the colours and materials that the model code draws with. Model builders pass a Palette
 * colour along with each shape they add, so changing a value here recolours every shape that names
 * it, sometimes in unrelated models. Shade and Mix derive further tones from a base colour, which
 * keeps variations tied to it. Materials sets how geometry is rendered, by way of two flags: unlit
 * and transparent.
 */
using Haulroad.Engine;

namespace Haulroad.Game.Content;

/// <summary>The game's colours, kept in one place so the maps and vehicles read as one world.</summary>
public static class Palette
{
    public static readonly Color Asphalt = Color.FromHex("4A4D52");
    public static readonly Color AsphaltDark = Color.FromHex("3C3F44");
    public static readonly Color Sidewalk = Color.FromHex("B9B4A8");
    public static readonly Color Kerb = Color.FromHex("D8D4CB");
    public static readonly Color LinePaint = Color.FromHex("F2F0E6");
    public static readonly Color YellowPaint = Color.FromHex("F2C230");
    public static readonly Color Concrete = Color.FromHex("A7A39A");
    public static readonly Color ConcreteDark = Color.FromHex("8B887F");
    public static readonly Color Grass = Color.FromHex("6FA24A");
    public static readonly Color GrassDark = Color.FromHex("5A8A3C");
    public static readonly Color GrassDry = Color.FromHex("9AAF55");
    public static readonly Color Dirt = Color.FromHex("9C7A52");
    public static readonly Color DirtDark = Color.FromHex("7E6141");
    public static readonly Color Sand = Color.FromHex("D2C08E");
    public static readonly Color Rock = Color.FromHex("8A8680");
    /// <summary>
    /// Given as channels from 0 to 1 because it needs an alpha, which the six-digit hex strings do
    /// not carry. The alpha of 0.78 belongs with the transparent Materials.Water.
    /// </summary>
    public static readonly Color Water = new(0.22f, 0.5f, 0.72f, 0.78f);
    public static readonly Color WaterDeep = Color.FromHex("1F4E6E");
    public static readonly Color Riverbed = Color.FromHex("5E5B4C");

    /// <summary>
    /// Also the bark of the log load, where it is mixed with WoodDark by a different amount for
    /// each log.
    /// </summary>
    public static readonly Color Trunk = Color.FromHex("6B4A2E");
    public static readonly Color Leaves = Color.FromHex("3F7F35");
    public static readonly Color LeavesLight = Color.FromHex("5C9B3B");
    public static readonly Color Pine = Color.FromHex("2F6533");

    /// <summary>
    /// Windows are panels of this dark tone laid just in front of a wall, not openings, so the
    /// colour has to pass for glass by itself.
    /// </summary>
    public static readonly Color Glass = Color.FromHex("2B3A4A");
    public static readonly Color GlassLit = Color.FromHex("E8D9A0");
    public static readonly Color Tyre = Color.FromHex("1E1E20");
    public static readonly Color Rim = Color.FromHex("B8BCC2");
    public static readonly Color Chrome = Color.FromHex("D0D4D8");
    public static readonly Color Chassis = Color.FromHex("2A2B2E");
    public static readonly Color HeadLamp = Color.FromHex("FFF6D0");
    public static readonly Color TailLamp = Color.FromHex("D0202A");
    /// <summary>
    /// Reaches well beyond vehicles: load straps, the lintels over workshop bays and the middle
    /// lamp of traffic lights use it too.
    /// </summary>
    public static readonly Color Indicator = Color.FromHex("F29A1F");

    public static readonly Color Wood = Color.FromHex("A0764A");
    public static readonly Color WoodDark = Color.FromHex("7A5534");
    public static readonly Color LogEnd = Color.FromHex("D9B77E");
    public static readonly Color Steel = Color.FromHex("7D848C");
    public static readonly Color SteelDark = Color.FromHex("50565D");
    public static readonly Color BarrierRed = Color.FromHex("D6332A");
    public static readonly Color BarrierWhite = Color.FromHex("F4F2EE");
    public static readonly Color ConeOrange = Color.FromHex("F26B1D");
    public static readonly Color Roof = Color.FromHex("8E3B2E");
    public static readonly Color RoofGrey = Color.FromHex("5F6368");
    public static readonly Color Brick = Color.FromHex("A4553E");
    public static readonly Color Plaster = Color.FromHex("E3D8C3");
    public static readonly Color PoliceBlue = Color.FromHex("1F3F8F");
    public static readonly Color PoliceWhite = Color.FromHex("F2F4F7");
    /// <summary>
    /// Also the top lamp of traffic lights, while SirenBlue colours the flag on the police station.
    /// </summary>
    public static readonly Color SirenRed = Color.FromHex("E02A2A");
    public static readonly Color SirenBlue = Color.FromHex("2A6BE0");
    /// <summary>
    /// The three markers have an alpha of 0.55, so the ground shows through when they are drawn
    /// with Materials.Marker.
    /// </summary>
    public static readonly Color MarkerGreen = new(0.2f, 0.95f, 0.35f, 0.55f);
    public static readonly Color MarkerYellow = new(1f, 0.85f, 0.2f, 0.55f);
    public static readonly Color MarkerBlue = new(0.25f, 0.6f, 1f, 0.55f);
    public static readonly Color Skin = Color.FromHex("D9A27A");
    public static readonly Color Cow = Color.FromHex("F1EEE8");
    public static readonly Color CowPatch = Color.FromHex("2E2A28");

    /// <summary>Cab colours of the eight truck slots, so each truck is recognisable.</summary>
    public static readonly Color[] TruckCabs =
    [
        Color.FromHex("2F6DB5"), Color.FromHex("C8372D"), Color.FromHex("E0A423"), Color.FromHex("2E8B57"),
        Color.FromHex("E8E6E0"), Color.FromHex("7A3FA0"), Color.FromHex("D9662B"), Color.FromHex("35505E"),
    ];

    /// <summary>Facade colours for city buildings.</summary>
    public static readonly Color[] Facades =
    [
        Color.FromHex("D9CBB0"), Color.FromHex("C2B49A"), Color.FromHex("A8B4BF"), Color.FromHex("C98E6B"),
        Color.FromHex("E6E1D6"), Color.FromHex("9DA8A0"), Color.FromHex("B9A38A"), Color.FromHex("D4B483"),
    ];

    /// <summary>
    /// Scales red, green and blue and keeps alpha. Factors above 1 lighten, as in the tree crowns
    /// with 1.12, and nothing here clamps the result: a channel of 0.95 would become about 1.06.
    /// </summary>
    public static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>
    /// Blends from a at t = 0 to b at t = 1; the log load feeds it a hash in that range.
    /// </summary>
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}

/// <summary>Shared materials: geometry colour comes from vertex colours, so a handful of materials cover the game.</summary>
public static class Materials
{
    /// <summary>
    /// Leaves both flags unset, unlike the other three materials.
    /// </summary>
    public static readonly Material Solid = new("Solid");

    /// <summary>Lamps and zone markers: unaffected by the sun.</summary>
    public static readonly Material Glow = new("Glow") { Unlit = true };

    /// <summary>
    /// Transparent but not unlit, so unlike Marker it still takes the sun's light.
    /// </summary>
    public static readonly Material Water = new("Water") { Transparent = true };

    /// <summary>Zone markers: see-through and unlit so they read as guidance, not as objects.</summary>
    public static readonly Material Marker = new("Marker") { Unlit = true, Transparent = true };
}
