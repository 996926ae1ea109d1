/*
 * Turns particles into textured quads through rlgl's immediate-mode calls. Draw thins each system
 * by the quality's share, drops invisible particles and passes the rest to Quad, which emits four
 * corners along the camera's right and up axes. rlgl queues vertices until a flush, so Draw
 * flushes before changing the GL state and again before restoring it.
 */
using System.Numerics;
using Haulroad.Engine;
using Raylib_cs;
using EngineCamera = Haulroad.Engine.Camera;
using RlColor = Raylib_cs.Color;

namespace Haulroad.Desktop.Rendering;

/// <summary>
/// Draws every live particle system as camera-facing soft discs in one batch: blended, depth-tested
/// but not written, unlit. Lower quality levels draw a share of the particles.
/// </summary>
internal sealed class ParticleDrawer : IWorldDrawer, IDisposable
{
    private const int RlQuads = 0x0007;
    private const int QuadsPerBatch = 256;

    private readonly Raylib_cs.Texture2D disc;

    public ParticleDrawer()
    {
        // The inner 35% of the radius stays solid, then fades out. The outer colour is white with
        // zero alpha, so filtering does not darken the rim.
        var img = Raylib.GenImageGradientRadial(32, 32, 0.35f, RlColor.White, new RlColor(255, 255, 255, 0));
        disc = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(disc, TextureFilter.Bilinear);
    }

    public void Draw(EngineCamera camera, in Frustum frustum, QualityProfile quality)
    {
        var systems = ParticleSystem.All;
        if (systems.Count == 0)
            return;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        // The lower bound keeps at least one particle in twenty even at a scale of zero.
        var keep = Math.Clamp(quality.ParticleScale, 0.05f, 1f);

        // Geometry queued earlier must be drawn while depth writes and culling are still on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(disc.Id);
        var inBatch = 0;
        Rlgl.Begin(RlQuads);
        for (var s = 0; s < systems.Count; s++)
        {
            var particles = systems[s].Particles;
            // Restarting at zero for each system makes the choice depend only on the index. With
            // keep 0.35 the sum reaches 1.05 at the third particle, which is drawn, and 0.05
            // carries over.
            var carry = 0f;
            for (var i = 0; i < particles.Length; i++)
            {
                // Keep a steady share of the particles rather than a random one, so nothing flickers.
                carry += keep;
                if (carry < 1f)
                    continue;
                carry -= 1f;
                ref readonly var p = ref particles[i];
                // The frustum test uses the centre alone, as a box of no size.
                if (p.Color.A <= 0.004f || p.Size <= 0f || !frustum.Contains(p.Position))
                    continue;
                if (inBatch == QuadsPerBatch)
                {
                    Rlgl.End();
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.Begin(RlQuads);
                    inBatch = 0;
                }

                Quad(p.Position, right * (p.Size * 0.5f), up * (p.Size * 0.5f), SceneRenderer.ToRl(p.Color));
                inBatch++;
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        // The last quads must go out before culling and depth writes return, or they would be
        // drawn with both on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Quad(Vector3 c, Vector3 r, Vector3 u, RlColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(c.X - r.X + u.X, c.Y - r.Y + u.Y, c.Z - r.Z + u.Z);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(c.X - r.X - u.X, c.Y - r.Y - u.Y, c.Z - r.Z - u.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(c.X + r.X - u.X, c.Y + r.Y - u.Y, c.Z + r.Z - u.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(c.X + r.X + u.X, c.Y + r.Y + u.Y, c.Z + r.Z + u.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(disc);
}
