using System.Text.Json;

namespace Halcyra.Engine;

/// <summary>A player's actions, looked up by name, with the player's rebinding overrides.</summary>
public sealed class InputActionSet
{
    public const string OVERRIDES_FILENAME = "InputBindings.json";

    /// <summary>Added to the file's name for the copy kept of a file that could not be read whole.</summary>
    public const string BROKEN_SUFFIX = ".broken";

    private static readonly JsonDocumentOptions s_Document = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly List<InputAction> m_Actions = new();

    public InputActionSet(string name = "Player") => Name = name;

    public string Name { get; }

    /// <summary>What went wrong when the bindings file was last read (null when it was read whole or is missing).</summary>
    public InputOverridesProblem? LoadProblem { get; private set; }

    private List<string>? m_Warnings;

    private void Warn(string message)
    {
        Debug.LogWarning(message);
        m_Warnings?.Add(message);
    }
    public bool Enabled { get; set; } = true;
    public IReadOnlyList<InputAction> Actions => m_Actions;

    public InputAction Add(InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (FindAction(action.Name) is not null) throw new ArgumentException("Duplicate action " + action.Name, nameof(action));
        action.ActionSet = this;
        m_Actions.Add(action);
        return action;
    }

    /// <summary>The action of that name (ordinal), or null.</summary>
    public InputAction? FindAction(string name)
    {
        // Looked up every frame by the input module: a loop, not a query with a closure.
        foreach (var a in m_Actions)
            if (a.Name == name) return a;
        return null;
    }

    /// <summary>The binding with that id in any action, or null.</summary>
    public InputBinding? FindBinding(string id) => m_Actions.SelectMany(a => a.Bindings).FirstOrDefault(b => b.Id == id);

    public void RemoveAllOverrides()
    {
        foreach (var b in m_Actions.SelectMany(a => a.Bindings)) b.OverridePath = null;
    }

    /// <summary>The overrides as JSON (bindings whose path the player changed).</summary>
    public string SaveOverridesAsJson()
    {
        var record = new InputBindingOverrides
        {
            m_Overrides = m_Actions.SelectMany(a => a.Bindings.Where(b => b.OverridePath is not null)
                .Select(b => new InputBindingOverride { m_Action = a.Name, m_Binding = b.Id, m_Path = b.OverridePath! })).ToList(),
        };
        return JsonRecords.ToJson(record, indented: true);
    }

    /// <summary>Applies overrides from JSON. Empty entries and entries naming unknown actions, bindings or controls are
    /// skipped with a warning, so a hand-edited file can never bind to something that does not exist; the entries after
    /// them still apply. Returns the number applied.</summary>
    public int LoadOverridesFromJson(string json)
    {
        var applied = 0;
        foreach (var o in ReadOverrideEntries(json))
        {
            var action = FindAction(o.m_Action ?? "");
            var binding = action?.Bindings.FirstOrDefault(b => b.Id == o.m_Binding);
            if (binding is null || binding.IsComposite)
            {
                Warn($"Input binding override skipped: no binding '{o.m_Binding}' in action '{o.m_Action}'");
                continue;
            }
            if (string.IsNullOrEmpty(o.m_Path) || InputControl.Parse(o.m_Path) is null)
            {
                Warn($"Input binding override skipped: unknown control '{o.m_Path}'");
                continue;
            }
            binding.OverridePath = o.m_Path;
            applied++;
        }
        return applied;
    }

    // Entry by entry, so that one empty or malformed entry costs only itself.
    private List<InputBindingOverride> ReadOverrideEntries(string json)
    {
        var entries = new List<InputBindingOverride>();
        try
        {
            using var document = JsonDocument.Parse(json ?? "", s_Document);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty(nameof(InputBindingOverrides.m_Overrides), out var list))
            {
                Warn("Input binding overrides could not be read: no " + nameof(InputBindingOverrides.m_Overrides) + " in an object");
                return entries;
            }
            if (list.ValueKind == JsonValueKind.Null) return entries;
            if (list.ValueKind != JsonValueKind.Array)
            {
                Warn("Input binding overrides could not be read: " + nameof(InputBindingOverrides.m_Overrides) + " is not a list");
                return entries;
            }
            var index = 0;
            foreach (var element in list.EnumerateArray())
            {
                InputBindingOverride? entry = null;
                string? error = "an empty entry";
                if (element.ValueKind == JsonValueKind.Object)
                {
                    try
                    {
                        entry = element.Deserialize<InputBindingOverride>(JsonRecords.Options);
                    }
                    catch (Exception e) when (e is JsonException or InvalidOperationException)
                    {
                        error = e.Message;
                    }
                }
                else if (element.ValueKind != JsonValueKind.Null)
                {
                    error = "a " + element.ValueKind + " instead of an entry";
                }
                if (entry is null) Warn($"Input binding override {index} skipped: {error}");
                else entries.Add(entry);
                index++;
            }
        }
        catch (JsonException e)
        {
            Warn("Input binding overrides could not be read: " + e.Message);
        }
        return entries;
    }

    /// <summary>Reads the player's overrides from the config folder; a missing file is no error. A file that cannot be
    /// read whole keeps what it could give, and is copied aside first (the next save replaces it), so nothing the
    /// player had is lost; <see cref="LoadProblem"/> says what happened.</summary>
    public int LoadOverrides(AppFolders folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        LoadProblem = null;
        var path = Path.Combine(folders.ConfigPath, OVERRIDES_FILENAME);
        if (!File.Exists(path)) return 0;
        m_Warnings = new List<string>();
        try
        {
            var applied = LoadOverridesFromJson(File.ReadAllText(path));
            if (m_Warnings.Count > 0)
            {
                var problems = m_Warnings.Count;
                LoadProblem = new InputOverridesProblem(m_Warnings[0], problems, applied, KeepAside(path));
            }
            return applied;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn("Input binding overrides could not be read: " + e.Message);
            LoadProblem = new InputOverridesProblem(m_Warnings[^1], m_Warnings.Count, 0, null);
            return 0;
        }
        finally
        {
            m_Warnings = null;
        }
    }

    private string? KeepAside(string path)
    {
        try
        {
            File.Copy(path, path + BROKEN_SUFFIX, true);
            return OVERRIDES_FILENAME + BROKEN_SUFFIX;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn("Input binding overrides could not be kept aside: " + e.Message);
            return null;
        }
    }

    /// <summary>Writes the overrides to the config folder (replacing the file atomically).</summary>
    public void SaveOverrides(AppFolders folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        Directory.CreateDirectory(folders.ConfigPath);
        AtomicFile.Write(Path.Combine(folders.ConfigPath, OVERRIDES_FILENAME), System.Text.Encoding.UTF8.GetBytes(SaveOverridesAsJson()));
    }
}

/// <summary>A bindings file read only in part: the first reason, how many entries or parts failed, how many applied,
/// and the name of the copy kept of the file (null when it could not be copied).</summary>
public sealed record InputOverridesProblem(string Reason, int Problems, int Applied, string? KeptAs);

/// <summary>The stored form of the player's binding overrides.</summary>
public sealed class InputBindingOverrides
{
    public List<InputBindingOverride> m_Overrides = new();
}

/// <summary>One stored override: the action, the binding's id and the replacement control path.</summary>
public sealed class InputBindingOverride
{
    public string? m_Action;
    public string? m_Binding;
    public string? m_Path;
}
