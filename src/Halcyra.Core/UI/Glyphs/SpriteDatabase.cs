using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>Glyph pictures for the control paths of one device family (the layouts it serves).</summary>
public sealed class SpriteDatabase : DataAsset
{
    public List<string> m_DeviceLayoutNames = new();
    public List<SpriteDatabaseEntry> m_Entries = new();
}

/// <summary>The glyph of one control path: its picture, an optional name shown instead of the binding's own, and
/// named variants.</summary>
public sealed class SpriteDatabaseEntry
{
    public string m_BindingPath = "";
    public Sprite? m_Sprite;
    public string m_OverrideName = "";
    public List<SpriteDatabaseEntryVariant> m_SpriteVariants = new();
}

/// <summary>A named alternative picture of a glyph.</summary>
public sealed class SpriteDatabaseEntryVariant
{
    public string m_Name = "";
    public Sprite? m_Sprite;
}

/// <summary>A lookup result: the glyph picture (may be none) and the text to show without one.</summary>
public sealed record SpriteManagerEntry(Sprite? Sprite, string Handle)
{
    public static SpriteManagerEntry Missing { get; } = new(null, "None");
}

/// <summary>Which action a prompt shows, with the binding to show per device family (empty: the action's first).</summary>
public sealed class SpriteActionReference
{
    public InputAction? m_Action;
    public string m_KeyboardBinding = "";
    public string m_GamepadBinding = "";

    public SpriteActionReference() { }

    public SpriteActionReference(InputAction? action, string keyboardBinding = "", string gamepadBinding = "")
    {
        m_Action = action;
        m_KeyboardBinding = keyboardBinding ?? "";
        m_GamepadBinding = gamepadBinding ?? "";
    }

    public InputAction? Action => m_Action;
}
