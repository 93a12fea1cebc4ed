/*
 * Turns a glTF file into a flat list of triangle parts, each with its own mesh, material and
 * transform, and measures the box around them. TryLoad takes a reading begun by BeginLoading when
 * there is one, and otherwise runs TryRead on the calling thread. TryRead walks the nodes and
 * hands each mesh to AddParts, which fills the part list. One texture dictionary serves a whole
 * reading, so parts of the same file share decoded images.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using Mesh = Halcyra.Engine.Mesh;

namespace Halcyra.Engine;

/// <summary>One drawable part of a model: a mesh, its surface and where it sits in the model.</summary>
public sealed record ModelPart(string Name, Mesh Mesh, LitMaterial Material, Matrix4x4 Transform);

/// <summary>A 3D model read from a glTF file (binary .glb or text .gltf): its triangle parts and their bounds.</summary>
public sealed class ModelFile
{
    private ModelFile(string name, List<ModelPart> parts)
    {
        Name = name;
        Parts = parts;
        // Starting from the infinities lets the first vertex set both corners; with no parts they
        // would stay infinite, hence the zero bounds below.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var part in parts)
            foreach (var v in part.Mesh.Vertices)
            {
                var p = Vector3.Transform(v.Position, part.Transform);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        (BoundsMin, BoundsMax) = parts.Count == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    public string Name { get; }
    public IReadOnlyList<ModelPart> Parts { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Vector3 Centre => (BoundsMin + BoundsMax) / 2;

    /// <summary>Half the bounding box's diagonal (at least a tiny positive size).</summary>
    public float Radius => Math.Max(1e-4f, (BoundsMax - BoundsMin).Length() / 2);

    /// <summary>The kind of <see cref="EarlyReads"/> entry that holds a model read ahead.</summary>
    public const string EARLY_MODEL = "model";

    /// <summary>Starts reading the model files on worker threads, for <see cref="TryLoad"/> to take; the task ends with
    /// the last of them.</summary>
    public static Task BeginLoading(IEnumerable<string> paths, Func<string, byte[], Texture2D?>? decodeImage = null)
    {
        ArgumentNullException.ThrowIfNull(paths);
        // Begun under the same kind and path that TryLoad asks with. The reason for a failure is
        // dropped here, and decodeImage runs on the worker thread, so it must not depend on the
        // caller's.
        return Task.WhenAll(paths.Select(path => EarlyReads.Begin(EARLY_MODEL, path, p => TryRead(p, out _, decodeImage))).ToList());
    }

    /// <summary>Reads the file (or takes its reading begun early); null with the reason in <paramref name="error"/> when it is missing, unreadable or
    /// holds no triangles. Embedded base-colour images become textures through <paramref name="decodeImage"/>
    /// (the engine decodes no images itself); without it the parts keep their flat colours.</summary>
    public static ModelFile? TryLoad(string path, out string error, Func<string, byte[], Texture2D?>? decodeImage = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        error = "";
        // A reading begun early keeps the textures made by the decoder given to BeginLoading; the
        // one passed here is used only when the file is read now.
        return EarlyReads.TryTake<ModelFile>(EARLY_MODEL, path, out var early) ? early : TryRead(path, out error, decodeImage);
    }

    private static ModelFile? TryRead(string path, out string error, Func<string, byte[], Texture2D?>? decodeImage)
    {
        if (!File.Exists(path))
        {
            error = "file not found";
            return null;
        }
        ModelRoot root;
        try
        {
            root = ModelRoot.Load(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e.GetType().Name + ": " + e.Message;
            return null;
        }
        var parts = new List<ModelPart>();
        var textures = new Dictionary<int, Texture2D?>();
        // The default scene is preferred, then the first; a file without scenes falls back to the
        // nodes that have a mesh.
        var scene = root.DefaultScene ?? (root.LogicalScenes.Count > 0 ? root.LogicalScenes[0] : null);
        var nodes = scene?.VisualChildren.SelectMany(Flatten) ?? root.LogicalNodes.Where(n => n.Mesh is not null);
        foreach (var node in nodes)
        {
            if (node.Mesh is null) continue;
            // WorldMatrix already includes the transforms of the node's ancestors, so nothing is
            // accumulated during the walk.
            AddParts(node.Mesh, node.WorldMatrix, parts, textures, decodeImage);
        }
        if (parts.Count == 0)
        {
            error = "the file holds no triangles";
            return null;
        }
        error = "";
        return new ModelFile(Path.GetFileNameWithoutExtension(path), parts);
    }

    /// <summary>
    /// Yields the node before its descendants, depth first, including nodes without a mesh, which
    /// the caller skips.
    /// </summary>
    private static IEnumerable<Node> Flatten(Node node)
    {
        yield return node;
        foreach (var child in node.VisualChildren)
            foreach (var n in Flatten(child))
                yield return n;
    }

    private static void AddParts(GltfMesh mesh, Matrix4x4 transform, List<ModelPart> parts, Dictionary<int, Texture2D?> textures, Func<string, byte[], Texture2D?>? decodeImage)
    {
        var index = 0;
        foreach (var primitive in mesh.Primitives)
        {
            // Counted before the checks, so skipped primitives still use up a number: with lines
            // as the second of three, mesh Body gives Body.1 and Body.3.
            index++;
            if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
            var positions = primitive.GetVertexAccessor("POSITION")?.AsVector3Array();
            if (positions is null || positions.Count == 0) continue;
            var normals = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
            var uvs = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            var indices = primitive.IndexAccessor is not null
                ? primitive.GetIndices().ToArray()
                : Enumerable.Range(0, positions.Count).Select(i => (uint)i).ToArray();
            // One index past the last position drops the whole primitive, since the lookups in
            // ComputeNormals rely on valid indices.
            if (indices.Length < 3 || indices.Any(i => i >= positions.Count)) continue;
            // Cuts an incomplete last triangle: 8 indices become 6. At least 3 remain, as shorter
            // lists were skipped above.
            indices = indices[..(indices.Length - indices.Length % 3)];
            var computed = normals is null || normals.Count != positions.Count ? ComputeNormals(positions, indices) : null;
            var vertices = new MeshVertex[positions.Count];
            for (var i = 0; i < vertices.Length; i++)
            {
                // computed is null only when the file has exactly one normal for each position, so
                // normals can be indexed here.
                var n = computed?[i] ?? normals![i];
                var uv = uvs is not null && i < uvs.Count ? uvs[i] : Vector2.Zero;
                vertices[i] = new MeshVertex(positions[i], n, uv);
            }
            var name = (mesh.Name ?? "Mesh") + (mesh.Primitives.Count > 1 ? "." + index : "");
            parts.Add(new ModelPart(name, new Mesh(name, vertices, indices), Material(primitive.Material, textures, decodeImage), transform));
        }
    }

    private static Vector3[] ComputeNormals(IList<Vector3> positions, uint[] indices)
    {
        var normals = new Vector3[positions.Count];
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var (a, b, c) = (indices[t], indices[t + 1], indices[t + 2]);
            // The cross product's length is twice the triangle's area, so larger triangles weigh
            // more in the sums. Corners (0,0,0), (1,0,0), (0,1,0) give (0,0,1); the opposite
            // winding would flip it.
            var n = Vector3.Cross(positions[(int)b] - positions[(int)a], positions[(int)c] - positions[(int)a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        // A vertex in no triangle, or whose sum is zero, gets the up direction, because
        // normalizing a zero vector would give NaN.
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    private static LitMaterial Material(SharpGLTF.Schema2.Material? material, Dictionary<int, Texture2D?> textures, Func<string, byte[], Texture2D?>? decodeImage)
    {
        if (material is null) return LitMaterial.Default;
        var channel = material.FindChannel("BaseColor");
        if (channel is null) return LitMaterial.Default;
        var c = channel.Value.Color;
        Texture2D? texture = null;
        if (channel.Value.Texture is { } t && decodeImage is not null)
        {
            // A null result is stored too, so an image that could not be decoded is not tried
            // again for the next part that uses it.
            if (!textures.TryGetValue(t.LogicalIndex, out texture))
            {
                var image = t.PrimaryImage;
                texture = image is null ? null : decodeImage(image.Name ?? "BaseColor", image.Content.Content.ToArray());
                if (texture is not null) texture.Premultiplied = false;
                textures[t.LogicalIndex] = texture;
            }
        }
        return new LitMaterial(new Color(c.X, c.Y, c.Z, c.W), texture);
    }
}
