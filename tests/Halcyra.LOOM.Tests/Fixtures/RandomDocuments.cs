/*
 * Builds a document entirely from draws on the given Random, so one seed repeats one document.
 * Variables come first, then the chapter ids, then all node ids of a chapter before any of its
 * nodes, because targets are picked from these finished lists. That is why each picked id exists
 * and why links may point backwards or at their own node. The helpers draw from the same
 * generator, so adding or reordering a draw changes what a given seed produces.
 */
namespace Halcyra.LOOM.Tests;

/// <summary>Random well-formed documents: every id a record names exists, with any mix of node types, cycles,
/// conditions, actions, events and parameters.</summary>
public static class RandomDocuments
{
    public static Document Create(Random rng)
    {
        var doc = new Document();
        var variables = new List<string>();
        // Gives 0 to 4 variables, named v0, v1 and so on. Having none is a real case, which Var,
        // Event and Parameter each handle.
        for (var i = rng.Next(0, 5); i > 0; i--)
        {
            var id = "v" + variables.Count;
            variables.Add(id);
            doc.Variables.Add(id, new Variable
            {
                Id = id, Name = id, Type = (VariableType)rng.Next(3), Persistent = rng.Next(2) == 0,
                InitialValueBool = rng.Next(2) == 0, InitialValueNumber = rng.Next(-3, 4), InitialValueString = Pick(rng, ["", "a", "b"]),
            });
        }
        var chapterIds = Enumerable.Range(0, rng.Next(1, 4)).Select(i => "c" + i).ToList();
        foreach (var chapterId in chapterIds)
        {
            var chapter = new Chapter { Id = chapterId, Info = new ChapterInfo { Title = chapterId } };
            // Node ids start with the chapter id, as in "c0n2", so they are unique across the
            // document. There are 1 to 8 of them, so the first one can serve as the start node.
            var nodeIds = Enumerable.Range(0, rng.Next(1, 9)).Select(i => chapterId + "n" + i).ToList();
            chapter.StartNode = nodeIds[0];
            foreach (var nodeId in nodeIds)
            {
                // Targets come from this chapter's nodes only, while NextChapter may name any
                // chapter, this one included, or the frontend in one case of three. The enum casts
                // here and below use literal bounds, so an enum member at or above its bound is
                // not drawn until the bound is raised.
                var node = new NodeData
                {
                    Id = nodeId, Title = nodeId, Type = (NodeType)rng.Next(4), RandomizeChoices = rng.Next(4) == 0,
                    DefaultTarget = rng.Next(2) == 0 ? "" : Pick(rng, nodeIds),
                    NextChapter = rng.Next(3) == 0 ? Story.FRONTEND : Pick(rng, chapterIds),
                    ChoiceStartTime = rng.Next(0, 4000), ChoiceDurationOverride = rng.Next(2) == 0, ChoiceDuration = rng.Next(0, 6000),
                    Actions = Many(rng, 3, () => Action(rng, variables)),
                    Events = Many(rng, 3, () => Event(rng, variables)),
                    Parameters = Many(rng, 2, () => Parameter(rng, variables)),
                };
                var links = new List<string>();
                // Gives 0 to 3 links with weights from 0 to 3, so a node may have no links, or
                // only links of weight zero.
                for (var l = rng.Next(0, 4); l > 0; l--)
                {
                    var linkId = nodeId + "l" + links.Count;
                    links.Add(linkId);
                    chapter.Links.Add(linkId, new LinkData
                    {
                        Id = linkId, Text = linkId, Target = Pick(rng, nodeIds), Weight = rng.Next(0, 4),
                        ConditionMode = (LinkConditionMode)rng.Next(2), Conditions = Many(rng, 2, () => Condition(rng, variables)),
                    });
                }
                node.Links = [.. links];
                chapter.Nodes.Add(nodeId, node);
            }
            doc.Chapters.Add(chapterId, chapter);
        }
        doc.StartChapter = chapterIds[0];
        doc.ChapterDisplayOrder = [.. chapterIds];
        return doc;
    }

    private static T Pick<T>(Random rng, IReadOnlyList<T> items) => items[rng.Next(items.Count)];

    /// <summary>
    /// The maximum is inclusive: 3 gives 0 to 3 items. ToArray runs the factory at once, which
    /// keeps the draws in a fixed order.
    /// </summary>
    private static T[] Many<T>(Random rng, int max, Func<T> make) => Enumerable.Range(0, rng.Next(0, max + 1)).Select(_ => make()).ToArray();

    /// <summary>
    /// With no variables the result is empty whatever the flag says, since Pick cannot choose from
    /// an empty list. Otherwise an allowed empty name comes up one time in three.
    /// </summary>
    private static string Var(Random rng, List<string> variables, bool mayBeEmpty)
        => variables.Count == 0 || (mayBeEmpty && rng.Next(3) == 0) ? "" : Pick(rng, variables);

    /// <summary>
    /// NumberValue spans nearly the whole int range, so number actions meet extreme operands, while
    /// conditions compare with small values from -3 to 3.
    /// </summary>
    private static NodeAction Action(Random rng, List<string> variables) => new()
    {
        Variable = Var(rng, variables, true), OtherVariable = Var(rng, variables, true),
        BoolAction = (BoolActionType)rng.Next(2), NumberAction = (NumberActionType)rng.Next(6), StringAction = (StringActionType)rng.Next(2),
        BoolValue = rng.Next(2) == 0, NumberValue = rng.Next(int.MinValue, int.MaxValue), StringValue = Pick(rng, ["", "a", "b"]),
    };

    private static LinkCondition Condition(Random rng, List<string> variables) => new()
    {
        Variable = Var(rng, variables, true), OtherVariable = Var(rng, variables, true),
        BoolOperator = (BoolOperatorType)rng.Next(4), NumberOperator = (NumberOperatorType)rng.Next(8), StringOperator = (StringOperatorType)rng.Next(4),
        BoolValue = rng.Next(2) == 0, NumberValue = rng.Next(-3, 4), StringValue = Pick(rng, ["", "a", "b"]),
    };

    private static NodeEvent Event(Random rng, List<string> variables)
    {
        // Without variables the bound drops from 4 to 3, which keeps out the type that needs a
        // variable, as Pick would have nothing to choose from.
        var type = (NodeEventType)rng.Next(variables.Count == 0 ? 3 : 4);
        return new NodeEvent { Event = "e" + rng.Next(5), Time = rng.Next(0, 5000), Type = type, Variable = type == NodeEventType.Variable ? Pick(rng, variables) : "" };
    }

    private static NodeParameter Parameter(Random rng, List<string> variables)
    {
        // The same bound rule as in Event. Names run from p0 to p2 and may repeat within a node.
        var type = (NodeEventType)rng.Next(variables.Count == 0 ? 3 : 4);
        return new NodeParameter { Name = "p" + rng.Next(3), Type = type, NumberValue = rng.Next(9), Variable = type == NodeEventType.Variable ? Pick(rng, variables) : "" };
    }
}
