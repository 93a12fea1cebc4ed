namespace Halcyra.Engine;

/// <summary>The two device families a player rebinds separately.</summary>
public enum InputFamily
{
    Keyboard,
    Gamepad,
}

/// <summary>Why a rebinding was refused: <see cref="Unit"/> ("Submit", or "Navigate/up" for a direction) would have no
/// control of the family that no other action of the same screen also answers to; <see cref="Control"/> is the
/// control it would have left, taken by <see cref="Other"/>.</summary>
public sealed record RebindRefusal(string Unit, InputFamily Family, string Control, string Other);

/// <summary>Changes one binding's control while keeping every action reachable: on every screen (a group of actions
/// read together) each action, and each direction of a two-axis action, keeps at least one key and, where it has
/// any, one pad control that no other action of that screen shares. A press of a shared control would do both
/// things at once, so the action would never be pressed on its own.</summary>
public static class InputRebinding
{
    /// <summary>The family a control path belongs to (keyboard and mouse together), or null for an unknown path.</summary>
    public static InputFamily? FamilyOf(string? path)
    {
        var layout = InputLayouts.LayoutOfPath(path);
        if (layout is null || !InputLayouts.Exists(layout)) return null;
        if (InputLayouts.IsBasedOn(layout, InputLayouts.GAMEPAD)) return InputFamily.Gamepad;
        if (InputLayouts.IsBasedOn(layout, InputLayouts.KEYBOARD) || InputLayouts.IsBasedOn(layout, InputLayouts.MOUSE)) return InputFamily.Keyboard;
        return null;
    }

    /// <summary>The binding a rebinding of <paramref name="unit"/> in the family replaces: the first one of that family
    /// (for a direction, that part of the first composite); null when it has none or it is a stick or the d-pad as a whole.</summary>
    public static InputBinding? RebindableBinding(InputActionSet set, string unit, InputFamily family)
    {
        ArgumentNullException.ThrowIfNull(set);
        var binding = BindingsOf(set, unit).FirstOrDefault(b => FamilyOf(b.Path) == family);
        return binding?.Control is { Kind: InputControlKind.Button } ? binding : null;
    }

    /// <summary>The bindings that make a unit: an action's own (composites left out), or one direction's parts.</summary>
    public static IEnumerable<InputBinding> BindingsOf(InputActionSet set, string unit)
    {
        ArgumentNullException.ThrowIfNull(set);
        var (name, part) = Split(unit);
        var action = set.FindAction(name);
        if (action is null) return [];
        return part is null
            ? action.Bindings.Where(b => !b.IsComposite && !b.IsPartOfComposite)
            : action.Bindings.Where(b => b.IsPartOfComposite && b.Name == part);
    }

    /// <summary>Binds <paramref name="binding"/> to <paramref name="path"/> unless that leaves an action of a screen in
    /// <paramref name="screens"/> unreachable (a refusal that was there before the change does not count). The path
    /// must be of the binding's own family. Null when done; the refusal, with nothing changed, otherwise.</summary>
    public static RebindRefusal? TryRebind(InputActionSet set, InputBinding binding, string path, IReadOnlyList<IReadOnlyList<string>> screens)
    {
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(binding);
        ArgumentNullException.ThrowIfNull(screens);
        if (InputControl.Parse(path) is null || FamilyOf(path) != FamilyOf(binding.Path))
            throw new ArgumentException("not a control of the binding's family: " + path, nameof(path));
        var before = Check(set, screens).Select(r => (r.Unit, r.Family)).ToHashSet();
        var previous = binding.OverridePath;
        binding.OverridePath = path == binding.Path ? null : path;
        // The rebound action's own loss first: that is the one the player is looking at.
        var refusal = Check(set, screens).Where(r => !before.Contains((r.Unit, r.Family)))
            .OrderBy(r => BindingsOf(set, r.Unit).Contains(binding) ? 0 : 1).FirstOrDefault();
        if (refusal is not null) binding.OverridePath = previous;
        return refusal;
    }

    /// <summary>Every unit of every screen that has no control of its own in a family it is bound in.</summary>
    public static List<RebindRefusal> Check(InputActionSet set, IReadOnlyList<IReadOnlyList<string>> screens)
    {
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(screens);
        var found = new List<RebindRefusal>();
        foreach (var screen in screens)
        {
            var units = screen.SelectMany(u => Units(set, u)).Distinct().ToList();
            foreach (var unit in units)
            {
                foreach (var family in new[] { InputFamily.Keyboard, InputFamily.Gamepad })
                {
                    var own = BindingsOf(set, unit).Select(b => b.EffectivePath).Where(p => FamilyOf(p) == family).ToList();
                    if (own.Count == 0 || found.Any(r => r.Unit == unit && r.Family == family)) continue;
                    string? taken = null, by = null;
                    var free = own.Any(p =>
                    {
                        var other = units.FirstOrDefault(o => o != unit && OtherActionShares(set, o, p));
                        if (other is null) return true;
                        taken ??= p;
                        by ??= other;
                        return false;
                    });
                    if (!free) found.Add(new RebindRefusal(unit, family, taken!, by!));
                }
            }
        }
        return found;
    }

    // A two-axis action stands for its four directions; a direction's own stick and d-pad bindings count for each.
    private static IEnumerable<string> Units(InputActionSet set, string name)
    {
        var action = set.FindAction(name);
        if (action is null) return [];
        var parts = action.Bindings.Where(b => b.IsPartOfComposite).Select(b => b.Name).Distinct().ToList();
        return parts.Count == 0 ? [name] : parts.Select(p => name + "/" + p);
    }

    private static bool OtherActionShares(InputActionSet set, string other, string path) => PathsOf(set, other).Any(p => Overlap(p, path));

    private static IEnumerable<string> PathsOf(InputActionSet set, string unit)
    {
        var (name, part) = Split(unit);
        var own = BindingsOf(set, unit).Select(b => b.EffectivePath);
        if (part is null) return own;
        // A direction also answers to its action's sticks and d-pad.
        return own.Concat(BindingsOf(set, name).Select(b => b.EffectivePath));
    }

    // Two paths name one control when their controls match on the same family; a stick or the d-pad also covers its
    // directions ("dpad" covers "dpad/up").
    private static bool Overlap(string a, string b)
    {
        if (FamilyOf(a) != FamilyOf(b)) return false;
        var x = ControlName(a);
        var y = ControlName(b);
        return x == y || y.StartsWith(x + "/", StringComparison.Ordinal) || x.StartsWith(y + "/", StringComparison.Ordinal);
    }

    private static string ControlName(string path) => path[(path.IndexOf('>', StringComparison.Ordinal) + 1)..].TrimStart('/');

    private static (string Name, string? Part) Split(string unit)
    {
        var slash = unit.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? (unit, null) : (unit[..slash], unit[(slash + 1)..]);
    }
}
