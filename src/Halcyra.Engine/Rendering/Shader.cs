namespace Halcyra.Engine;

/// <summary>A GLSL 3.30 fragment program. It receives <c>v_UV</c> and <c>v_Color</c>, samples <c>u_Texture</c>,
/// and may declare float uniforms named after <see cref="Material"/> parameters, plus <c>u_Time</c> and
/// <c>u_Resolution</c>. It writes premultiplied colour to <c>o_Color</c>.</summary>
public sealed class Shader(string name, string fragmentSource)
{
    public string Name { get; } = name;
    public string FragmentSource { get; } = fragmentSource;

    /// <summary>The default: texture times vertex colour (premultiplied output). Texture coordinates left of -1 mark
    /// a flat-coloured quad that reads no texture, so a renderer can batch plates with the picture at hand.</summary>
    public static Shader Sprite { get; } = new("Sprite", """
        #version 330 core
        in vec2 v_UV;
        in vec4 v_Color;
        uniform sampler2D u_Texture;
        uniform float u_Premultiplied;
        out vec4 o_Color;
        void main() {
            vec4 t = v_UV.x < -1.0 ? vec4(1.0) : texture(u_Texture, v_UV);
            if (u_Premultiplied < 0.5) t.rgb *= t.a;
            o_Color = t * vec4(v_Color.rgb * v_Color.a, v_Color.a);
        }
        """);

    public override string ToString() => Name;
}
