/*
 * Builds the catalogue that ties input control paths to picture file names and drawing delegates.
 * Each set starts from its own entries, and the two pad sets then append the list made by Common,
 * so they differ in face buttons, labels and layout name but share the remaining paths. Nothing is
 * drawn here: the factories in Shapes return delegates, which GlyphSet.Write calls twice per
 * glyph, once released and once pressed. File names must be unique within a set, because a later
 * picture would overwrite an earlier one of the same name.
 */
using SkiaSharp;
using static Halcyra.GlyphTool.Shapes;

namespace Halcyra.GlyphTool;

/// <summary>The three sprite databases: keyboard and mouse, an Xbox-style pad and a PlayStation-style pad.</summary>
internal static class GlyphSets
{
    /// <summary>
    /// Each read builds new sets, so a change made to one returned set does not show up in the next
    /// read.
    /// </summary>
    public static IEnumerable<GlyphSet> All => [Keyboard(), Xbox(), PlayStation()];

    private static GlyphSet Keyboard()
    {
        // The arrow angles turn clockwise from up, so 90 gives the right arrow and 270 the left
        // one.
        var keys = new List<Glyph>
        {
            new("<Keyboard>/upArrow", "up", ArrowKey(0)),
            new("<Keyboard>/rightArrow", "right", ArrowKey(90)),
            new("<Keyboard>/downArrow", "down", ArrowKey(180)),
            new("<Keyboard>/leftArrow", "left", ArrowKey(270)),
            new("<Keyboard>/enter", "enter", Key("Enter")),
            new("<Keyboard>/numpadEnter", "numpadEnter", Key("Enter")),
            new("<Keyboard>/space", "space", Key("Space")),
            new("<Keyboard>/escape", "escape", Key("Esc")),
            new("<Keyboard>/tab", "tab", Key("Tab")),
            new("<Keyboard>/backspace", "backspace", Key("Bksp")),
            new("<Keyboard>/f1", "f1", Key("F1")),
            new("<Keyboard>/f2", "f2", Key("F2")),
            new("<Mouse>/leftButton", "mouseLeft", Mouse(true)),
        };
        // Each letter yields a lower-case path and file name but an upper-case label: 'W' gives
        // "<Keyboard>/w", file "w" and a cap reading W. With these eight the set holds 21 glyphs,
        // hence 42 pictures.
        foreach (var letter in "WASDRPJK")
            keys.Add(new($"<Keyboard>/{char.ToLowerInvariant(letter)}", char.ToLowerInvariant(letter).ToString(), Key(letter.ToString())));
        return new GlyphSet("Keyboard", "keyboard", ["Keyboard", "Mouse"], keys);
    }

    /// <summary>
    /// The start and select strings are not drawn; they become the override names in the JSON
    /// record, while the two delegates supply the pictures. The shoulder, trigger and stick-press
    /// strings are drawn as labels. The DPad numbers follow the order of its arms, clockwise from
    /// up, and -1 singles out no arm.
    /// </summary>
    private static List<Glyph> Common(string start, string select, string lb, string rb, string lt, string rt, string ls, string rs,
        Action<SKCanvas, GlyphPaint> startDraw, Action<SKCanvas, GlyphPaint> selectDraw) =>
    [
        new("<Gamepad>/start", "start", startDraw, start),
        new("<Gamepad>/select", "select", selectDraw, select),
        new("<Gamepad>/leftShoulder", "leftShoulder", Plate(lb, false)),
        new("<Gamepad>/rightShoulder", "rightShoulder", Plate(rb, false)),
        new("<Gamepad>/leftTrigger", "leftTrigger", Plate(lt, true)),
        new("<Gamepad>/rightTrigger", "rightTrigger", Plate(rt, true)),
        new("<Gamepad>/leftStick", "leftStick", Stick("L", false)),
        new("<Gamepad>/rightStick", "rightStick", Stick("R", false)),
        new("<Gamepad>/leftStickPress", "leftStickPress", Stick(ls, true)),
        new("<Gamepad>/rightStickPress", "rightStickPress", Stick(rs, true)),
        new("<Gamepad>/dpad", "dpad", DPad(-1)),
        new("<Gamepad>/dpad/up", "dpadUp", DPad(0)),
        new("<Gamepad>/dpad/right", "dpadRight", DPad(1)),
        new("<Gamepad>/dpad/down", "dpadDown", DPad(2)),
        new("<Gamepad>/dpad/left", "dpadLeft", DPad(3)),
    ];

    private static GlyphSet Xbox()
    {
        var list = new List<Glyph>
        {
            new("<Gamepad>/buttonSouth", "buttonSouth", Face(new SKColor(0x5c, 0xb8, 0x4a), Letter("A"), new SKColor(0x6f, 0xd0, 0x5c))),
            new("<Gamepad>/buttonEast", "buttonEast", Face(new SKColor(0xd8, 0x4a, 0x3c), Letter("B"), new SKColor(0xf0, 0x60, 0x50))),
            new("<Gamepad>/buttonWest", "buttonWest", Face(new SKColor(0x3c, 0x7c, 0xd8), Letter("X"), new SKColor(0x58, 0x96, 0xf0))),
            new("<Gamepad>/buttonNorth", "buttonNorth", Face(new SKColor(0xe0, 0xb8, 0x30), Letter("Y"), new SKColor(0xf4, 0xcc, 0x40))),
        };
        // The icons take the place of text on these two pills, while "Menu" and "View" still reach
        // the record as names. Four face buttons and fifteen common entries make 19 glyphs.
        list.AddRange(Common("Menu", "View", "LB", "RB", "LT", "RT", "LS", "RS", Pill("", MenuLines), Pill("", ViewSquares)));
        return new GlyphSet("Xbox", "xbox", ["XInputController"], list);
    }

    private static GlyphSet PlayStation()
    {
        var list = new List<Glyph>
        {
            new("<Gamepad>/buttonSouth", "buttonSouth", Face(new SKColor(0x7a, 0x9c, 0xe0), Cross, new SKColor(0x9c, 0xb8, 0xf4))),
            new("<Gamepad>/buttonEast", "buttonEast", Face(new SKColor(0xe0, 0x6a, 0x70), Ring, new SKColor(0xf4, 0x80, 0x88))),
            new("<Gamepad>/buttonWest", "buttonWest", Face(new SKColor(0xd8, 0x8a, 0xc8), Square, new SKColor(0xf0, 0xa4, 0xe0))),
            new("<Gamepad>/buttonNorth", "buttonNorth", Face(new SKColor(0x4c, 0xc0, 0xa8), Triangle, new SKColor(0x60, 0xdc, 0xc0))),
        };
        // Here the pills carry their names as text, since no icon is passed. Paths and file names
        // equal those of the Xbox set, so the separate folder is what keeps the pictures apart.
        list.AddRange(Common("Options", "Create", "L1", "R1", "L2", "R2", "L3", "R3", Pill("OPTIONS"), Pill("CREATE")));
        return new GlyphSet("PlayStation", "playstation", ["DualShockGamepad"], list);
    }
}
