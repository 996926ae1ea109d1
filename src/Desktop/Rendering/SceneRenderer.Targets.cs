/*
 * Keeps a render texture for each camera drawn off-screen, reused across frames while its size
 * holds. Prepare gets them through TargetFor, which stamps the current frame, then
 * ReleaseUnusedTargets frees those left unstamped; Compose finds the rest with FindTarget.
 */
using Raylib_cs;
using EngineCamera = Haulroad.Engine.Camera;

namespace Haulroad.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    private readonly List<Target> targets = [];

    private RenderTexture2D TargetFor(EngineCamera cam, int w, int h)
    {
        var t = FindTarget(cam);
        // A new viewport, window size or RenderScale changes w or h, and the old texture is freed
        // before a replacement is loaded.
        if (t is not null && (t.Texture.Texture.Width != w || t.Texture.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(t.Texture);
            targets.Remove(t);
            Released++;
            t = null;
        }

        if (t is null)
        {
            var rt = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            t = new Target(cam, rt);
            targets.Add(t);
        }

        // Without this stamp ReleaseUnusedTargets would free the texture before Compose draws it.
        t.UsedFrame = frame;
        return t.Texture;
    }

    private Target? FindTarget(EngineCamera cam)
    {
        foreach (var t in targets)
        {
            if (t.Camera == cam)
                return t;
        }

        return null;
    }

    private void ReleaseUnusedTargets()
    {
        // Backwards, so RemoveAt shifts only entries already checked.
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (targets[i].UsedFrame == frame)
                continue;
            Raylib.UnloadRenderTexture(targets[i].Texture);
            targets.RemoveAt(i);
            Released++;
        }
    }

    private sealed class Target(EngineCamera camera, RenderTexture2D texture)
    {
        public EngineCamera Camera { get; } = camera;

        public RenderTexture2D Texture { get; } = texture;

        public int UsedFrame { get; set; }
    }
}
