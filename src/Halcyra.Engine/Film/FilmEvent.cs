namespace Halcyra.Engine.Film;

/// <summary>One report of a film player; <see cref="Error"/> and <see cref="Reason"/> are set for errors.</summary>
public readonly record struct FilmEvent(FilmEventKind Kind, FilmErrorCode Error = FilmErrorCode.None, string? Reason = null)
{
    public override string ToString() => Error == FilmErrorCode.None ? Kind.ToString() : $"{Kind} {Error}: {Reason}";
}
