/*
 * Builds triangle meshes from parametric shapes and packs them into one binary glTF file. Each
 * Shapes method returns a new SimpleMesh whose indices count from zero within that mesh.
 * GlbWriter.Write turns each mesh and its colour into one primitive with its own material,
 * appending vertex and index bytes to a shared buffer. The JSON is made after that, because it
 * records the buffer's offsets and total length.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Halcyra.ContentBuilder.Output;

/// <summary>A triangle mesh with one colour: positions, normals and indices.</summary>
public sealed class SimpleMesh
{
    /// <summary>
    /// Runs parallel to Normals: entry i of both describes vertex i, so the two must be equally
    /// long.
    /// </summary>
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<int> Indices { get; } = [];
}

/// <summary>Writes single-mesh binary glTF 2.0 files (one node, one material).</summary>
public static class GlbWriter
{
    public static void Write(string path, string name, IReadOnlyList<(SimpleMesh Mesh, Vector4 Color)> parts)
    {
        var bin = new MemoryStream();
        var views = new List<object>();
        var accessors = new List<object>();
        var primitives = new List<object>();
        var materials = new List<object>();
        // Appends bytes to the shared buffer and returns the new view's index. glTF wants floats
        // and uints on 4-byte offsets; arrays of them already end there, so padding is added only
        // for data of another length.
        int View(byte[] bytes, int target)
        {
            while (bin.Length % 4 != 0) bin.WriteByte(0);
            views.Add(new { buffer = 0, byteOffset = (int)bin.Length, byteLength = bytes.Length, target });
            bin.Write(bytes);
            return views.Count - 1;
        }
        foreach (var (mesh, color) in parts)
        {
            var pos = Floats(mesh.Positions);
            var nrm = Floats(mesh.Normals);
            var idx = mesh.Indices.SelectMany(i => BitConverter.GetBytes((uint)i)).ToArray();
            // glTF requires bounds on position accessors; starting at the opposite extremes lets
            // the first vertex replace both.
            var min = mesh.Positions.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
            var max = mesh.Positions.Aggregate(new Vector3(float.MinValue), Vector3.Max);
            accessors.Add(new { bufferView = View(pos, 34962), componentType = 5126, count = mesh.Positions.Count, type = "VEC3", min = new[] { min.X, min.Y, min.Z }, max = new[] { max.X, max.Y, max.Z } });
            accessors.Add(new { bufferView = View(nrm, 34962), componentType = 5126, count = mesh.Normals.Count, type = "VEC3" });
            accessors.Add(new { bufferView = View(idx, 34963), componentType = 5125, count = mesh.Indices.Count, type = "SCALAR" });
            materials.Add(new { name = $"{name}_{materials.Count}", pbrMetallicRoughness = new { baseColorFactor = new[] { color.X, color.Y, color.Z, color.W }, metallicFactor = 0.1, roughnessFactor = 0.7 } });
            // The three accessors just added are the last ones: for the second part the count is
            // 6, giving positions 3, normals 4 and indices 5, with material 1.
            primitives.Add(new { attributes = new { POSITION = accessors.Count - 3, NORMAL = accessors.Count - 2 }, indices = accessors.Count - 1, material = materials.Count - 1 });
        }
        while (bin.Length % 4 != 0) bin.WriteByte(0);
        var gltf = new
        {
            asset = new { version = "2.0", generator = "Halcyra content builder" },
            scene = 0,
            scenes = new[] { new { nodes = new[] { 0 } } },
            nodes = new[] { new { name, mesh = 0 } },
            meshes = new[] { new { name, primitives } },
            materials,
            buffers = new[] { new { byteLength = (int)bin.Length } },
            bufferViews = views,
            accessors,
        };
        var json = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(gltf));
        // A chunk must end on a 4-byte boundary, and JSON is padded with spaces: 101 bytes get 3,
        // and the outer % 4 gives 0 when the length already fits.
        var jsonPadded = json.Concat(Enumerable.Repeat((byte)' ', (4 - json.Length % 4) % 4)).ToArray();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path));
        // The total counts the 12-byte header and, for both chunks, 8 bytes of length and type
        // before the data.
        w.Write(0x46546C67u); w.Write(2u); w.Write((uint)(12 + 8 + jsonPadded.Length + 8 + bin.Length));
        w.Write((uint)jsonPadded.Length); w.Write(0x4E4F534Au); w.Write(jsonPadded);
        w.Write((uint)bin.Length); w.Write(0x004E4942u); w.Write(bin.ToArray());
    }

    private static byte[] Floats(List<Vector3> v)
        => v.SelectMany(p => BitConverter.GetBytes(p.X).Concat(BitConverter.GetBytes(p.Y)).Concat(BitConverter.GetBytes(p.Z))).ToArray();
}

/// <summary>Mesh shapes the directory's objects are made of.</summary>
public static class Shapes
{
    /// <summary>A surface of revolution around the Y axis through a profile of (radius, height) points.</summary>
    public static SimpleMesh Lathe(IReadOnlyList<Vector2> profile, int segments = 32)
    {
        var m = new SimpleMesh();
        for (var i = 0; i < profile.Count; i++)
        {
            // The tangent spans both neighbours; an end point stands in for its own missing
            // neighbour. The two points must differ, or there is no direction to normalise.
            var prev = profile[Math.Max(0, i - 1)]; var next = profile[Math.Min(profile.Count - 1, i + 1)];
            var tangent = Vector2.Normalize(next - prev);
            for (var s = 0; s <= segments; s++)
            {
                var a = s * MathF.Tau / segments;
                var (sin, cos) = MathF.SinCos(a);
                m.Positions.Add(new Vector3(profile[i].X * cos, profile[i].Y, profile[i].X * sin));
                // The tangent turned a quarter: an upward profile, tangent (0, 1), gives normals
                // away from the axis and a downward one gives normals towards it.
                m.Normals.Add(Vector3.Normalize(new Vector3(tangent.Y * cos, -tangent.X, tangent.Y * sin) + new Vector3(0, 1e-4f, 0)));
            }
        }
        for (var i = 0; i < profile.Count - 1; i++)
            for (var s = 0; s < segments; s++)
            {
                // A ring stores its seam vertex twice, at angle 0 and at the full turn, so with 32
                // segments ring 2 starts at 66 and b lies 33 further on, at the same angle.
                int a = i * (segments + 1) + s, b = a + segments + 1;
                m.Indices.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        return m;
    }

    /// <summary>
    /// Size is the full extent. Faces share no vertices, which keeps each normal flat across its
    /// face: 24 vertices, 36 indices.
    /// </summary>
    public static SimpleMesh Box(Vector3 center, Vector3 size)
    {
        var m = new SimpleMesh();
        var h = size / 2;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // u must not be parallel to n, or the cross product would be zero.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var start = m.Positions.Count;
            foreach (var (du, dv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // The product is per component, so each axis is scaled by its own half size.
                m.Positions.Add(center + (n + u * du + v * dv) * h);
                m.Normals.Add(n);
            }
            m.Indices.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }
        return m;
    }

    /// <summary>A coil: a tube swept around a helix (the cut rope).</summary>
    public static SimpleMesh Coil(float radius, float tube, float turns, float pitch, int steps = 160, int sides = 12)
    {
        var m = new SimpleMesh();
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps * turns * MathF.Tau;
            // Pitch is the rise per turn: 3 turns at pitch 0.2 end at height 0.6.
            var centre = new Vector3(radius * MathF.Cos(t), pitch * t / MathF.Tau, radius * MathF.Sin(t));
            var outward = Vector3.Normalize(new Vector3(MathF.Cos(t), 0, MathF.Sin(t)));
            for (var s = 0; s <= sides; s++)
            {
                var a = s * MathF.Tau / sides;
                var n = Vector3.Normalize(outward * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a));
                m.Positions.Add(centre + n * tube);
                m.Normals.Add(n);
            }
        }
        for (var i = 0; i < steps; i++)
            for (var s = 0; s < sides; s++)
            {
                int a = i * (sides + 1) + s, b = a + sides + 1;
                m.Indices.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        return m;
    }
}
