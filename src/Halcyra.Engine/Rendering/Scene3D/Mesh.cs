using System.Numerics;

namespace Halcyra.Engine;

/// <summary>One vertex of a lit mesh: position, normal and texture coordinate (v down, as in picture rows).</summary>
public readonly record struct MeshVertex(Vector3 Position, Vector3 Normal, Vector2 UV);

/// <summary>Indexed triangles the renderer uploads once (again when <see cref="Version"/> changes).</summary>
public sealed class Mesh
{
    public Mesh(string name, MeshVertex[] vertices, uint[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("Mesh indices must come in threes", nameof(indices));
        foreach (var i in indices)
            if (i >= vertices.Length) throw new ArgumentException($"Mesh index {i} is past the {vertices.Length} vertices", nameof(indices));
        Name = name;
        Vertices = vertices;
        Indices = indices;
        (BoundsMin, BoundsMax) = Bounds(vertices);
    }

    public string Name { get; }
    public MeshVertex[] Vertices { get; }
    public uint[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public int Version { get; private set; }

    /// <summary>The backend's own data for this mesh (GL buffers, say); managed by the backend only.</summary>
    public object? BackendData { get; set; }

    public bool IsReleased { get; private set; }

    /// <summary>Marks in-place edits of the vertices for upload.</summary>
    public void Apply() => Version++;

    /// <summary>Frees the backend's copy; the mesh must not be drawn afterwards.</summary>
    public void Release()
    {
        IsReleased = true;
        Released?.Invoke(this);
    }

    /// <summary>Raised by <see cref="Release"/> so the backend frees its copy.</summary>
    public static event Action<Mesh>? Released;

    private static (Vector3, Vector3) Bounds(MeshVertex[] vertices)
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v.Position);
            max = Vector3.Max(max, v.Position);
        }
        return (min, max);
    }

    public override string ToString() => $"{Name} ({Vertices.Length} vertices, {Indices.Length / 3} triangles)";
}

/// <summary>The simple lit surface: a base colour, optionally times a texture, lit by one directional light and an
/// ambient term (both sides of a triangle are lit alike).</summary>
public sealed record LitMaterial(Color BaseColor, Texture? BaseColorTexture = null)
{
    public static LitMaterial Default { get; } = new(Color.White);
}

/// <summary>One directional light and the ambient light of a 3D view.</summary>
public readonly record struct SceneLight(Vector3 Direction, Color Color, Color Ambient)
{
    public static SceneLight Default => new(Vector3.Normalize(new Vector3(-0.4f, -0.7f, -0.6f)), new Color(1, 0.97f, 0.9f), new Color(0.28f, 0.3f, 0.35f));
}

/// <summary>A mesh to draw, where (its world matrix, row-vector convention) and how.</summary>
public readonly record struct MeshDraw(Mesh Mesh, Matrix4x4 World, LitMaterial Material);

/// <summary>A 3D view drawn into a render texture with a depth buffer: a perspective camera, one light and the meshes.
/// Matrices follow System.Numerics (row vectors, right-handed, the camera looking down −Z).</summary>
public sealed class MeshPass
{
    public MeshPass(RenderTexture target) => Target = target ?? throw new ArgumentNullException(nameof(target));

    public RenderTexture Target { get; }
    public Matrix4x4 View { get; set; } = Matrix4x4.Identity;
    public Matrix4x4 Projection { get; set; } = Matrix4x4.Identity;
    public Vector3 CameraPosition { get; set; }
    public Color ClearColor { get; set; } = Color.Clear;
    public SceneLight Light { get; set; } = SceneLight.Default;
    public List<MeshDraw> Draws { get; } = new();

    /// <summary>Where a world point lands in the target, in pixels (y down), and its depth (0 near, 1 far); null
    /// behind the camera. The same transform the renderer applies.</summary>
    public (Vector2 Pixel, float Depth)? Project(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), View * Projection);
        if (clip.W <= 1e-6f) return null;
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return (new Vector2((ndc.X + 1) / 2 * Target.Width, (1 - ndc.Y) / 2 * Target.Height), ndc.Z);
    }
}
