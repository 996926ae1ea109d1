/*
 * Compiles a shader, looks up its uniforms once and then feeds them values as a pass is drawn.
 * SetScene comes first in a pass: it sends the shared lighting state and forgets the cached offset
 * and unlit flag. SetOffset and SetUnlit then run between draws and send a value only when it
 * differs from the cached one. SetTint sends nothing itself; it changes the material that the next
 * draw reads.
 */
using System.Numerics;
using Haulroad.Engine;
using Raylib_cs;

namespace Haulroad.Desktop.Rendering;

/// <summary>A lit shader (plain or instanced) with its uniform locations and a material that uses it.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly int locSunDir, locSunColor, locAmbSky, locAmbGround, locFogColor, locFogDensity, locViewPos, locUnlit, locShadowsOn, locShadowTexel, locShadowMap, locLightVP, locWorldOffset;
    /// <summary>
    /// NaN equals nothing, not even itself, so the first SetOffset after a reset gets past the
    /// comparison whatever offset it is given.
    /// </summary>
    private Vector3 currentOffset = new(float.NaN);
    private int currentUnlit = -1;
    private Raylib_cs.Material material;

    public LitProgram(string vertex, string fragment, bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // On a compile or link failure raylib hands back its default shader, so a matching id
        // means this program was not built.
        Compiled = Shader.Id != Rlgl.GetShaderIdDefault();
        var s = Shader;
        // The variable s is a struct copy, but Locs is a pointer, so these writes also reach
        // Shader. raylib's draw calls look up the slots to fill in matrices and tint.
        s.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(s, "mvp");
        // raylib 5.5 binds the per-instance model matrix to the attribute named by the model-matrix slot.
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced ? Raylib.GetShaderLocationAttrib(s, "instanceTransform") : Raylib.GetShaderLocation(s, "matModel");
        // raylib skips a slot holding -1, so instanced draws send no normal matrix.
        s.Locs[(int)ShaderLocationIndex.MatrixNormal] = instanced ? -1 : Raylib.GetShaderLocation(s, "matNormal");
        s.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(s, "colDiffuse");
        locSunDir = Raylib.GetShaderLocation(s, "sunDir");
        locSunColor = Raylib.GetShaderLocation(s, "sunColor");
        locAmbSky = Raylib.GetShaderLocation(s, "ambientSky");
        locAmbGround = Raylib.GetShaderLocation(s, "ambientGround");
        locFogColor = Raylib.GetShaderLocation(s, "fogColor");
        locFogDensity = Raylib.GetShaderLocation(s, "fogDensity");
        locViewPos = Raylib.GetShaderLocation(s, "viewPos");
        locUnlit = Raylib.GetShaderLocation(s, "unlit");
        locShadowsOn = Raylib.GetShaderLocation(s, "shadowsOn");
        locShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
        locShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
        locLightVP = Raylib.GetShaderLocation(s, "lightVP");
        locWorldOffset = Raylib.GetShaderLocation(s, "worldOffset");
        material = Raylib.LoadMaterialDefault();
        material.Shader = s;
    }

    /// <summary>Uniform values sent by every lit program so far (the benchmark counts them per frame).</summary>
    internal static long Uploads;

    public Shader Shader { get; }

    public bool Compiled { get; }

    public Raylib_cs.Material Material => material;

    /// <summary>
    /// Maps is a pointer, so the colour also reaches copies already taken from Material. raylib
    /// uploads it during the draw, outside the Uploads count.
    /// </summary>
    public void SetTint(Engine.Color c) => material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRl(c);

    /// <summary>Sun, ambient, fog, view position and shadow state for one camera pass.</summary>
    public void SetScene(Vector3 viewPos, Vector3 sunDir, Vector3 sunColor, float fogDensity, bool shadows, int shadowSize, Matrix4x4 lightVP, int shadowSlot)
    {
        SetVec3(locSunDir, sunDir);
        SetVec3(locSunColor, sunColor);
        SetVec3(locAmbSky, ToVec3(RenderSettings.AmbientSky));
        SetVec3(locAmbGround, ToVec3(RenderSettings.AmbientGround));
        SetVec3(locFogColor, ToVec3(RenderSettings.FogColor));
        Raylib.SetShaderValue(Shader, locFogDensity, &fogDensity, ShaderUniformDataType.Float);
        SetVec3(locViewPos, viewPos);
        // Counts the sends below that bypass SetVec3: fog density, shadow switch, texel size and
        // light matrix, plus the map slot with shadows. With the six vectors that makes 10 or 11
        // per call.
        Uploads += shadows ? 5 : 4;
        var on = shadows ? 1 : 0;
        Raylib.SetShaderValue(Shader, locShadowsOn, &on, ShaderUniformDataType.Int);
        // One texel in texture coordinates, 1/1024 for a 1024 map; size 0 gives 0 instead of
        // infinity.
        var texel = shadowSize > 0 ? 1f / shadowSize : 0f;
        Raylib.SetShaderValue(Shader, locShadowTexel, &texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(Shader, locLightVP, lightVP);
        if (shadows)
            Raylib.SetShaderValue(Shader, locShadowMap, &shadowSlot, ShaderUniformDataType.Int);
        // Neither 0 nor 1, so the next SetUnlit sends its value again; the NaN below does the same
        // for SetOffset.
        currentUnlit = -1;
        currentOffset = new Vector3(float.NaN);
    }

    /// <summary>The offset of world-space geometry drawn next (the world shader only).</summary>
    public void SetOffset(Vector3 offset)
    {
        // A negative location means the shader has no such uniform, so nothing is sent or counted.
        if (offset == currentOffset || locWorldOffset < 0)
            return;
        currentOffset = offset;
        SetVec3(locWorldOffset, offset);
    }

    public void SetUnlit(bool unlit)
    {
        var v = unlit ? 1 : 0;
        if (v == currentUnlit)
            return;
        currentUnlit = v;
        Uploads++;
        Raylib.SetShaderValue(Shader, locUnlit, &v, ShaderUniformDataType.Int);
    }

    private void SetVec3(int loc, Vector3 v)
    {
        Uploads++;
        Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    private static Vector3 ToVec3(Engine.Color c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
