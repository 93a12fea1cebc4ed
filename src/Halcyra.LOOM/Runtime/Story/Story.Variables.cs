/*
 * Changes story variables when a node is entered, and decides whether a link's conditions hold.
 * ApplyAction and EvaluateCondition look their subject up in m_Variables and fetch a second
 * variable through Operand; CheckLinkConditions combines the single results. The variable's own
 * Type selects which operator and value are read, so the fields an action or condition holds for
 * other types are ignored. Writes go through the StoryVariable setters, which list the variable in
 * the walk's snapshot for the change report. Unknown ids are logged rather than thrown, so a walk
 * goes on past them.
 */
using System.Globalization;
using Halcyra.Logging;

namespace Halcyra.LOOM;

// Node actions on variables and link conditions over them.
public sealed partial class Story
{
    /// <summary>
    /// The walk calls this for a node's actions in list order, so a later action sees the result of
    /// an earlier one: from 5, Add 3 and then Subtract_Var with an operand of 2 leaves 6.
    /// </summary>
    private void ApplyAction(NodeAction action)
    {
        if (action is null) return;
        if (string.IsNullOrEmpty(action.Variable))
        {
            this.LogError("No variable specified for action");
            return;
        }
        if (!m_Variables.TryGetValue(action.Variable, out var variable))
        {
            this.LogError("Unknown variable id " + action.Variable);
            return;
        }
        // Looked up before the operator is known: an unknown OtherVariable is logged even for a
        // plain Set, which still takes effect.
        var operand = Operand(action.OtherVariable);
        switch (variable.Type)
        {
            case VariableType.Bool:
                switch (action.BoolAction)
                {
                    case BoolActionType.Set: variable.BooleanValue = action.BoolValue; break;
                    // With no operand the guard fails, no case matches and the variable keeps its
                    // value; the Number and String cases follow the same rule.
                    case BoolActionType.Set_Var when operand is not null: variable.BooleanValue = operand.BooleanValue; break;
                }
                break;
            case VariableType.Number:
                // Story arithmetic wraps around like the authoring tool's 32-bit integers.
                unchecked
                {
                    // Adding 1 to 2147483647 gives -2147483648 instead of an exception, even in a
                    // build with overflow checks on.
                    switch (action.NumberAction)
                    {
                        case NumberActionType.Set: variable.NumberValue = action.NumberValue; break;
                        case NumberActionType.Add: variable.NumberValue += action.NumberValue; break;
                        case NumberActionType.Subtract: variable.NumberValue -= action.NumberValue; break;
                        case NumberActionType.Set_Var when operand is not null: variable.NumberValue = operand.NumberValue; break;
                        case NumberActionType.Add_Var when operand is not null: variable.NumberValue += operand.NumberValue; break;
                        case NumberActionType.Subtract_Var when operand is not null: variable.NumberValue -= operand.NumberValue; break;
                    }
                }
                break;
            case VariableType.String:
                switch (action.StringAction)
                {
                    case StringActionType.Set: variable.StringValue = action.StringValue; break;
                    case StringActionType.Set_Var when operand is not null: variable.StringValue = operand.StringValue; break;
                }
                break;
            default:
                this.LogError(string.Format(CultureInfo.InvariantCulture, "Unhandled variable type {0}", variable.Type));
                break;
        }
    }

    /// <summary>The variable named as an operand; null when none is named or the id is unknown (logged).</summary>
    private StoryVariable? Operand(string? otherVariable)
    {
        // Naming no operand is normal for literal operators, so it is not logged; callers must
        // handle null either way.
        if (string.IsNullOrEmpty(otherVariable)) return null;
        if (m_Variables.TryGetValue(otherVariable, out var operand)) return operand;
        this.LogError("Unknown variable id " + otherVariable);
        return null;
    }

    /// <summary>
    /// A link without conditions passes in both modes, and any mode but Or means that all must
    /// hold. Evaluation stops at the first deciding condition, so unknown ids in later ones are not
    /// logged.
    /// </summary>
    private bool CheckLinkConditions(LinkData link)
    {
        var conditions = link.Conditions;
        if (conditions is null || conditions.Length == 0) return true;
        if (link.ConditionMode == LinkConditionMode.Or)
        {
            foreach (var condition in conditions)
                if (EvaluateCondition(condition)) return true;
            return false;
        }
        foreach (var condition in conditions)
            if (!EvaluateCondition(condition)) return false;
        return true;
    }

    private bool EvaluateCondition(LinkCondition condition)
    {
        // An empty condition counts as failed: it blocks the link when all must hold, and adds
        // nothing in Or mode.
        if (condition is null || string.IsNullOrEmpty(condition.Variable)) return false;
        if (!m_Variables.TryGetValue(condition.Variable, out var variable))
        {
            this.LogError("Unknown variable id " + condition.Variable);
            return false;
        }
        var operand = Operand(condition.OtherVariable);
        switch (variable.Type)
        {
            case VariableType.Bool:
                var b = variable.BooleanValue;
                // A missing operand equals nothing: Equal_Var is false and NotEqual_Var is true,
                // for numbers too.
                return condition.BoolOperator switch
                {
                    BoolOperatorType.Equal => b == condition.BoolValue,
                    BoolOperatorType.NotEqual => b != condition.BoolValue,
                    BoolOperatorType.Equal_Var => operand is not null && b == operand.BooleanValue,
                    BoolOperatorType.NotEqual_Var => operand is null || b != operand.BooleanValue,
                    _ => false,
                };
            case VariableType.Number:
                var n = variable.NumberValue;
                // Greater and Less are strict, so 5 against 5 fails both; a missing operand fails
                // both _Var forms.
                return condition.NumberOperator switch
                {
                    NumberOperatorType.Equal => n == condition.NumberValue,
                    NumberOperatorType.NotEqual => n != condition.NumberValue,
                    NumberOperatorType.Greater => n > condition.NumberValue,
                    NumberOperatorType.Less => n < condition.NumberValue,
                    NumberOperatorType.Equal_Var => operand is not null && n == operand.NumberValue,
                    NumberOperatorType.NotEqual_Var => operand is null || n != operand.NumberValue,
                    NumberOperatorType.Greater_Var => operand is not null && n > operand.NumberValue,
                    NumberOperatorType.Less_Var => operand is not null && n < operand.NumberValue,
                    _ => false,
                };
            case VariableType.String:
                var s = variable.StringValue;
                // Here a missing operand compares as a null string, so Equal_Var holds if the
                // variable is null as well. Comparison is case-sensitive, and null differs from an
                // empty string.
                return condition.StringOperator switch
                {
                    StringOperatorType.Equal => string.Equals(s, condition.StringValue, StringComparison.Ordinal),
                    StringOperatorType.NotEqual => !string.Equals(s, condition.StringValue, StringComparison.Ordinal),
                    StringOperatorType.Equal_Var => string.Equals(s, operand?.StringValue, StringComparison.Ordinal),
                    StringOperatorType.NotEqual_Var => !string.Equals(s, operand?.StringValue, StringComparison.Ordinal),
                    _ => false,
                };
            default:
                return false;
        }
    }
}
