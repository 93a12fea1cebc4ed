namespace Halcyra.Engine;

/// <summary>One binding of an action to a control path, or a composite (a two-axis vector made of four parts).
/// An override path, loaded from the player's bindings file, replaces the authored path.</summary>
public sealed class InputBinding
{
    private InputControl? m_Control;
    private string? m_ControlPath;

    public InputBinding(string path, string? name = null, string? groups = null, string? id = null)
    {
        Path = path ?? "";
        Name = name ?? "";
        Groups = groups ?? "";
        Id = id ?? StableId(Path, Name);
    }

    /// <summary>A unique identifier in text form (stable across runs so saved overrides find their binding).</summary>
    public string Id { get; internal set; }

    /// <summary>The authored path, or "2DVector" for a composite.</summary>
    public string Path { get; }

    /// <summary>The player's replacement path, or null.</summary>
    public string? OverridePath { get; set; }

    public string EffectivePath => OverridePath ?? Path;

    /// <summary>The part's name inside a composite ("up", "down", "left", "right"), otherwise empty.</summary>
    public string Name { get; }

    /// <summary>The control schemes the binding belongs to ("Keyboard&amp;Mouse", "Gamepad").</summary>
    public string Groups { get; }

    public bool IsComposite => Path == "2DVector";
    public bool IsPartOfComposite { get; internal set; }

    /// <summary>The control the effective path names, or null for composites and unknown paths.</summary>
    public InputControl? Control
    {
        get
        {
            if (IsComposite) return null;
            if (m_ControlPath != EffectivePath)
            {
                m_ControlPath = EffectivePath;
                m_Control = InputControl.Parse(EffectivePath);
            }
            return m_Control;
        }
    }

    /// <summary>The human-readable name of the bound control, for the given pad family when it is a pad control.</summary>
    public string ToDisplayString(string? deviceLayout = null) => InputDisplayNames.For(EffectivePath, deviceLayout);

    private static string StableId(string path, string name)
    {
        // Ids only need to be unique within an action; the action set makes them unique across actions.
        return (name.Length > 0 ? name + ":" : "") + path;
    }

    public override string ToString() => Name.Length > 0 ? Name + ": " + EffectivePath : EffectivePath;
}
