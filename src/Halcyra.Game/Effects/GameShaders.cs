using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>The game's full-screen picture shaders (authored assets).</summary>
public static class GameShaders
{
    /// <summary>Scales the picture's colour by "_Brightness" (1 leaves it unchanged).</summary>
    public static Shader Brightness { get; } = new("Brightness", """
        #version 330 core
        in vec2 v_UV;
        in vec4 v_Color;
        uniform sampler2D u_Texture;
        uniform float _Brightness;
        out vec4 o_Color;
        void main() {
            vec4 t = texture(u_Texture, v_UV);
            o_Color = vec4(clamp(t.rgb * _Brightness, 0.0, 1.0) * t.a, t.a);
        }
        """);

    /// <summary>The look of an old computer monitor: slight barrel curve, scan lines, phosphor tint and a vignette.</summary>
    public static Shader ComputerScreen { get; } = new("ComputerScreen", """
        #version 330 core
        in vec2 v_UV;
        in vec4 v_Color;
        uniform sampler2D u_Texture;
        uniform float u_Time;
        uniform vec2 u_Resolution;
        uniform float _Curvature;
        uniform float _ScanlineStrength;
        uniform float _Tint;
        uniform float _Flicker;
        out vec4 o_Color;
        void main() {
            vec2 c = v_UV * 2.0 - 1.0;
            c *= 1.0 + _Curvature * dot(c, c);
            vec2 uv = c * 0.5 + 0.5;
            if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0) { o_Color = vec4(0.0, 0.0, 0.0, 1.0); return; }
            vec3 col = texture(u_Texture, uv).rgb;
            float line = 0.5 + 0.5 * sin(uv.y * u_Resolution.y * 3.14159);
            col *= 1.0 - _ScanlineStrength * (1.0 - line);
            col *= 1.0 - _Flicker + _Flicker * sin(u_Time * 60.0);
            col = mix(col, col * vec3(0.75, 1.1, 0.8), _Tint);
            float vignette = smoothstep(1.4, 0.6, length(c));
            o_Color = vec4(clamp(col * vignette, 0.0, 1.0), 1.0);
        }
        """);

    /// <summary>The computer screens' glowing elements: the blend amount a <see cref="BlendModeModifier"/> puts in the
    /// second texture-coordinate channel goes from drawing over what is behind (0) to adding light to it (1), as a
    /// phosphor screen does.</summary>
    public static Shader ComputerBlend { get; } = new("ComputerBlend", """
        #version 330 core
        in vec2 v_UV;
        in vec4 v_Color;
        in vec4 v_UV1;
        uniform sampler2D u_Texture;
        uniform float u_Premultiplied;
        out vec4 o_Color;
        void main() {
            vec4 t = v_UV.x < -1.0 ? vec4(1.0) : texture(u_Texture, v_UV);
            if (u_Premultiplied < 0.5) t.rgb *= t.a;
            vec4 c = t * vec4(v_Color.rgb * v_Color.a, v_Color.a);
            o_Color = vec4(c.rgb, c.a * (1.0 - clamp(v_UV1.x, 0.0, 1.0)));
        }
        """);

    /// <summary>The material of the computer screens' glowing elements (one for all of them: it holds no values).</summary>
    public static Material ComputerBlendMaterial { get; } = new(ComputerBlend);

    /// <summary>An authored material of the computer look with its tuned values.</summary>
    /// <summary>The computer screen's flicker (about ten times a second) and its depth; reduced motion sets it to 0.</summary>
    public const string FLICKER = "_Flicker";
    public const float FLICKER_AMOUNT = 0.03f;

    public static Material CreateComputerMaterial()
    {
        var m = new Material(ComputerScreen);
        m.SetFloat("_Curvature", 0.06f);
        m.SetFloat("_ScanlineStrength", 0.35f);
        m.SetFloat("_Tint", 0.6f);
        m.SetFloat(FLICKER, FLICKER_AMOUNT);
        return m;
    }
}
