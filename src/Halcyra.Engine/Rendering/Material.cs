namespace Halcyra.Engine;

/// <summary>A shader with its parameter values.</summary>
public sealed class Material(Shader shader)
{
    private readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> m_Textures = new(StringComparer.Ordinal);

    public Shader Shader { get; set; } = shader;
    public IReadOnlyDictionary<string, float> Floats => m_Floats;
    public IReadOnlyDictionary<string, Texture> Textures => m_Textures;

    public void SetFloat(string name, float value) => m_Floats[name] = value;
    public float GetFloat(string name) => m_Floats.TryGetValue(name, out var v) ? v : 0;

    public void SetColor(string name, Color c)
    {
        m_Floats[name + ".r"] = c.R;
        m_Floats[name + ".g"] = c.G;
        m_Floats[name + ".b"] = c.B;
        m_Floats[name + ".a"] = c.A;
    }

    /// <summary>Binds an extra texture to a sampler uniform of that name.</summary>
    public void SetTexture(string name, Texture texture) => m_Textures[name] = texture;

    public override string ToString() => Shader.Name + " material";
}
