/*
 * Turns short calls into the LinkCondition, NodeAction and NodeEvent objects that the story graph
 * hangs on its links and nodes. Each call fills a new object with a variable or event name, an
 * operator or kind, and either a literal value or the name of another variable. Nothing here keeps
 * state or evaluates anything, and variable names are plain strings that are not checked against
 * the declared variables. The caller must therefore pick the helper that fits the variable's type.
 */
using Halcyra.LOOM;

namespace Halcyra.ContentBuilder.Story;

/// <summary>Short constructors for link conditions, one per operator.</summary>
internal static class Cond
{
    /// <summary>
    /// The value type shows only in which operator property is filled: BoolOperator here,
    /// NumberOperator or StringOperator in the helpers further down.
    /// </summary>
    public static LinkCondition Is(string v, bool value) => new() { Variable = v, BoolOperator = BoolOperatorType.Equal, BoolValue = value };
    public static LinkCondition IsNot(string v, bool value) => new() { Variable = v, BoolOperator = BoolOperatorType.NotEqual, BoolValue = value };
    /// <summary>
    /// The right-hand side is a variable name, so it goes into OtherVariable and BoolValue is left
    /// alone.
    /// </summary>
    public static LinkCondition SameAs(string v, string other) => new() { Variable = v, BoolOperator = BoolOperatorType.Equal_Var, OtherVariable = other };
    public static LinkCondition DiffersFrom(string v, string other) => new() { Variable = v, BoolOperator = BoolOperatorType.NotEqual_Var, OtherVariable = other };

    public static LinkCondition Eq(string v, int value) => Number(v, NumberOperatorType.Equal, value);
    public static LinkCondition Ne(string v, int value) => Number(v, NumberOperatorType.NotEqual, value);
    /// <summary>
    /// No helper covers "at least", so whole-number limits are written one lower: at least one clue
    /// is Gt("Clues", 0).
    /// </summary>
    public static LinkCondition Gt(string v, int value) => Number(v, NumberOperatorType.Greater, value);
    public static LinkCondition Lt(string v, int value) => Number(v, NumberOperatorType.Less, value);
    public static LinkCondition EqVar(string v, string other) => NumberVar(v, NumberOperatorType.Equal_Var, other);
    public static LinkCondition NeVar(string v, string other) => NumberVar(v, NumberOperatorType.NotEqual_Var, other);
    public static LinkCondition GtVar(string v, string other) => NumberVar(v, NumberOperatorType.Greater_Var, other);
    public static LinkCondition LtVar(string v, string other) => NumberVar(v, NumberOperatorType.Less_Var, other);

    public static LinkCondition TextIs(string v, string value) => new() { Variable = v, StringOperator = StringOperatorType.Equal, StringValue = value };
    public static LinkCondition TextIsNot(string v, string value) => new() { Variable = v, StringOperator = StringOperatorType.NotEqual, StringValue = value };
    public static LinkCondition TextSameAs(string v, string other) => new() { Variable = v, StringOperator = StringOperatorType.Equal_Var, OtherVariable = other };
    public static LinkCondition TextDiffersFrom(string v, string other) => new() { Variable = v, StringOperator = StringOperatorType.NotEqual_Var, OtherVariable = other };

    /// <summary>
    /// Shared by the four literal comparisons, so the operator must be one that reads NumberValue;
    /// the _Var operators go through NumberVar, which fills OtherVariable instead.
    /// </summary>
    private static LinkCondition Number(string v, NumberOperatorType op, int value) => new() { Variable = v, NumberOperator = op, NumberValue = value };
    private static LinkCondition NumberVar(string v, NumberOperatorType op, string other) => new() { Variable = v, NumberOperator = op, OtherVariable = other };
}

/// <summary>Short constructors for node actions, one per action kind.</summary>
internal static class Act
{
    public static NodeAction Set(string v, bool value) => new() { Variable = v, BoolAction = BoolActionType.Set, BoolValue = value };
    /// <summary>
    /// Two variable names say nothing about their type, so the caller must pass it to select the
    /// action property. Anything other than Bool or Number becomes a string copy.
    /// </summary>
    public static NodeAction SetFrom(string v, string other, VariableType type) => type switch
    {
        VariableType.Bool => new() { Variable = v, BoolAction = BoolActionType.Set_Var, OtherVariable = other },
        VariableType.Number => new() { Variable = v, NumberAction = NumberActionType.Set_Var, OtherVariable = other },
        _ => new() { Variable = v, StringAction = StringActionType.Set_Var, OtherVariable = other },
    };
    /// <summary>
    /// Set has three overloads and the C# type of the literal decides: true fills BoolAction, 1
    /// fills NumberAction and "buoy" fills StringAction.
    /// </summary>
    public static NodeAction Set(string v, int value) => new() { Variable = v, NumberAction = NumberActionType.Set, NumberValue = value };
    public static NodeAction Add(string v, int value) => new() { Variable = v, NumberAction = NumberActionType.Add, NumberValue = value };
    /// <summary>
    /// The amount is stored as given and the operation carries the direction, so Subtract("Trust",
    /// 1) holds 1, not -1.
    /// </summary>
    public static NodeAction Subtract(string v, int value) => new() { Variable = v, NumberAction = NumberActionType.Subtract, NumberValue = value };
    public static NodeAction AddFrom(string v, string other) => new() { Variable = v, NumberAction = NumberActionType.Add_Var, OtherVariable = other };
    public static NodeAction SubtractFrom(string v, string other) => new() { Variable = v, NumberAction = NumberActionType.Subtract_Var, OtherVariable = other };
    public static NodeAction Set(string v, string value) => new() { Variable = v, StringAction = StringActionType.Set, StringValue = value };
}

/// <summary>Short constructors for the timed node events the game knows.</summary>
internal static class Ev
{
    public static NodeEvent Achievement(int number, double ms) => new() { Event = "Achievement", Time = ms, Type = NodeEventType.Number, NumberValue = number };
    public static NodeEvent Analytics(string name, double ms) => new() { Event = "Analytics", Time = ms, Type = NodeEventType.String, StringValue = name };
    /// <summary>
    /// Stores the variable's name instead of a text, with type Variable, so one event can serve
    /// several story paths, as the credits do with EndingName.
    /// </summary>
    public static NodeEvent AnalyticsFrom(string variable, double ms) => new() { Event = "Analytics", Time = ms, Type = NodeEventType.Variable, Variable = variable };
    public static NodeEvent Notification(string kind, double ms) => new() { Event = "Notification", Time = ms, Type = NodeEventType.String, StringValue = kind };
    public static NodeEvent TutorialSkip(double ms) => new() { Event = "Tutorial_Skip", Time = ms, Type = NodeEventType.Bool, BoolValue = true };
    public static NodeEvent SkipCredits(double ms) => new() { Event = "SkipCredits", Time = ms, Type = NodeEventType.Bool, BoolValue = true };
}
