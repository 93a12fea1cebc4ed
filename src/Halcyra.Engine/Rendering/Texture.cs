namespace Halcyra.Engine;

/// <summary>Picture data the renderer can draw. <see cref="Version"/> changes whenever the contents do, so the
/// backend uploads only what changed.</summary>
public abstract class Texture
{
    private static int s_NextId;

    protected Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Id = Interlocked.Increment(ref s_NextId);
    }

    public int Id { get; }
    public string Name { get; set; }
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public int Version { get; protected set; }
    public bool LinearFilter { get; set; } = true;

    /// <summary>The backend's own data for this texture (a GL texture, say); managed by the backend only.</summary>
    public object? BackendData { get; set; }

    public bool IsReleased { get; private set; }

    /// <summary>Frees the backend's copy; the texture must not be drawn afterwards.</summary>
    public void Release()
    {
        IsReleased = true;
        OnReleased();
        Released?.Invoke(this);
    }

    /// <summary>Lets go of what the texture holds besides the backend's copy.</summary>
    protected virtual void OnReleased()
    {
    }

    /// <summary>Raised by <see cref="Release"/> so the backend frees its copy.</summary>
    public static event Action<Texture>? Released;

    protected void Touch() => Version++;

    public override string ToString() => $"{Name} {Width}x{Height}";
}
