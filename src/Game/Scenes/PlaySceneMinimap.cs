using System.Collections.Concurrent;
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Levels;
using Haulroad.Game.Scenes.Maps;
using Haulroad.Game.Scenes.Screens;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The play screen's minimap: the round window on the HUD and, per map, the top-down picture it shows.
/// Pictures are drawn on a worker thread the first time a level on that map is played and kept for the run.
/// </summary>
public static class PlaySceneMinimap
{
    private static readonly ConcurrentDictionary<string, Task<MinimapImage?>> Images = new();

    public static Minimap Build(PlayRig rig)
    {
        ArgumentNullException.ThrowIfNull(rig);
        var frame = Ui.Group(rig.Ui.Hud.Transform, "Minimap", r => r.Anchor(Ui.TopLeft, new Vector2(32, 204), new Vector2(280, 280)));
        var display = frame.AddComponent<Image>();
        display.RaycastTarget = false;
        var north = Ui.Label(frame.Transform, "North", "N", 30f, PlayUiStyle.Paper, r => r.Anchor(Ui.Centre, Vector2.Zero, new Vector2(40, 40)), outline: true);
        var minimap = rig.Ui.Hud.AddComponent<Minimap>();
        minimap.Display = display;
        minimap.NorthMark = north.RectTransform;
        minimap.Arrow = rig.Arrow;
        minimap.MapFor = For;
        minimap.AddNarrowPlace(Ui.TopRight, new Vector2(-32, 440), new Vector2(180, 180));
        frame.SetActive(false);
        return minimap;
    }

    /// <summary>The picture of the ground a level plays on: its map's, or its own ground's.</summary>
    public static Task<MinimapImage?> For(int level)
    {
        // Without visuals the maps have no meshes to draw from, and nobody would see the picture.
        if (level < 1 || level > GameLevels.Count || !Application.BuildsVisuals)
            return Task.FromResult<MinimapImage?>(null);
        var layout = GameLevels.LayoutOf(level);
        if (layout.Map is { } id)
            return Images.GetOrAdd(id.ToString(), _ => Task.Run(() => (MinimapImage?)Draw(MapBuilder.GeometryOf(id), MapBuilder.OriginOf(id))));
        return Images.GetOrAdd("Level" + level, _ => Task.Run(() => LevelBuilder.OwnGroundGeometry(layout) is { } g ? Draw(g, layout.OwnGroundOrigin) : null));
    }

    private static MinimapImage Draw(MapGeometry g, Vector3 origin) =>
        MinimapImage.Render(g.Chunks, g.Water, g.Solids.Where(s => s.Tag == Player.BarrierTag), g.Bounds, origin);
}
