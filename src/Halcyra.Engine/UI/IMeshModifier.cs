using System.Numerics;

namespace Halcyra.Engine.UI;

/// <summary>One vertex of an interface element's mesh: position, colour and two texture-coordinate channels.</summary>
public record struct UIVertex(Vector3 Position, Color Color, Vector4 UV0, Vector4 UV1);

/// <summary>A component that changes the mesh of the interface element on its object each time that element is drawn;
/// what it writes into the second texture-coordinate channel reaches the element's shader.</summary>
public interface IMeshModifier
{
    void ModifyMesh(IList<UIVertex> mesh);
}
