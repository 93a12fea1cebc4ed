using System.Globalization;

namespace Halcyra.LOOM;

/// <summary>A story variable's run-time value, owned by its story for the story's lifetime. The previous
/// values are those the variable had when the last walk began.</summary>
public sealed class StoryVariable
{
    // The previous values are taken lazily, at the first change after a walk began, so a walk costs what its
    // actions touch rather than the size of the whole variable table.
    private readonly WalkSnapshot m_Snapshot;
    private int m_Generation = -1;
    private bool m_Bool;
    private bool m_PrevBool;
    private int m_Number;
    private int m_PrevNumber;
    private string? m_String;
    private string? m_PrevString;

    internal StoryVariable(string id, int index, WalkSnapshot snapshot)
    {
        Id = id;
        Index = index;
        m_Snapshot = snapshot;
    }

    public string Id { get; internal set; }
    public string Name { get; internal set; } = "";
    public VariableType Type { get; internal set; }
    public bool Persistent { get; internal set; }

    /// <summary>Position in the story's variable order.</summary>
    internal int Index { get; }

    public bool BooleanValue
    {
        get => m_Bool;
        internal set
        {
            Touch();
            m_Bool = value;
        }
    }

    public int NumberValue
    {
        get => m_Number;
        internal set
        {
            Touch();
            m_Number = value;
        }
    }

    public string? StringValue
    {
        get => m_String;
        internal set
        {
            Touch();
            m_String = value;
        }
    }

    public bool PrevBooleanValue => IsSnapshotCurrent ? m_PrevBool : m_Bool;
    public int PrevNumberValue => IsSnapshotCurrent ? m_PrevNumber : m_Number;
    public string? PrevStringValue => IsSnapshotCurrent ? m_PrevString : m_String;

    /// <summary>The value differs from the one the variable had when the last walk began.</summary>
    internal bool ChangedSinceSnapshot => IsSnapshotCurrent && Type switch
    {
        VariableType.Bool => m_Bool != m_PrevBool,
        VariableType.Number => m_Number != m_PrevNumber,
        _ => !string.Equals(m_String, m_PrevString, StringComparison.Ordinal),
    };

    private bool IsSnapshotCurrent => m_Generation == m_Snapshot.Generation;

    /// <summary>Current and previous values back to the document's initial values.</summary>
    internal void ResetFrom(Variable variable)
    {
        Id = variable.Id;
        Name = variable.Name;
        Type = variable.Type;
        Persistent = variable.Persistent;
        SetBoth(variable.InitialValueBool, variable.InitialValueNumber, variable.InitialValueString);
    }

    /// <summary>Current and previous values both set, as after a walk that changed nothing.</summary>
    internal void SetBoth(bool b, int n, string? s)
    {
        m_Bool = m_PrevBool = b;
        m_Number = m_PrevNumber = n;
        m_String = m_PrevString = s;
        m_Generation = m_Snapshot.Generation;
    }

    /// <summary>Current values only; the previous values are kept.</summary>
    internal void SetCurrent(bool b, int n, string? s)
    {
        Touch();
        m_Bool = b;
        m_Number = n;
        m_String = s;
    }

    /// <summary>Takes the snapshot now and lists the variable for the walk's change report.</summary>
    internal void Touch()
    {
        if (IsSnapshotCurrent) return;
        m_PrevBool = m_Bool;
        m_PrevNumber = m_Number;
        m_PrevString = m_String;
        m_Generation = m_Snapshot.Generation;
        m_Snapshot.Touched.Add(this);
    }

    public override string ToString() => Type switch
    {
        VariableType.Bool => Name + " = " + BooleanValue,
        VariableType.Number => Name + " = " + NumberValue.ToString(CultureInfo.InvariantCulture),
        _ => Name + " = " + StringValue,
    };
}

/// <summary>The story's walk generation and the variables changed since its walk began.</summary>
internal sealed class WalkSnapshot
{
    public int Generation;
    public readonly List<StoryVariable> Touched = new();

    /// <summary>A new walk begins: every variable's previous value is, from now on, its current value.</summary>
    public void Begin()
    {
        Generation++;
        Touched.Clear();
    }
}
