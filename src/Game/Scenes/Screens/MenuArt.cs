/*
 * Draws the menu pictures from flat and rounded boxes, without image files. The road scene is
 * anchored by fractions of its parent and stretches with it, whereas the truck and the padlock
 * have fixed sizes, the truck's multiplied by a scale. Later boxes must cover earlier ones, so the
 * order of creation is part of each picture. Every box has its raycast off, so a picture placed on
 * a button does not take its clicks.
 */
using System.Numerics;
using Haulroad.Engine;
using static Haulroad.Game.Scenes.Screens.PlayUiStyle;

namespace Haulroad.Game.Scenes.Screens;

/// <summary>The flat pictures of the menus, drawn from boxes: a dusk sky over a road, a truck, a padlock.</summary>
internal static class MenuArt
{
    private static readonly Color Sky = new(0.09f, 0.13f, 0.22f);
    private static readonly Color Dusk = new(0.2f, 0.2f, 0.32f);
    private static readonly Color Ground = new(0.08f, 0.1f, 0.12f);
    private static readonly Color Asphalt = new(0.14f, 0.15f, 0.18f);
    private static readonly Color Dash = new(0.9f, 0.86f, 0.6f, 0.8f);

    /// <summary>The main menu's full-screen background.</summary>
    public static void Backdrop(Transform root)
    {
        var back = Ui.Box(root, "Backdrop", Sky, r => r.Stretch());
        back.RaycastTarget = false;
        Road(back.Transform);
    }

    /// <summary>A horizon, a road band with its centre dashes along the bottom of the parent.</summary>
    public static void Road(Transform parent)
    {
        Flat(parent, "Dusk", Dusk, new Vector2(0, 0.62f), new Vector2(1, 0.74f));
        Flat(parent, "Ground", Ground, new Vector2(0, 0.74f), new Vector2(1, 1));
        // Lies within the ground band and so has to follow it. The dashes' anchor of 0.88 is the
        // middle of 0.82 and 0.94; move the three together.
        Flat(parent, "Road", Asphalt, new Vector2(0, 0.82f), new Vector2(1, 0.94f));
        var dashes = Ui.Group(parent, "Dashes", r =>
        {
            r.AnchorMin = new Vector2(0, 0.88f);
            r.AnchorMax = new Vector2(1, 0.88f);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = Vector2.Zero;
            // Both vertical anchors are equal, so 10 is the real height, while a width of 0 means
            // the parent's full width.
            r.SizeDelta = new Vector2(0, 10);
        });
        // Dashes run past the widest window the canvas can show at 1080 lines (a 32:9 screen).
        for (var i = -20; i <= 20; i++)
        {
            // Positions count from the middle of the road: dashes of 110 every 200 units leave
            // gaps of 90, and the outermost are centred at -4000 and 4000.
            var x = i * 200f;
            Ui.Box(dashes.Transform, "Dash", Dash, r => r.Anchor(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(110, 10))).RaycastTarget = false;
        }
    }

    private static void Flat(Transform parent, string name, Color colour, Vector2 min, Vector2 max)
    {
        var box = Ui.Box(parent, name, colour, r =>
        {
            r.AnchorMin = min;
            r.AnchorMax = max;
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = Vector2.Zero;
            // A zero size delta makes the box fill exactly the area between its anchors.
            r.SizeDelta = Vector2.Zero;
        });
        box.RaycastTarget = false;
    }

    /// <summary>A side view of a cab and trailer, centred at <paramref name="at"/> from the parent's centre.</summary>
    public static void Truck(Transform parent, Vector2 at, float scale)
    {
        // Parts are laid out from the top-left corner of a 420 x 170 drawing. The wheels reach its
        // bottom, 114 + 56 = 170, so the picture is centred on its full height.
        var truck = Ui.Group(parent, "Truck", r => r.Anchor(new Vector2(0.5f, 0.5f), at, new Vector2(420, 170) * scale));
        var t = truck.Transform;
        Part(t, "Trailer", new Color(0.85f, 0.86f, 0.88f), new Vector2(0, 0), new Vector2(280, 120), scale, 8f);
        Part(t, "TrailerStripe", Amber, new Vector2(0, 80), new Vector2(280, 14), scale, 0f);
        Part(t, "Cab", Red, new Vector2(290, 30), new Vector2(120, 90), scale, 12f);
        Part(t, "Window", new Color(0.55f, 0.75f, 0.92f), new Vector2(340, 42), new Vector2(56, 38), scale, 6f);
        Part(t, "Chassis", new Color(0.12f, 0.12f, 0.14f), new Vector2(0, 118), new Vector2(410, 16), scale, 4f);
        foreach (var x in new[] { 30f, 90f, 230f, 340f })
        {
            Part(t, "Wheel", new Color(0.06f, 0.06f, 0.07f), new Vector2(x, 114), new Vector2(56, 56), scale, 28f);
            // The offset of 18 is (56 - 20) / 2, which centres the hub in the wheel both across
            // and down (114 + 18 = 132).
            Part(t, "Hub", new Color(0.6f, 0.62f, 0.66f), new Vector2(x + 18, 132), new Vector2(20, 20), scale, 10f);
        }
    }

    private static void Part(Transform parent, string name, Color colour, Vector2 position, Vector2 size, float scale, float radius)
    {
        // Position, size and radius scale together to keep the proportions: at 1.6 the cab moves
        // from (290, 30) to (464, 48) and its radius grows from 12 to 19.2.
        var part = Ui.Box(parent, name, colour, r => r.Anchor(Ui.TopLeft, position * scale, size * scale), radius * scale);
        part.RaycastTarget = false;
    }

    /// <summary>A padlock in the middle of a locked level's cover.</summary>
    public static void Padlock(Transform parent)
    {
        var pad = Ui.Group(parent, "Padlock", r => r.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, -12), new Vector2(70, 84)));
        var shackle = Ui.Box(pad.Transform, "Shackle", Muted, r => r.Anchor(Ui.TopCentre, Vector2.Zero, new Vector2(48, 50)), 22f);
        shackle.RaycastTarget = false;
        // Nothing is cut out: a dark box close to the lock cover's colour imitates the opening,
        // leaving 11 units of shackle on either side.
        var hole = Ui.Box(shackle.Transform, "Hole", new Color(0.1f, 0.11f, 0.15f), r => r.Anchor(Ui.TopCentre, new Vector2(0, 10), new Vector2(26, 44)), 12f);
        hole.RaycastTarget = false;
        // Covers 34 to 84 of the group's height and so hides the lower ends of the shackle, at 50,
        // and of the hole, at 54. It must be created after them.
        var body = Ui.Box(pad.Transform, "Body", Muted, r => r.Anchor(Ui.BottomCentre, Vector2.Zero, new Vector2(70, 50)), 8f);
        body.RaycastTarget = false;
        var keyhole = Ui.Box(body.Transform, "Keyhole", new Color(0.1f, 0.11f, 0.15f), r => r.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 22)), 5f);
        keyhole.RaycastTarget = false;
    }
}
