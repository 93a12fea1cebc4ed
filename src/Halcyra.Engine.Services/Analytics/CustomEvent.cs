namespace Halcyra.Engine.Services.Analytics;

/// <summary>A named usage event with its parameters in the order they were added.</summary>
public sealed class CustomEvent : ICustomEvent
{
    public const int MAX_NAME_LENGTH = 100;
    public const int MAX_KEY_LENGTH = 40;
    public const int MAX_TEXT_LENGTH = 256;
    public const int MAX_PARAMETERS = 25;

    private readonly List<KeyValuePair<string, object>> m_Parameters = new();

    public CustomEvent(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MAX_NAME_LENGTH)
            throw new ArgumentException("An event name has 1 to " + MAX_NAME_LENGTH + " characters", nameof(name));
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<KeyValuePair<string, object>> Parameters => m_Parameters;

    /// <summary>Adds a parameter; refuses (with <see cref="ArgumentException"/>) an empty or overlong key, a key
    /// given twice, too many parameters, and a value that is not text, a truth value or a number.</summary>
    public void Add(string key, object? value)
    {
        if (string.IsNullOrEmpty(key) || key.Length > MAX_KEY_LENGTH)
            throw new ArgumentException("A parameter key has 1 to " + MAX_KEY_LENGTH + " characters", nameof(key));
        if (m_Parameters.Exists(p => p.Key == key)) throw new ArgumentException("Parameter given twice: " + key, nameof(key));
        if (m_Parameters.Count >= MAX_PARAMETERS) throw new ArgumentException("An event holds at most " + MAX_PARAMETERS + " parameters", nameof(key));
        object accepted = value switch
        {
            string text when text.Length <= MAX_TEXT_LENGTH => text,
            string => throw new ArgumentException("A text parameter has at most " + MAX_TEXT_LENGTH + " characters: " + key, nameof(value)),
            bool b => b,
            sbyte or byte or short or ushort or int or uint or long => Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture),
            float f when float.IsFinite(f) => (double)f,
            double d when double.IsFinite(d) => d,
            null => throw new ArgumentException("Parameter without a value: " + key, nameof(value)),
            _ => throw new ArgumentException("Parameter " + key + " is not text, a truth value or a finite number but " + value.GetType().Name, nameof(value)),
        };
        m_Parameters.Add(new(key, accepted));
    }
}
