using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>Hands a blend amount to an interface shader through the second texture-coordinate channel of every
/// vertex of the graphic's mesh (1 − <see cref="BlendOpacity"/> in its first component).</summary>
public sealed class BlendModeModifier : Component, IMeshModifier
{
    public float BlendOpacity = 1;

    /// <summary>Called whenever the graphic's mesh is rebuilt.</summary>
    public void ModifyMesh(IList<UIVertex> mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var channel = new Vector4(1 - BlendOpacity, 0, 0, 0);
        for (var i = 0; i < mesh.Count; i++) mesh[i] = mesh[i] with { UV1 = channel };
    }
}
