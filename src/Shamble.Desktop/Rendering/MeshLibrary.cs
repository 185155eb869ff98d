/*
 * Owns the vertex data on the graphics card that the renderer draws from. The constructor builds
 * the primitive shapes at once, so the graphics context must already exist; custom meshes are
 * checked and uploaded on first request, then found again by reference. The moved shapes, the
 * capsule and the custom meshes all go through Upload, which chooses between an indexed and an
 * unrolled layout. Dispose frees both kinds.
 */
using System.Numerics;
using Raylib_cs;
using Shamble.Platform.Diagnostics;
using Shamble.Platform.Rendering;
using GpuMesh = Raylib_cs.Mesh;
using GameMesh = Shamble.Platform.Rendering.Mesh;

namespace Shamble.Desktop.Rendering;

/// <summary>
/// The meshes on the graphics card: one per primitive shape (centred, one metre across, low-poly)
/// and one per custom mesh the scene uses, uploaded the first time it is drawn.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    private const int Slices = 12;

    private readonly GpuMesh[] _shapes;
    private readonly Dictionary<GameMesh, GpuMesh> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly Log _log;

    public MeshLibrary(Log log)
    {
        _log = log;
        _shapes = new GpuMesh[Enum.GetValues<PrimitiveShape>().Length];
        _shapes[(int)PrimitiveShape.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        _shapes[(int)PrimitiveShape.Sphere] = Raylib.GenMeshSphere(0.5f, 8, Slices);
        // raylib stands cylinders and cones on y = 0 with the top at y = 1; moving them down by
        // 0.5 centres them like the box.
        _shapes[(int)PrimitiveShape.Cylinder] = Moved(Raylib.GenMeshCylinder(0.5f, 1f, Slices), new Vector3(0f, -0.5f, 0f));
        _shapes[(int)PrimitiveShape.Cone] = Moved(Raylib.GenMeshCone(0.5f, 1f, Slices), new Vector3(0f, -0.5f, 0f));
        _shapes[(int)PrimitiveShape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _shapes[(int)PrimitiveShape.Capsule] = Capsule(0.25f, 1f);
    }

    public GpuMesh Shape(PrimitiveShape shape) => _shapes[(int)shape];

    /// <summary>The uploaded copy of a custom mesh, or false when the mesh has nothing to draw.</summary>
    public bool TryCustom(GameMesh mesh, out GpuMesh uploaded)
    {
        // An entry with no vertices records an earlier refusal, so the answer is false without
        // checking the mesh again.
        if (_custom.TryGetValue(mesh, out uploaded))
            return uploaded.VertexCount > 0;
        uploaded = default;
        if (mesh.Vertices.Length == 0 || mesh.Triangles.Length < 3)
            _log.Warning($"The mesh '{mesh.Name}' has no triangles; it is not drawn.");
        else if (!IndicesInRange(mesh))
            _log.Warning($"The mesh '{mesh.Name}' has triangles that name missing vertices; it is not drawn.");
        else
        {
            // Normals are used only when there is one per vertex, because Upload reads both arrays
            // with the same index.
            var normals = mesh.Normals.Length == mesh.Vertices.Length ? mesh.Normals : Computed(mesh);
            uploaded = Upload(mesh.Vertices, normals, mesh.Triangles);
        }
        // Refusals are stored too, which keeps the warning to one per mesh instead of one per
        // frame. As the key is the object itself, later edits to its arrays are not uploaded.
        _custom[mesh] = uploaded;
        return uploaded.VertexCount > 0;
    }

    public void Dispose()
    {
        foreach (var mesh in _shapes)
            Raylib.UnloadMesh(mesh);
        foreach (var mesh in _custom.Values)
            if (mesh.VertexCount > 0)
                Raylib.UnloadMesh(mesh);
        _custom.Clear();
    }

    /// <summary>
    /// Upload does not check indices: a bad one would read outside the arrays when unrolled, or
    /// wrap in the cast to 16 bits.
    /// </summary>
    private static bool IndicesInRange(GameMesh mesh)
    {
        foreach (int index in mesh.Triangles)
            if (index < 0 || index >= mesh.Vertices.Length)
                return false;
        return true;
    }

    /// <summary>
    /// The normals are worked out on a second mesh object, so the scene's own mesh keeps the ones
    /// it has.
    /// </summary>
    private static Vector3[] Computed(GameMesh mesh)
    {
        var copy = new GameMesh { Vertices = mesh.Vertices, Triangles = mesh.Triangles };
        copy.RecalculateNormals();
        return copy.Normals;
    }

    /// <summary>A mesh with every vertex moved by <paramref name="offset"/>; the original is unloaded.</summary>
    private static GpuMesh Moved(GpuMesh mesh, Vector3 offset)
    {
        int count = mesh.VertexCount;
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            vertices[i] = new Vector3(mesh.Vertices[3 * i], mesh.Vertices[3 * i + 1], mesh.Vertices[3 * i + 2]) + offset;
            normals[i] = new Vector3(mesh.Normals[3 * i], mesh.Normals[3 * i + 1], mesh.Normals[3 * i + 2]);
        }
        int[] triangles;
        if (mesh.Indices != null)
        {
            triangles = new int[mesh.TriangleCount * 3];
            for (int i = 0; i < triangles.Length; i++)
                triangles[i] = mesh.Indices[i];
        }
        else
        {
            // Without indices every three vertices in a row form a triangle, so counting up
            // describes the same mesh.
            triangles = new int[count];
            for (int i = 0; i < count; i++)
                triangles[i] = i;
        }
        // The source can go only now, since the loops above read from the memory it frees.
        Raylib.UnloadMesh(mesh);
        return Upload(vertices, normals, triangles);
    }

    /// <summary>A capsule along Y, <paramref name="height"/> tall overall: a sphere split at its equator and pulled apart.</summary>
    private static GpuMesh Capsule(float radius, float height)
    {
        const int rings = 8; // even, so one ring sits on the equator and is doubled
        float half = MathF.Max(0f, height * 0.5f - radius);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        int rows = rings + 2;
        for (int row = 0; row < rows; row++)
        {
            // Rows 0 to 4 are rings 0 to 4 of the upper half; rows 5 to 9 are rings 4 to 8 of the
            // lower. Ring 4 thus appears twice, and the strip between the two is the straight
            // wall.
            int ring = row <= rings / 2 ? row : row - 1;
            float lift = row <= rings / 2 ? half : -half;
            float polar = MathF.PI * ring / rings;
            // The first column is repeated at the end to close the seam, giving 13 vertices per
            // row.
            for (int s = 0; s <= Slices; s++)
            {
                float azimuth = 2f * MathF.PI * s / Slices;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                vertices.Add(n * radius + new Vector3(0f, lift, 0f));
                normals.Add(n);
            }
        }
        int stride = Slices + 1;
        for (int row = 0; row < rows - 1; row++)
            for (int s = 0; s < Slices; s++)
            {
                // The four corners of one quad: for row 1, s 0 they are 13, 14, 26 and 27.
                int a = row * stride + s, b = a + 1, c = a + stride, d = c + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        return Upload([.. vertices], [.. normals], [.. triangles]);
    }

    /// <summary>Uploads vertex arrays as an indexed mesh (raylib's 16-bit indices; larger meshes are unrolled).</summary>
    private static GpuMesh Upload(Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        bool indexed = vertices.Length <= ushort.MaxValue;
        // Unrolled, each triangle corner gets its own vertex; one or two leftover indices are
        // dropped.
        int count = indexed ? vertices.Length : triangles.Length - triangles.Length % 3;
        var mesh = new GpuMesh
        {
            VertexCount = count,
            TriangleCount = triangles.Length / 3,
        };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        for (int i = 0; i < count; i++)
        {
            int source = indexed ? i : triangles[i];
            var v = vertices[source];
            var n = normals[source];
            mesh.Vertices[3 * i] = v.X;
            mesh.Vertices[3 * i + 1] = v.Y;
            mesh.Vertices[3 * i + 2] = v.Z;
            mesh.Normals[3 * i] = n.X;
            mesh.Normals[3 * i + 1] = n.Y;
            mesh.Normals[3 * i + 2] = n.Z;
        }
        if (indexed)
        {
            mesh.AllocIndices();
            for (int i = 0; i < mesh.TriangleCount * 3; i++)
                mesh.Indices[i] = (ushort)triangles[i];
        }
        // The upload writes the card's buffer ids into the struct, so the copy returned must be
        // the one taken afterwards.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
