/*
 * Moves mesh data from managed spans into GPU buffers by way of native memory from raylib's
 * allocator, because UploadMesh reads raw pointers. The Engine.Mesh overload only forwards its
 * arrays to the span overload, which does the work and returns the mesh to draw.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Haulroad.Engine;
using Raylib_cs;

namespace Haulroad.Desktop.Rendering;

/// <summary>
/// Uploads vertex-coloured triangle meshes. The CPU copies of the vertex data are freed once the GPU
/// has them; the indices stay, because DrawMesh draws unindexed when they are missing.
/// </summary>
internal static unsafe class GpuMesh
{
    public static Raylib_cs.Mesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color32> colors, ReadOnlySpan<ushort> indices)
    {
        // UploadMesh reads VertexCount entries from each vertex array, so normals and colors need
        // one entry per position. Twelve indices make four triangles.
        var m = new Raylib_cs.Mesh
        {
            VertexCount = positions.Length,
            TriangleCount = indices.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(positions.Length * sizeof(Vector3))),
            Normals = (float*)Raylib.MemAlloc((uint)(normals.Length * sizeof(Vector3))),
            Colors = (byte*)Raylib.MemAlloc((uint)(colors.Length * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort))),
        };
        positions.CopyTo(new Span<Vector3>(m.Vertices, positions.Length));
        normals.CopyTo(new Span<Vector3>(m.Normals, normals.Length));
        MemoryMarshal.AsBytes(colors).CopyTo(new Span<byte>(m.Colors, colors.Length * 4));
        indices.CopyTo(new Span<ushort>(m.Indices, indices.Length));
        Raylib.UploadMesh(ref m, false);
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.Colors);
        // Nulling the freed pointers keeps a later UnloadMesh from freeing the same memory twice.
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
        return m;
    }

    public static Raylib_cs.Mesh Upload(Engine.Mesh mesh) => Upload(mesh.Vertices, mesh.Normals, mesh.Colors, mesh.Indices);
}
