using System.Text.Json;

namespace Halcyra.Engine;

/// <summary>A player's actions, looked up by name, with the player's rebinding overrides.</summary>
public sealed class InputActionSet
{
    public const string OVERRIDES_FILENAME = "InputBindings.json";

    private static readonly JsonDocumentOptions s_Document = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly List<InputAction> m_Actions = new();

    public InputActionSet(string name = "Player") => Name = name;

    public string Name { get; }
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
                Debug.LogWarning($"Input binding override skipped: no binding '{o.m_Binding}' in action '{o.m_Action}'");
                continue;
            }
            if (string.IsNullOrEmpty(o.m_Path) || InputControl.Parse(o.m_Path) is null)
            {
                Debug.LogWarning($"Input binding override skipped: unknown control '{o.m_Path}'");
                continue;
            }
            binding.OverridePath = o.m_Path;
            applied++;
        }
        return applied;
    }

    // Entry by entry, so that one empty or malformed entry costs only itself.
    private static List<InputBindingOverride> ReadOverrideEntries(string json)
    {
        var entries = new List<InputBindingOverride>();
        try
        {
            using var document = JsonDocument.Parse(json ?? "", s_Document);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty(nameof(InputBindingOverrides.m_Overrides), out var list))
            {
                Debug.LogWarning("Input binding overrides could not be read: no " + nameof(InputBindingOverrides.m_Overrides) + " in an object");
                return entries;
            }
            if (list.ValueKind == JsonValueKind.Null) return entries;
            if (list.ValueKind != JsonValueKind.Array)
            {
                Debug.LogWarning("Input binding overrides could not be read: " + nameof(InputBindingOverrides.m_Overrides) + " is not a list");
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
                if (entry is null) Debug.LogWarning($"Input binding override {index} skipped: {error}");
                else entries.Add(entry);
                index++;
            }
        }
        catch (JsonException e)
        {
            Debug.LogWarning("Input binding overrides could not be read: " + e.Message);
        }
        return entries;
    }

    /// <summary>Reads the player's overrides from the config folder; a missing file is no error.</summary>
    public int LoadOverrides(AppFolders folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        var path = Path.Combine(folders.ConfigPath, OVERRIDES_FILENAME);
        if (!File.Exists(path)) return 0;
        try
        {
            return LoadOverridesFromJson(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Input binding overrides could not be read: " + e.Message);
            return 0;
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
