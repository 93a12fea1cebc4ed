using System.Reflection;
using System.Text.Json.Serialization;
using Halcyra.Game;
using Halcyra.Localization;

namespace Halcyra.StoryTool.Check;

/// <summary>The names under which the framework's and the game's records keep a localisation key, a language id or the
/// id of a per-language object, found by their markers, so an authored file's field is checked for what it holds.</summary>
internal static class MarkedFields
{
    private static readonly Lazy<(HashSet<string> Keys, HashSet<string> Languages, Dictionary<string, Type> Objects)> s_Fields = new(Find);

    /// <summary>Field names that hold a localisation key.</summary>
    public static IReadOnlySet<string> Keys => s_Fields.Value.Keys;

    /// <summary>Field names that hold a language id.</summary>
    public static IReadOnlySet<string> Languages => s_Fields.Value.Languages;

    /// <summary>Field names that hold an object id, with the type of object it names.</summary>
    public static IReadOnlyDictionary<string, Type> Objects => s_Fields.Value.Objects;

    private static (HashSet<string>, HashSet<string>, Dictionary<string, Type>) Find()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var languages = new HashSet<string>(StringComparer.Ordinal);
        var objects = new Dictionary<string, Type>(StringComparer.Ordinal);
        const BindingFlags members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in new[] { typeof(LocalizationSystem).Assembly, typeof(GameLogic).Assembly }.SelectMany(a => a.GetTypes()))
        {
            if (type.Name.StartsWith('<')) continue;
            foreach (var member in type.GetFields(members).Cast<MemberInfo>().Concat(type.GetProperties(members)))
            {
                var name = member.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? member.Name;
                if (member.IsDefined(typeof(LocalizationIdAttribute))) keys.Add(name);
                if (member.IsDefined(typeof(LanguageIdAttribute))) languages.Add(name);
                if (member.GetCustomAttribute<ObjectIdAttribute>() is { } marker) objects.TryAdd(name, marker.ObjectType);
            }
        }
        return (keys, languages, objects);
    }
}
