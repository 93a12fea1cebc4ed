namespace Halcyra.ContentBuilder.Sources;

/// <summary>The cast file: the demo's title and its speaking characters.</summary>
public sealed class CastSource
{
    public Translations title = new();
    public List<Character> characters = [];
}

/// <summary>A speaking character and the voice the tool gives it.</summary>
public sealed class Character
{
    public string id = "";
    public string fullName = "";
    public string voice = "";
    public int speed = 150;
    public int pitch = 50;
    public string color = "#ffffff";

    /// <summary>The name captions give the speaker, per language (the id where a language has none).</summary>
    public Translations name = new();
}

/// <summary>A chapter's script file: the films of that chapter.</summary>
public sealed class ChapterScript
{
    public string chapter = "";
    public List<FilmScript> films = [];
}

/// <summary>One film: the picture's description and the lines spoken in it.</summary>
public sealed class FilmScript
{
    public string name = "";
    public SceneDescription scene = new();
    public List<ScriptLine> lines = [];
}

/// <summary>What the picture shows: the place, the light, who is there and what moves.</summary>
public sealed class SceneDescription
{
    public string place = "";
    public string time = "night";
    public List<string> cast = [];
    public List<string> props = [];
    public List<string> screen = [];
    public Translations caption = new();
}

/// <summary>A spoken line with its speaker and its text in every language.</summary>
public sealed class ScriptLine
{
    public string speaker = "";
    public string en = "";
    public string fr = "";
    public string de = "";
    public string ar = "";
    public string ja = "";

    /// <summary>The line as a translation set.</summary>
    public Translations Text => new() { en = en, fr = fr, de = de, ar = ar, ja = ja };
}
