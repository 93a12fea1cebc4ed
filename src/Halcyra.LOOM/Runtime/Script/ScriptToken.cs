namespace Halcyra.LOOM.Script;

/// <summary>What a token of a story script is.</summary>
internal enum ScriptTokenKind
{
    Word,
    Text,
    Number,
    Time,
    Symbol,
}

/// <summary>One token of a script line: its kind, its text (unescaped for texts and quoted names) and its 1-based column.</summary>
internal sealed record ScriptToken(ScriptTokenKind Kind, string Value, int Column)
{
    public bool Is(string symbolOrWord)
        => (Kind is ScriptTokenKind.Symbol || (Kind is ScriptTokenKind.Word && !Quoted)) && Value == symbolOrWord;

    /// <summary>A name written in backticks: never a keyword.</summary>
    public bool Quoted { get; init; }

    public override string ToString() => Kind switch
    {
        ScriptTokenKind.Text => "\"" + Value + "\"",
        _ => Value,
    };
}

/// <summary>One non-empty line of a script file, split into tokens.</summary>
internal sealed record ScriptLine(string File, int Number, IReadOnlyList<ScriptToken> Tokens, int EndColumn)
{
    public ScriptToken First => Tokens[0];
}
