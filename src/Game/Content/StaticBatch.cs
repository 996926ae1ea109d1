using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Content;

/// <summary>
/// One merged mesh of unmoving geometry; <see cref="DrawDistance"/> 0 means as far as the camera sees. Flat ground
/// does not cast shadows: nothing stands under it, and leaving it out keeps the shadow map to what stands on the ground.
/// <see cref="DrawFrom"/> above 0 marks a simplified stand-in, drawn only from that distance on.
/// </summary>
public readonly record struct StaticChunk(Mesh Mesh, Material Material, float DrawDistance = 0f, bool CastShadows = true, float DrawFrom = 0f)
{
    /// <summary>Solid boxes the batch's meshes draw (building walls), which hide what lies wholly behind them.</summary>
    public IReadOnlyList<OccluderBox> Occluders { get; init; } = [];
}

/// <summary>
/// How unmoving geometry is merged. Cells are square pieces of ground; a merged mesh covers one cell, so
/// the renderer culls what is out of view (and, for shadows, what is outside the shadow area) cell by cell.
/// </summary>
/// <param name="CellSize">Side of a cell of the main geometry, in metres.</param>
/// <param name="PropCellSize">Side of a cell of small props (0: props merge with the main geometry).</param>
/// <param name="PropDrawDistance">How far small props are drawn at the default quality (0: as far as the camera sees).</param>
/// <param name="GroundLayer">Flat ground goes into meshes of its own that cast no shadow (false: it merges with the main geometry).</param>
/// <param name="StandInDistance">Beyond this distance (at the default quality) detailed models such as trees give way to
/// simplified stand-ins (0: no stand-ins, the detailed models are drawn at every distance).</param>
/// <param name="SmallPropStandInDistance">The same for small props (lamps, parked cars), which lose their detail sooner
/// (0: no stand-ins).</param>
/// <param name="BuildingStandInDistance">The same for buildings, which keep their outline and windows but lose what is
/// thinner than a pixel that far off (0: no stand-ins).</param>
/// <param name="GroundCellSize">Side of a cell of the ground layer (0: the main geometry's cells).</param>
public sealed record StaticMergeSettings(float CellSize, float PropCellSize, float PropDrawDistance, bool GroundLayer = true, float StandInDistance = 0f, float SmallPropStandInDistance = 0f, float BuildingStandInDistance = 0f, float GroundCellSize = 0f)
{
    /// <summary>
    /// The ground's cells: flat ground is a few vertices per cell, casts no shadow and hides nothing, so small cells
    /// would only add draw calls (each costs more than the off-screen vertices a large cell brings).
    /// </summary>
    public float GroundCell => GroundCellSize > 0f ? GroundCellSize : CellSize;

    /// <summary>What the maps use.</summary>
    public static readonly StaticMergeSettings Default = new(40f, PropCellSize: 48f, PropDrawDistance: 170f, StandInDistance: 120f, SmallPropStandInDistance: 60f, BuildingStandInDistance: 250f, GroundCellSize: 160f);

    /// <summary>Large tiles, props and ground merged in, all casting, drawn to the horizon: what the benchmark compares against.</summary>
    public static readonly StaticMergeSettings Coarse = new(160f, PropCellSize: 0f, PropDrawDistance: 0f, GroundLayer: false);
}

/// <summary>
/// The one merger of unmoving geometry: collects a map's (or a scene's) static parts into few large meshes per
/// cell and material, so the renderer issues few draw calls yet still culls small pieces. Small props (lamps,
/// benches, parked cars, street trees) go into a layer of their own that is drawn only near the camera.
/// No merged mesh passes the 16-bit vertex limit. A batch that builds no visuals (nothing will draw it) drops every
/// part unbuilt and finishes with no chunks, so the same map code yields only what collides.
/// </summary>
public sealed class StaticBatch(string name, StaticMergeSettings? settings = null, bool buildsVisuals = true)
{
    /// <summary>A builder is closed and a new one begun here, so any one part (at most a few thousand vertices) still fits.</summary>
    public const int SoftVertexLimit = 56000;

    private readonly StaticMergeSettings settings = settings ?? StaticMergeSettings.Default;
    private readonly Dictionary<(Material Material, Layer Layer, int X, int Z), MeshBuilder> open = [];
    private readonly List<Piece> pieces = [];
    private readonly List<OccluderBox> occluders = [];
    private readonly MeshBuilder? discard = buildsVisuals ? null : MeshBuilder.Discarding();

