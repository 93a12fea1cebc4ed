namespace Halcyra.Engine;

/// <summary>A shader with its parameter values.</summary>
public sealed class Material(Shader shader)
{
    private readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> m_Textures = new(StringComparer.Ordinal);
    private Shader m_Shader = shader;

    public Shader Shader
    {
        get => m_Shader;
        set
        {
            if (m_Shader == value) return;
            m_Shader = value;
            Version++;
        }
    }

    public IReadOnlyDictionary<string, float> Floats => m_Floats;
    public IReadOnlyDictionary<string, Texture> Textures => m_Textures;

    /// <summary>Changes whenever the shader or a parameter does, so a backend can tell an unchanged picture
    /// without comparing every value.</summary>
    public int Version { get; private set; }

    /// <summary>The float parameters, enumerable without boxing (backends read them every frame).</summary>
    public Parameters<float> EnumerateFloats() => new(m_Floats);

    /// <summary>The extra textures, enumerable without boxing (backends read them every frame).</summary>
    public Parameters<Texture> EnumerateTextures() => new(m_Textures);

    /// <summary>A read-only view of one kind of parameter whose enumerator is a struct.</summary>
    public readonly struct Parameters<T>(Dictionary<string, T> values)
    {
        public int Count => values.Count;
        public Dictionary<string, T>.Enumerator GetEnumerator() => values.GetEnumerator();
    }

    public void SetFloat(string name, float value)
    {
        // Components often set the same value every frame; that is no change.
        if (m_Floats.TryGetValue(name, out var old) && old.Equals(value)) return;
        m_Floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => m_Floats.TryGetValue(name, out var v) ? v : 0;

    public void SetColor(string name, Color c)
    {
        SetFloat(name + ".r", c.R);
        SetFloat(name + ".g", c.G);
        SetFloat(name + ".b", c.B);
        SetFloat(name + ".a", c.A);
    }

    /// <summary>Binds an extra texture to a sampler uniform of that name.</summary>
    public void SetTexture(string name, Texture texture)
    {
        if (m_Textures.TryGetValue(name, out var old) && old == texture) return;
        m_Textures[name] = texture;
        Version++;
    }

    public override string ToString() => Shader.Name + " material";
}
