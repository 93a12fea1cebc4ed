/*
 * Sets the source's texture on a material at awake and again at each first frame event, so a
 * source that changes textures between films is followed.
 */
using Halcyra.Engine;

namespace Halcyra.Video;

/// <summary>Binds a film source's texture to a material's texture property and follows it at each first frame.</summary>
public sealed class VideoRendererMaterial : Component
{
    public VideoSourceComponent? m_Source;
    public Material? m_Material;
    public string m_TextureProperty = "_MainTex";
    private bool m_Registered;

    protected override void Awake()
    {
        if (m_Source is null) return;
        Bind(m_Source);
        m_Source.OnFirstFrame += OnSourceFirstFrame;
        // Lets OnDestroy detach only a handler that was attached.
        m_Registered = true;
    }

    protected override void OnDestroy()
    {
        if (m_Registered && m_Source is not null) m_Source.OnFirstFrame -= OnSourceFirstFrame;
    }

    private void OnSourceFirstFrame(VideoSourceComponent source) => Bind(source);

    private void Bind(VideoSourceComponent source)
    {
        // With no material or no texture yet, the material stays as it is.
        if (m_Material is not null && source.Texture is { } texture) m_Material.SetTexture(m_TextureProperty, texture);
    }
}
