/*
 * Renders the scene's depth as seen from the sun into an off-screen target. DrawShadowMap gets the
 * target from EnsureShadowTarget, places an orthographic camera over the area of interest, then
 * draws static casters followed by moving ones. It leaves its results in lightVP and shadowReady.
 * A shadowFbo of 0 means there is no target, and the pass then ends before drawing.
 */
using System.Numerics;
using Haulroad.Engine;
using Raylib_cs;
using EngineCamera = Haulroad.Engine.Camera;
using RlColor = Raylib_cs.Color;

namespace Haulroad.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    private const int ShadowSlot = 10;

    private uint shadowFbo;
    private uint shadowDepthId;
    private int shadowSize;
    private Matrix4x4 lightVP = Matrix4x4.Identity;
    private bool shadowReady;

    private void DrawShadowMap(EngineCamera main, Light sun, QualityProfile quality)
    {
        EnsureShadowTarget(quality.ShadowMapSize);
        if (shadowFbo == 0)
            return;
        var dir = SafeNormalize(sun.Direction);
        var ct = main.Transform;
        var flat = new Vector3(ct.Forward.X, 0f, ct.Forward.Z);
        // Looking straight up or down leaves no horizontal direction, and normalizing a zero
        // vector would give NaN.
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var extent = quality.ShadowExtent;

        // Around the player's vehicle when there is one (a little ahead of it as seen), else ahead of the camera.
        var vehicle = VehicleKit.PlayerRegistry.ActiveVehicle;
        // With an extent of 70 the vehicle must be within 35 units of the camera. The centre then
        // lies 14 units ahead of it, otherwise 24.5 ahead of the camera.
        var followVehicle = vehicle is { ActiveInHierarchy: true } && Vector3.Distance(vehicle.Transform.Position, ct.Position) < extent * 0.5f;
        var centre = followVehicle
            ? vehicle!.Transform.Position + (flat * extent * 0.2f)
            : ct.Position + (flat * extent * 0.35f);
        centre.Y = followVehicle ? vehicle!.Transform.Position.Y : 0f;

        // Snap the centre to whole texels so the shadow edges do not crawl as the camera moves.
        var texelWorld = extent / shadowSize;
        // An extent of 70 over 1024 texels gives steps of about 0.068, so 10.03 moves to about
        // 10.05.
        centre.X = MathF.Round(centre.X / texelWorld) * texelWorld;
        centre.Z = MathF.Round(centre.Z / texelWorld) * texelWorld;

        // A nearly vertical light is almost parallel to Y, which would leave the view matrix
        // without a usable sideways axis.
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // With the clip planes at 1 and 320, this distance covers casters from 149 units on the
        // sun's side of the centre to 170 beyond it.
        var eye = centre - (dir * 150f);
        var lightCam = new Camera3D(eye, centre, up, extent, CameraProjection.Orthographic);
        var rt = new RenderTexture2D
        {
            Id = shadowFbo,
            Texture = new Raylib_cs.Texture2D { Id = 0, Width = shadowSize, Height = shadowSize, Mipmaps = 1 },
            Depth = new Raylib_cs.Texture2D { Id = shadowDepthId, Width = shadowSize, Height = shadowSize, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(RlColor.White);
        // BeginMode3D builds its projection from these planes, so they must be set first.
        Rlgl.SetClipPlanes(1.0, 320.0);
        Raylib.BeginMode3D(lightCam);
        // Read back after BeginMode3D, so culling uses the same matrices as the draws.
        lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var frustum = new Frustum(lightVP);

        // Back faces only: the casters' fronts then never shadow themselves (no acne), and flat ground casts nothing.
        Rlgl.DrawRenderBatchActive();
        // 0 culls front faces in rlgl; the 1 after the loops restores back-face culling.
        Rlgl.SetCullFace(0);
        // Draw distance is measured from the main camera but visibility from the light, so a
        // caster outside the camera's view can still throw a shadow into it.
        var from = ct.Position;
        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (!c.CastShadows || c.Transparent || !frustum.Intersects(c.Bounds) || !WithinDrawDistance(c.Bounds, c.DrawDistance, quality.DetailScale, from, c.DrawFrom))
                continue;
            // A mesh once drawn instanced must stay so, even for a single copy; GatherDynamic
            // explains why.
            if (c.Cache.Instanced)
            {
                single[0] = c.Model;
                Raylib.DrawMeshInstanced(c.Cache.Gpu, depthInstanced.Material, single, 1);
            }
            else
            {
                Raylib.DrawMesh(c.Cache.Gpu, depth.Material, c.Model);
            }

            Stats.DrawCalls++;
        }

        // Refills activeBatches, which DrawDynamic also uses, so the loop below must finish before
        // the next gather. Shadow batches ignore tint and unlit, so copies differing only in
        // colour share one.
        GatherDynamic(frustum, shadowPass: true, transparent: false);
        foreach (var b in activeBatches)
        {
            if (b.Cache.Instanced)
            {
                Raylib.DrawMeshInstanced(b.Cache.Gpu, depthInstanced.Material, b.Transforms, b.Count);
                Stats.DrawCalls++;
                continue;
            }

            for (var i = 0; i < b.Count; i++)
            {
                Raylib.DrawMesh(b.Cache.Gpu, depth.Material, b.Transforms[i]);
                Stats.DrawCalls++;
            }
        }

        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        shadowReady = true;
    }

    private void EnsureShadowTarget(int size)
    {
        // A target of the right size is reused; a new size releases the old one first.
        if (shadowFbo != 0 && shadowSize == size)
            return;
        ReleaseShadowTarget();
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
            return;
        Rlgl.EnableFramebuffer(fbo);
        var depthId = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            // The fields are still 0 here, so the caller skips the pass and the next call tries
            // again.
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depthId);
            Engine.Debug.LogWarning($"Shadow map {size}x{size} could not be created; drawing without shadows.");
            return;
        }

        shadowFbo = fbo;
        shadowDepthId = depthId;
        shadowSize = size;
    }

    private void ReleaseShadowTarget()
    {
        if (shadowFbo == 0)
            return;
        Rlgl.UnloadFramebuffer(shadowFbo);
        Rlgl.UnloadTexture(shadowDepthId);
        Released++;
        shadowFbo = 0;
        shadowDepthId = 0;
        shadowSize = 0;
    }
}
