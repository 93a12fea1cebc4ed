namespace Halcyra.LOOM;

/// <summary>What a node does when the story enters it.</summary>
public enum NodeType
{
    Video = 0,
    Branch = 1,
    Random = 2,
    End = 3,
}

/// <summary>How a node action changes a Bool variable.</summary>
public enum BoolActionType
{
    Set = 0,
    Set_Var = 1,
}

/// <summary>How a node action changes a Number variable.</summary>
public enum NumberActionType
{
    Set = 0,
    Add = 1,
    Subtract = 2,
    Set_Var = 3,
    Add_Var = 4,
    Subtract_Var = 5,
}

/// <summary>How a node action changes a String variable.</summary>
public enum StringActionType
{
    Set = 0,
    Set_Var = 1,
}

/// <summary>Which value field of an event or a parameter carries its value.</summary>
public enum NodeEventType
{
    Bool = 0,
    Number = 1,
    String = 2,
    Variable = 3,
}

/// <summary>How the conditions of a link combine.</summary>
public enum LinkConditionMode
{
    And = 0,
    Or = 1,
}

/// <summary>Comparison of a Bool variable in a link condition.</summary>
public enum BoolOperatorType
{
    Equal = 0,
    NotEqual = 1,
    Equal_Var = 2,
    NotEqual_Var = 3,
}

/// <summary>Comparison of a Number variable in a link condition.</summary>
public enum NumberOperatorType
{
    Equal = 0,
    NotEqual = 1,
    Greater = 2,
    Less = 3,
    Equal_Var = 4,
    NotEqual_Var = 5,
    Greater_Var = 6,
    Less_Var = 7,
}

/// <summary>Comparison of a String variable in a link condition.</summary>
public enum StringOperatorType
{
    Equal = 0,
    NotEqual = 1,
    Equal_Var = 2,
    NotEqual_Var = 3,
}

/// <summary>Which value a story variable carries.</summary>
public enum VariableType
{
    Bool = 0,
    Number = 1,
    String = 2,
}
