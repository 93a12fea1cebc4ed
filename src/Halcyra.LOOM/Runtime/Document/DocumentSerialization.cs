using Halcyra.Logging;

namespace Halcyra.LOOM;

/// <summary>Conversion between the id-keyed maps used at run time and the arrays that are stored.</summary>
public static class SerializationHelper
{
    /// <summary>Stores the map's values in enumeration order, each under its key as <see cref="DictionaryEntry.Id"/>.</summary>
    public static void SerializeDict<T>(Dictionary<string, T>? map, out T[] array) where T : DictionaryEntry
    {
        if (map is null)
        {
            StaticLogger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Dictionary was null when serializing ({0})", typeof(T).FullName));
            array = [];
            return;
        }
        array = new T[map.Count];
        var i = 0;
        foreach (var (key, value) in map)
        {
            value.Id = key;
            array[i++] = value;
        }
    }

    /// <summary>Rebuilds the map from the array in array order. A null element, an empty id or a repeated id
    /// breaks the document's invariants and throws <see cref="InvalidDataException"/>: no partial repair.</summary>
    public static void DeserializeDict<T>(T[]? array, out Dictionary<string, T> map) where T : DictionaryEntry
    {
        if (array is null)
        {
            StaticLogger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Array was null when deserializing ({0})", typeof(T).FullName));
            map = new Dictionary<string, T>();
            return;
        }
        map = new Dictionary<string, T>(array.Length);
        foreach (var element in array)
        {
            if (element is null || string.IsNullOrEmpty(element.Id))
                throw new InvalidDataException($"{typeof(T).Name} with an empty id in the stored array");
            if (!map.TryAdd(element.Id, element))
                throw new InvalidDataException($"{typeof(T).Name} id '{element.Id}' appears more than once in the stored array");
        }
    }
}
