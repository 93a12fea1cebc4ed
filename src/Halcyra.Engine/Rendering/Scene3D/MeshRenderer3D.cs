namespace Halcyra.Engine;

/// <summary>Draws a mesh at its object's <see cref="Transform3D"/> for the 3D cameras whose view holds it.</summary>
public sealed class MeshRenderer3D : Component
{
    public Mesh? Mesh { get; set; }
    public LitMaterial Material { get; set; } = LitMaterial.Default;
}