    public StaticMergeSettings Settings => settings;

    /// <summary>The builder for geometry near <paramref name="position"/> (map-local) drawn with a material.</summary>
    public MeshBuilder At(Vector3 position, Material? material = null) => discard ?? Open(Layer.Main, settings.CellSize, position, material);

    /// <summary>
    /// The builder for flat ground near <paramref name="position"/> (roads, pavements, lots, markings: nothing that
    /// shades what stands beside it). It is drawn like the main geometry but casts no shadow.
    /// </summary>
    public MeshBuilder Ground(Vector3 position, Material? material = null) => discard ?? (settings.GroundLayer
        ? Open(Layer.Ground, settings.GroundCell, position, material)
        : At(position, material));

    /// <summary>
    /// The builder for a small prop (or a group of them) near <paramref name="position"/>: kept whole and drawn
    /// only within the props' draw distance. Where the settings keep no prop layer it is the main geometry.
    /// </summary>
    public MeshBuilder Prop(Vector3 position, Material? material = null) => discard ?? (settings.PropCellSize > 0f
        ? Open(Layer.Prop, settings.PropCellSize, position, material)
        : At(position, material));

    /// <summary>
    /// The builders for a model drawn in detail up close near <paramref name="position"/> and for its simplified stand-in,
    /// drawn in its place further off; the stand-in's builder is null where the settings keep none (then the detailed
    /// model is drawn at every distance its layer allows). A stand-in must fit inside its model, so one of the two
    /// always shows. With <paramref name="prop"/> both belong to the small props' layer and its draw distance.
    /// </summary>
    public (MeshBuilder Detailed, MeshBuilder? StandIn) Detailed(Vector3 position, bool prop = false)
    {
        var standIn = settings.StandInDistance;
        if (discard is not null)
            return (discard, null);
        if (standIn <= 0f || (prop && (settings.PropCellSize <= 0f || standIn >= settings.PropDrawDistance)))
            return (prop ? Prop(position) : At(position), null);
        return prop
            ? (Open(Layer.PropNear, settings.PropCellSize, position, null), Open(Layer.PropFar, settings.PropCellSize, position, null))
            : (Open(Layer.Near, settings.CellSize, position, null), Open(Layer.Far, settings.CellSize, position, null));
    }

    /// <summary>
    /// The builders for a small prop near <paramref name="position"/> in detail up close and for its stand-in further
    /// off, both within the props' draw distance; the stand-in's builder is null where the settings keep none (then
    /// the prop is drawn in detail as far as props are). A stand-in must fit inside its prop, as with
    /// <see cref="Detailed"/>.
    /// </summary>
    public (MeshBuilder Detailed, MeshBuilder? StandIn) SmallProp(Vector3 position)
    {
        var standIn = settings.SmallPropStandInDistance;
        if (discard is not null)
            return (discard, null);
        if (standIn <= 0f || settings.PropCellSize <= 0f || standIn >= settings.PropDrawDistance)
            return (Prop(position), null);
        return (Open(Layer.SmallNear, settings.PropCellSize, position, null), Open(Layer.SmallFar, settings.PropCellSize, position, null));
    }

    /// <summary>
    /// The builders for a building near <paramref name="position"/> in detail and for its stand-in from the buildings'
    /// stand-in distance on (to the horizon); the stand-in's builder is null where the settings keep none.
    /// </summary>
    public (MeshBuilder Detailed, MeshBuilder? StandIn) Building(Vector3 position)
    {
        if (discard is not null)
            return (discard, null);
        if (settings.BuildingStandInDistance <= 0f)
            return (At(position), null);
        return (Open(Layer.BuildingNear, settings.CellSize, position, null), Open(Layer.BuildingFar, settings.CellSize, position, null));
    }

    /// <summary>Adds a prepared model (a tree, a lamp post) placed by a matrix.</summary>
    public void Add(Mesh model, Matrix4x4 placement, Material? material = null) =>
        At(placement.Translation, material).AddMesh(model, placement);

    /// <summary>
    /// Declares a closed, opaque box that this batch's geometry draws (a building's walls), so the renderer can skip
    /// what it hides. It must lie inside what is drawn: a box larger than its walls would hide things that show.
    /// </summary>
    public void Occluder(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        if (discard is null && size.X > 0f && size.Y > 0f && size.Z > 0f)
            occluders.Add(new OccluderBox(center, size, yawDegrees));
    }

