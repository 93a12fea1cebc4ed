/*
 * Builds a story document in memory as a ring of equal segments, each a film followed by a chain
 * of nine nodes, with the last segment leading back to the first film. Create lays out variables
 * and segments, AddNode adds a node with one variable change, and Link attaches a link to a node
 * that already exists. All random values come from one seeded generator, so the order of the draws
 * is part of the result.
 */
namespace Halcyra.LOOM.Bench;

/// <summary>A large generated story: films joined by chains of Branch and Random nodes that test and change
/// variables, so each choice walks a fixed number of nodes.</summary>
public static class GeneratedStory
{
    /// <summary>Nodes each choice enters: the chain of Branch and Random nodes plus the film it rests on.</summary>
    public const int NODES_PER_CHOICE = 10;

    /// <summary>
    /// Needs at least 10 nodes, or film0 does not exist, and at least 2 variables, or var1 does
    /// not. Equal arguments give an equal document.
    /// </summary>
    public static Document Create(int nodes = 10_000, int variables = 1_000, int seed = 42)
    {
        var rng = new Random(seed);
        var doc = new Document { StartChapter = "main", ChapterDisplayOrder = ["main"] };
        for (var v = 0; v < variables; v++)
        {
            var id = "var" + v;
            doc.Variables.Add(id, new Variable { Id = id, Name = "Variable " + v, Type = v % 3 == 0 ? VariableType.Bool : VariableType.Number, InitialValueNumber = rng.Next(10) });
        }
        var chapter = new Chapter { Id = "main", StartNode = "film0", Info = new ChapterInfo { Title = "Main" } };
        doc.Chapters.Add(chapter.Id, chapter);
        // Whole segments only: 10,000 nodes give 1,000, while 10,009 give the same.
        // StoryBenchmarks makes 1,000 choices to visit every node, so its loop must grow with
        // this.
        var segments = nodes / NODES_PER_CHOICE;
        for (var s = 0; s < segments; s++)
        {
            // The remainder closes the ring: with 1,000 segments, film999 leads to film0, so
            // choices never run out.
            var next = "film" + ((s + 1) % segments);
            var chain = Enumerable.Range(1, NODES_PER_CHOICE - 1).Select(i => $"s{s}n{i}").ToList();
            AddNode(chapter, "film" + s, NodeType.Video, chain[0], rng, variables);
            Link(chapter, "film" + s, $"film{s}go", chain[0], 1, null);
            for (var i = 0; i < chain.Count; i++)
            {
                // Whichever way a node decides, it goes to this one target, which keeps the walk
                // at ten nodes per choice whatever the variables hold.
                var target = i + 1 < chain.Count ? chain[i + 1] : next;
                if (i % 2 == 0)
                {
                    AddNode(chapter, chain[i], NodeType.Branch, target, rng, variables);
                    // Picks a Number variable, as indexes divisible by 3 are Bool. With 1,000
                    // variables the draw is 0 to 332, giving var1, var4 and so on up to var997.
                    var tested = "var" + (1 + 3 * rng.Next((variables - 1) / 3));
                    Link(chapter, chain[i], chain[i] + "a", target, 1,
                        new LinkCondition { Variable = tested, NumberOperator = NumberOperatorType.Greater, NumberValue = rng.Next(10) });
                }
                else
                {
                    AddNode(chapter, chain[i], NodeType.Random, "", rng, variables);
                    Link(chapter, chain[i], chain[i] + "a", target, 1, null);
                    Link(chapter, chain[i], chain[i] + "b", target, 2, null);
                }
            }
        }
        return doc;
    }

    private static void AddNode(Chapter chapter, string id, NodeType type, string defaultTarget, Random rng, int variables)
    {
        // The same choice of Number variables as the Branch test, so the additions can change how
        // later tests turn out.
        var changed = "var" + (1 + 3 * rng.Next((variables - 1) / 3));
        chapter.Nodes.Add(id, new NodeData
        {
            Id = id, Type = type, Title = id, DefaultTarget = defaultTarget, VideoFile = type == NodeType.Video ? id : "",
            Actions = [new NodeAction { Variable = changed, NumberAction = NumberActionType.Add, NumberValue = 1 }],
        });
    }

    private static void Link(Chapter chapter, string from, string id, string target, int weight, LinkCondition? condition)
    {
        // The node named by from must have been added before, while target is only an id and may
        // come later.
        chapter.Links.Add(id, new LinkData { Id = id, Target = target, Text = id, Weight = weight, Conditions = condition is null ? [] : [condition] });
        chapter.Nodes[from].Links = [.. chapter.Nodes[from].Links, id];
    }
}
