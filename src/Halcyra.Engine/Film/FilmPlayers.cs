namespace Halcyra.Engine.Film;

/// <summary>Which film player this engine's film sources are given. The host registers its decoder; with none
/// registered a source gets a player that reports the missing decoder on every open, as the real one does when
/// its libraries cannot be loaded.</summary>
public sealed class FilmPlayers
{
    private Func<SceneObject, FilmPlayerBase>? m_Factory;

    /// <summary>True once a host registered a decoding player.</summary>
    public bool HasDecoder => m_Factory is not null;

    /// <summary>Sets how a player is added to an object (a later registration replaces an earlier one).</summary>
    public void Register(Func<SceneObject, FilmPlayerBase> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        m_Factory = factory;
    }

    /// <summary>Adds the registered player to <paramref name="obj"/>.</summary>
    public FilmPlayerBase AddTo(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return m_Factory?.Invoke(obj) ?? obj.AddComponent<MissingDecoderFilmPlayer>();
    }
}
