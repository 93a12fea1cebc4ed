namespace Halcyra.Engine.Film;

/// <summary>Registers the decoding player with an engine; hosts call it once after creating the engine.</summary>
public static class FilmDecoding
{
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Films.Register(obj => obj.AddComponent<FilmPlayer>());
    }
}