    /// <summary>False for a batch that drops what it is given (see the class remarks).</summary>
    public bool BuildsVisuals => discard is null;

    /// <summary>Adds a finished mesh as it is (its vertices and indices kept) placed by a matrix.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 placement, Material? material = null, bool prop = false)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (discard is null && mesh.Indices.Length > 0)
            pieces.Add(new Piece(mesh, placement, material ?? Materials.Solid, prop && settings.PropCellSize > 0f ? Layer.Prop : Layer.Main));
    }

    private MeshBuilder Open(Layer layer, float cell, Vector3 position, Material? material)
    {
        var key = (material ?? Materials.Solid, layer, (int)MathF.Floor(position.X / cell), (int)MathF.Floor(position.Z / cell));
        if (open.TryGetValue(key, out var b))
        {
            if (b.VertexCount < SoftVertexLimit)
                return b;
            pieces.Add(new Piece(b.Build(name), Matrix4x4.Identity, key.Item1, layer));
        }

        b = new MeshBuilder();
        open[key] = b;
        return b;
    }

    /// <summary>Merges everything added into chunks, main geometry first, and starts empty again.</summary>
    public IReadOnlyList<StaticChunk> Finish()
    {
        foreach (var ((material, layer, _, _), b) in open)
        {
            if (b.VertexCount > 0)
                pieces.Add(new Piece(b.Build(name), Matrix4x4.Identity, material, layer));
        }

        open.Clear();
        var result = new List<StaticChunk>();
        var serial = 0;
        void Emit(Layer layer, float cellSize, string label, float drawDistance = 0f, bool castShadows = true, float drawFrom = 0f) =>
            Merge(pieces.Where(p => p.Layer == layer), cellSize,
                (mesh, material) => result.Add(new StaticChunk(Named(mesh, $"{name}{label}_{serial++}"), material, drawDistance, castShadows, drawFrom)));

        var standIn = settings.StandInDistance;
        var small = settings.SmallPropStandInDistance;
        var building = settings.BuildingStandInDistance;
        Emit(Layer.Main, settings.CellSize, "");
        Emit(Layer.Ground, settings.GroundCell, "_ground", castShadows: false);
        Emit(Layer.Prop, settings.PropCellSize, "_props", settings.PropDrawDistance);
        Emit(Layer.Near, settings.CellSize, "_near", standIn);
        Emit(Layer.Far, settings.CellSize, "_far", drawFrom: standIn);
        Emit(Layer.PropNear, settings.PropCellSize, "_props_near", standIn);
        Emit(Layer.PropFar, settings.PropCellSize, "_props_far", settings.PropDrawDistance, drawFrom: standIn);
        Emit(Layer.SmallNear, settings.PropCellSize, "_small_near", small);
        Emit(Layer.SmallFar, settings.PropCellSize, "_small_far", settings.PropDrawDistance, drawFrom: small);
        Emit(Layer.BuildingNear, settings.CellSize, "_buildings", building);
        Emit(Layer.BuildingFar, settings.CellSize, "_buildings_far", drawFrom: building);

        // The occluders ride on the first chunk: they come and go with the batch's geometry.
        if (result.Count > 0 && occluders.Count > 0)
            result[0] = result[0] with { Occluders = [.. occluders] };
        pieces.Clear();
        occluders.Clear();
        return result;
    }

    private static Mesh Named(Mesh m, string name) => new(name, m.Vertices, m.Normals, m.Colors, m.Indices);

    /// <summary>
    /// Each piece goes whole to the cell of its centre (a builder's pieces are already gathered by cell). A piece
    /// alone in its cell is kept as it is: copying it would change nothing.
    /// </summary>
    private static void Merge(IEnumerable<Piece> group, float cellSize, Action<Mesh, Material> emit)
    {
        var cells = new Cells(cellSize);
        var whole = new List<(Piece Piece, (Material, int, int) Key)>();
        foreach (var p in group)
        {
            var bounds = p.World.IsIdentity ? p.Mesh.Bounds : p.Mesh.Bounds.Transformed(p.World);
            var (x, z) = cells.CellOf(bounds.Center);
            whole.Add((p, (p.Material, x, z)));
        }

        var sharing = whole.CountBy(w => w.Key).ToDictionary(c => c.Key, c => c.Value);
        foreach (var (p, key) in whole)
        {
            if (p.World.IsIdentity && sharing[key] == 1)
                emit(p.Mesh, p.Material);
            else
                cells.AddWhole(p, (key.Item2, key.Item3));
        }

        cells.Emit(emit);
    }

    /// <summary>Creates one static renderer object per chunk under <paramref name="parent"/>.</summary>
    public static List<MeshRenderer> Instantiate(IReadOnlyList<StaticChunk> chunks, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(chunks);
        var list = new List<MeshRenderer>(chunks.Count);
        foreach (var chunk in chunks)
        {
            var (mesh, material, drawDistance, castShadows, drawFrom) = chunk;
            var go = new GameObject(mesh.Name, parent);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            r.IsStatic = true;
            r.CastShadows = castShadows && !material.Transparent;
            r.DrawDistance = drawDistance;
            r.DrawFrom = drawFrom;
            r.Occluders = chunk.Occluders ?? [];
            list.Add(r);
        }

        return list;
    }

    private enum Layer
    {
        Main,
        Prop,
        Ground,
        Near,
        Far,
        PropNear,
        PropFar,
        SmallNear,
        SmallFar,
        BuildingNear,
        BuildingFar,
    }

    private readonly record struct Piece(Mesh Mesh, Matrix4x4 World, Material Material, Layer Layer);

    /// <summary>Merged meshes being filled, one per cell and material (more where one fills up).</summary>
    private sealed class Cells(float cellSize)
    {
        private readonly Dictionary<(Material Material, int X, int Z), Accumulator> open = [];
        private readonly List<(Accumulator Acc, Material Material)> order = [];

        public (int, int) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Z / cellSize));

        private Accumulator For(Material material, (int X, int Z) cell, int room)
        {
            var key = (material, cell.X, cell.Z);
            if (!open.TryGetValue(key, out var acc) || acc.Count + room > Mesh.MaxVertices)
            {
                acc = new Accumulator();
                open[key] = acc;
                order.Add((acc, material));
            }

            return acc;
        }

        /// <summary>The whole piece goes to one cell.</summary>
        public void AddWhole(Piece p, (int X, int Z) cell)
        {
            var placed = new Placement(p.World);
            var acc = For(p.Material, cell, p.Mesh.Vertices.Length);
            var baseIndex = acc.Count;
            for (var i = 0; i < p.Mesh.Vertices.Length; i++)
                acc.Add(placed.Point(p.Mesh.Vertices[i]), placed.Normal(p.Mesh.Normals[i]), p.Mesh.Colors[i]);
            var idx = p.Mesh.Indices;
            for (var t = 0; t + 2 < idx.Length; t += 3)
                placed.AddTriangle(acc.Indices, baseIndex + idx[t], baseIndex + idx[t + 1], baseIndex + idx[t + 2]);
        }

        public void Emit(Action<Mesh, Material> emit)
        {
            foreach (var (acc, material) in order)
            {
                if (acc.Indices.Count > 0)
                    emit(acc.Build(), material);
            }

            open.Clear();
            order.Clear();
        }
    }

    /// <summary>Places points and normals by a matrix; a mirroring matrix gets its winding flipped back so faces still point out.</summary>
    private readonly struct Placement
    {
        private readonly Matrix4x4 world;
        private readonly Matrix4x4 normalMatrix;
        private readonly bool identity;
        private readonly bool mirrored;

        public Placement(Matrix4x4 world)
        {
            this.world = world;
            identity = world.IsIdentity;
            normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
            mirrored = world.GetDeterminant() < 0f;
        }

        public Vector3 Point(Vector3 p) => identity ? p : Vector3.Transform(p, world);

        public Vector3 Normal(Vector3 n)
        {
            if (identity)
                return n;
            var t = Vector3.TransformNormal(n, normalMatrix);
            return t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : Vector3.UnitY;
        }

        public void AddTriangle(List<ushort> indices, int a, int b, int c)
        {
            indices.Add((ushort)a);
            indices.Add((ushort)(mirrored ? c : b));
            indices.Add((ushort)(mirrored ? b : c));
        }
    }

    private sealed class Accumulator
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Color32> colors = [];

        public List<ushort> Indices { get; } = [];

        public int Count => positions.Count;

        public int Add(Vector3 p, Vector3 n, Color32 c)
        {
            positions.Add(p);
            normals.Add(n);
            colors.Add(c);
            return positions.Count - 1;
        }

        public Mesh Build() => new("merged", [.. positions], [.. normals], [.. colors], [.. Indices]);
    }
}
