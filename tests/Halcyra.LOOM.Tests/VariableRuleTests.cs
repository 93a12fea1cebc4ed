/*
 * Checks variable actions, link conditions, event values and change reports by letting a story
 * walk a tiny document and reading the result. Actions and events hang on node a, or on a node
 * reached by a choice, and take effect when the walk enters it or the event timer runs; conditions
 * hang on a link and show up as the Enabled flag of the resulting choice. Most tests start from
 * one shared set of variables, so the expected values in the tables only make sense next to those
 * initial values.
 */
using Halcyra.Engine;
using Xunit;

namespace Halcyra.LOOM.Tests;

/// <summary>Actions and conditions over the three variable types, as seen through a walk.</summary>
public class VariableRuleTests
{
    // Variables: b (Bool, false), ob (Bool, true), n (Number, 10), on (Number, 3), s (String, "x"), os (String, "y").
    private static DocBuilder Variables() => DocBuilder.Create()
        .Bool("b").Bool("ob", true).Number("n", 10).Number("on", 3).Text("s", "x").Text("os", "y");

    /// <summary>
    /// Expected text is either "id=value" or "log " followed by the error message. The wrap-around
    /// case traces as 10 + 2147483647 = 2147483657, which exceeds the int range and becomes
    /// 2147483657 - 4294967296 = -2147483639. An action that names no other variable leaves its
    /// target alone: Add_Var does not fall back to NumberValue, so n stays 10 and not 109. An
    /// undefined enum value likewise changes nothing.
    /// </summary>
    public static TheoryData<string, NodeAction, string> Actions => new()
    {
        { "bool set", new() { Variable = "b", BoolAction = BoolActionType.Set, BoolValue = true }, "b=True" },
        { "bool set from variable", new() { Variable = "b", BoolAction = BoolActionType.Set_Var, OtherVariable = "ob" }, "b=True" },
        { "bool set from nothing", new() { Variable = "b", BoolAction = BoolActionType.Set_Var }, "b=False" },
        { "number set", new() { Variable = "n", NumberAction = NumberActionType.Set, NumberValue = -4 }, "n=-4" },
        { "number add", new() { Variable = "n", NumberAction = NumberActionType.Add, NumberValue = 5 }, "n=15" },
        { "number subtract", new() { Variable = "n", NumberAction = NumberActionType.Subtract, NumberValue = 5 }, "n=5" },
        { "number set from variable", new() { Variable = "n", NumberAction = NumberActionType.Set_Var, OtherVariable = "on" }, "n=3" },
        { "number add variable", new() { Variable = "n", NumberAction = NumberActionType.Add_Var, OtherVariable = "on" }, "n=13" },
        { "number subtract variable", new() { Variable = "n", NumberAction = NumberActionType.Subtract_Var, OtherVariable = "on" }, "n=7" },
        { "number add without operand changes nothing", new() { Variable = "n", NumberAction = NumberActionType.Add_Var, NumberValue = 99 }, "n=10" },
        { "number arithmetic wraps around", new() { Variable = "n", NumberAction = NumberActionType.Add, NumberValue = int.MaxValue }, "n=-2147483639" },
        { "number action outside its enumeration", new() { Variable = "n", NumberAction = (NumberActionType)42, NumberValue = 1 }, "n=10" },
        { "string set", new() { Variable = "s", StringAction = StringActionType.Set, StringValue = "z" }, "s=z" },
        { "string set from variable", new() { Variable = "s", StringAction = StringActionType.Set_Var, OtherVariable = "os" }, "s=y" },
        { "no variable", new() { Variable = "" }, "log [Story] No variable specified for action" },
        { "unknown variable", new() { Variable = "ghost" }, "log [Story] Unknown variable id ghost" },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void ActionChangesItsVariable(string name, NodeAction action, string expected)
    {
        using var host = new HeadlessHost();
        var doc = Variables().Chapter("c1", "a").Video("a", configure: n => n.Actions = [action]).Build();
        // The two error cases still log with this option off, so it governs trace lines and not
        // errors.
        var story = new Story(doc, new StoryOptions { EnableLogging = false });
        story.SetState(null);
        // For a log case, Single fails on a missing error as well as on a second one. Otherwise
        // the variable id is cut from the expected text before "=", read back from the story and
        // put into the same form, so both sides compare as plain strings.
        var actual = expected.StartsWith("log ", StringComparison.Ordinal)
            ? "log " + host.Engine.Log.Entries.Single(e => e.Type == LogType.Error).Message
            : expected[..expected.IndexOf('=')] + "=" + Value(story, expected[..expected.IndexOf('=')]);
        Assert.True(expected == actual, name + ": " + actual);
    }

    /// <summary>
    /// Picks the getter by the type the story holds for the variable, since the id alone does not
    /// tell. Numbers are formatted with the invariant culture so that the sign in "n=-4" does not
    /// depend on the machine's settings.
    /// </summary>
    private static string? Value(Story story, string id) => story.DebugGetVariables()[id].Type switch
    {
        VariableType.Bool => story.GetBoolVariable(id).ToString(),
        VariableType.Number => story.GetIntVariable(id).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => story.GetStringVariable(id),
    };

    /// <summary>
    /// A comparison with an absent operand counts as unequal: Equal_Var gives false and
    /// NotEqual_Var gives true. The absent operand is not read as the type's default, because b is
    /// false and would then equal it. Ordering operators such as Greater_Var give false. Text
    /// comparison is case-sensitive, so "x" differs from "X". An undefined operator counts as a
    /// failed condition, which disables the link instead of opening it.
    /// </summary>
    public static TheoryData<string, LinkCondition, bool> Conditions => new()
    {
        { "bool equal", new() { Variable = "b", BoolOperator = BoolOperatorType.Equal, BoolValue = false }, true },
        { "bool not equal", new() { Variable = "b", BoolOperator = BoolOperatorType.NotEqual, BoolValue = false }, false },
        { "bool equal variable", new() { Variable = "b", BoolOperator = BoolOperatorType.Equal_Var, OtherVariable = "ob" }, false },
        { "bool equal no operand", new() { Variable = "b", BoolOperator = BoolOperatorType.Equal_Var }, false },
        { "bool not equal no operand", new() { Variable = "b", BoolOperator = BoolOperatorType.NotEqual_Var }, true },
        { "number greater is strict", new() { Variable = "n", NumberOperator = NumberOperatorType.Greater, NumberValue = 10 }, false },
        { "number less", new() { Variable = "n", NumberOperator = NumberOperatorType.Less, NumberValue = 11 }, true },
        { "number not equal", new() { Variable = "n", NumberOperator = NumberOperatorType.NotEqual, NumberValue = 10 }, false },
        { "number greater than variable", new() { Variable = "n", NumberOperator = NumberOperatorType.Greater_Var, OtherVariable = "on" }, true },
        { "number less than variable", new() { Variable = "n", NumberOperator = NumberOperatorType.Less_Var, OtherVariable = "on" }, false },
        { "number greater no operand", new() { Variable = "n", NumberOperator = NumberOperatorType.Greater_Var }, false },
        { "number equal no operand", new() { Variable = "n", NumberOperator = NumberOperatorType.Equal_Var }, false },
        { "number not equal no operand", new() { Variable = "n", NumberOperator = NumberOperatorType.NotEqual_Var }, true },
        { "string equal is ordinal", new() { Variable = "s", StringOperator = StringOperatorType.Equal, StringValue = "X" }, false },
        { "string equal", new() { Variable = "s", StringOperator = StringOperatorType.Equal, StringValue = "x" }, true },
        { "string not equal variable", new() { Variable = "s", StringOperator = StringOperatorType.NotEqual_Var, OtherVariable = "os" }, true },
        { "string equal no operand compares with a missing text", new() { Variable = "s", StringOperator = StringOperatorType.Equal_Var }, false },
        { "empty variable is false", new() { Variable = "", NumberOperator = NumberOperatorType.NotEqual }, false },
        { "operator outside its enumeration is false", new() { Variable = "n", NumberOperator = (NumberOperatorType)99 }, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void ConditionEnablesItsChoice(string name, LinkCondition condition, bool expected)
    {
        using var host = new HeadlessHost();
        // The link leads back to its own node, as only its Enabled flag is of interest and it is
        // not followed.
        var doc = Variables().Chapter("c1", "a").Video("a").Link("a", "l1", "a", l => l.Conditions = [condition]).Build();
        var story = new Story(doc);
        story.SetState(null);
        // Indexing works for the false cases too, because a choice whose condition fails stays in
        // the list.
        Assert.True(expected == story.CurrentChoices[0].Enabled, name);
    }

    /// <summary>
    /// With no conditions at all the link is open, even in Or mode. A plain "any of them holds"
    /// test would give false on an empty array, so that case needs its own handling.
    /// </summary>
    [Theory]
    [InlineData(LinkConditionMode.And, new[] { true, true }, true)]
    [InlineData(LinkConditionMode.And, new[] { true, false }, false)]
    [InlineData(LinkConditionMode.Or, new[] { false, true }, true)]
    [InlineData(LinkConditionMode.Or, new[] { false, false }, false)]
    [InlineData(LinkConditionMode.Or, new bool[0], true)]
    public void ConditionsCombineByMode(LinkConditionMode mode, bool[] results, bool expected)
    {
        using var host = new HeadlessHost();
        // Turns each wanted result into a real condition on n, which starts at 10: "equal to 10"
        // holds and "not equal to 10" fails. The tables above cover the operators, leaving only
        // their combination to be checked here.
        var conditions = results.Select(r => new LinkCondition { Variable = "n", NumberOperator = r ? NumberOperatorType.Equal : NumberOperatorType.NotEqual, NumberValue = 10 }).ToArray();
        var doc = Variables().Chapter("c1", "a").Video("a").Link("a", "l1", "a", l => { l.Conditions = conditions; l.ConditionMode = mode; }).Build();
        var story = new Story(doc);
        story.SetState(null);
        Assert.Equal(expected, story.CurrentChoices[0].Enabled);
    }

    /// <summary>
    /// A Variable event is resolved when it is raised: "count" arrives as type Number with the
    /// value 10, so a subscriber does not see that a variable was behind it. If the variable is
    /// unknown, the event is still raised, but keeps the type Variable with empty values, and an
    /// error text is logged.
    /// </summary>
    [Fact]
    public void EventsCarryTheirValueOrTheirVariablesCurrentValue()
    {
        using var host = new HeadlessHost();
        var doc = Variables().Chapter("c1", "a").Video("a", configure: n => n.Events =
        [
            new NodeEvent { Event = "flag", Type = NodeEventType.Bool, BoolValue = true },
            new NodeEvent { Event = "text", Type = NodeEventType.String, StringValue = "hello" },
            new NodeEvent { Event = "count", Type = NodeEventType.Variable, Variable = "n" },
            new NodeEvent { Event = "lost", Type = NodeEventType.Variable, Variable = "ghost" },
        ]).Build();
        var story = new Story(doc);
        var raised = new List<StoryNodeEvent>();
        story.OnEvent += raised.Add;
        story.SetState(null);
        story.UpdateEventTimer(0, false);
        // A missing text prints as nothing, which explains the trailing space in three of the
        // lines. Events due at the same time arrive in the order in which the node lists them.
        Assert.Equal(
            ["flag Bool True 0 ", "text String False 0 hello", "count Number False 10 ", "lost Variable False 0 "],
            raised.Select(e => $"{e.Event} {e.Type} {e.BoolValue} {e.NumberValue} {e.StringValue}"));
        Assert.Contains("[Story] Event variable not found: ghost", host.Engine.Log.Messages);
        // The same time is reported again to show that an event already raised is not raised
        // twice.
        story.UpdateEventTimer(0, false);
        Assert.Equal(4, raised.Count);
    }

    /// <summary>
    /// Previous values are a snapshot taken when a walk starts, not when a variable is set. Reports
    /// follow the order in which the document declares its variables, one for each changed
    /// variable, with the net change. The actions run as m, n, n, q, n, yet the reports come as n,
    /// m, q; n goes 1, 3, 1, 4 and is reported once as 1-&gt;4.
    /// </summary>
    [Fact]
    public void ChangesAreReportedInVariableOrderWithTheValuesTheWalkStartedFrom()
    {
        using var host = new HeadlessHost();
        var doc = DocBuilder.Create().Number("n", 1).Number("m", 5).Number("q", 7).Chapter("c1", "a").Video("a").Link("a", "l1", "b")
            .Video("b", configure: node => node.Actions = [DocBuilder.Add("m", 1), DocBuilder.Add("n", 2), DocBuilder.Add("n", -2), DocBuilder.Add("q", 1), DocBuilder.Add("n", 3)]).Build();
        var story = new Story(doc, new StoryOptions { EnableLogging = false });
        story.SetState(null);
        var reported = new List<string>();
        story.OnVariableChanged += v => reported.Add($"{v.Id} {v.PrevNumberValue}->{v.NumberValue}");
        story.SetIntVariable("q", 70);
        // Fetched once and read until the end of the test: the later checks rely on these entries
        // reflecting changes made after this call.
        var vars = story.DebugGetVariables();
        // Setting q to 70 from outside leaves its previous value at 7 and raises no report. The
        // next walk takes 70 as its starting point, hence "q 70->71" and not "q 7->71".
        Assert.Equal(7, vars["q"].PrevNumberValue);
        story.MakeChoice(story.CurrentChoices[0]);
        Assert.Equal(["n 1->4", "m 5->6", "q 70->71"], reported);
        story.SetIntVariable("m", 9);
        // Setting m after the walk again changes only the current value; the snapshot stays at 5
        // until another walk begins.
        Assert.Equal((5, 9), (vars["m"].PrevNumberValue, vars["m"].NumberValue));
        Assert.Equal((1, 4), (vars["n"].PrevNumberValue, vars["n"].NumberValue));
        // A debug jump starts a walk as well and renews the snapshot for both variables, including
        // n, which had not changed since.
        story.DebugJumpToNode("a");
        Assert.Equal((9, 4), (vars["m"].PrevNumberValue, vars["n"].PrevNumberValue));
    }
}
