/*
 * Writes a link's conditions as one line of text, which ChapterGraph puts in its edge labels. The
 * public Format renders each condition through the private one and joins the results with the
 * link's single mode.
 */
using System.Globalization;
using Halcyra.LOOM;

namespace Halcyra.StoryTool;

/// <summary>A link's conditions as a short readable expression, for example "score > 3 and met == True".</summary>
internal static class ConditionText
{
    public static string Format(LinkData link, IReadOnlyDictionary<string, Variable> variables)
    {
        // A missing list and null entries are both tolerated; with nothing left the result is "",
        // which LinkLabel takes as no conditions.
        var parts = (link.Conditions ?? []).Where(c => c is not null).Select(c => Format(c, variables)).ToList();
        return string.Join(link.ConditionMode == LinkConditionMode.Or ? " or " : " and ", parts);
    }

    private static string Format(LinkCondition c, IReadOnlyDictionary<string, Variable> variables)
    {
        var other = string.IsNullOrEmpty(c.OtherVariable) ? "(none)" : c.OtherVariable;
        // The variable's type decides which operator and value of the condition are read; the
        // others are ignored. An unknown variable is treated as a number.
        var type = variables.TryGetValue(c.Variable ?? "", out var v) ? v.Type : VariableType.Number;
        // A number variable "score" with Greater and 3 gives "score > 3"; the _Var operators show
        // the other variable's name instead of a value. An operator without a case shows "?".
        var test = type switch
        {
            VariableType.Bool => c.BoolOperator switch
            {
                BoolOperatorType.Equal => "== " + c.BoolValue,
                BoolOperatorType.NotEqual => "!= " + c.BoolValue,
                BoolOperatorType.Equal_Var => "== " + other,
                BoolOperatorType.NotEqual_Var => "!= " + other,
                _ => "?",
            },
            VariableType.String => c.StringOperator switch
            {
                StringOperatorType.Equal => "== \"" + c.StringValue + "\"",
                StringOperatorType.NotEqual => "!= \"" + c.StringValue + "\"",
                StringOperatorType.Equal_Var => "== " + other,
                StringOperatorType.NotEqual_Var => "!= " + other,
                _ => "?",
            },
            _ => c.NumberOperator switch
            {
                NumberOperatorType.Equal => "== " + N(c.NumberValue),
                NumberOperatorType.NotEqual => "!= " + N(c.NumberValue),
                NumberOperatorType.Greater => "> " + N(c.NumberValue),
                NumberOperatorType.Less => "< " + N(c.NumberValue),
                NumberOperatorType.Equal_Var => "== " + other,
                NumberOperatorType.NotEqual_Var => "!= " + other,
                NumberOperatorType.Greater_Var => "> " + other,
                NumberOperatorType.Less_Var => "< " + other,
                _ => "?",
            },
        };
        return c.Variable + " " + test;
    }

    /// <summary>
    /// The invariant culture keeps the sign of negative numbers the same on each machine.
    /// </summary>
    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
