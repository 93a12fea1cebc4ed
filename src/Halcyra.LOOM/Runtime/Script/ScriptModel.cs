/*
 * Groups lexed lines by the word they start with, without checking what the statements mean. Sort
 * walks each file in order and keeps a current chapter and a current block; a header line switches
 * them, and any other line is added to the block. Chapters and nodes keep their header line for
 * later reading. The first misplaced line throws a ScriptFault, which ends the whole sort.
 */
namespace Halcyra.LOOM.Script;

/// <summary>The lines of all script files sorted into the records they describe, before any meaning is given to them.</summary>
internal sealed class ScriptModel
{
    public readonly List<ScriptLine> StoryLines = [];
    public readonly List<ScriptLine> Variables = [];
    public readonly List<ScriptLine> Groups = [];
    public readonly List<ChapterLines> Chapters = [];

    public static ScriptModel Sort(IEnumerable<List<ScriptLine>> files)
    {
        var model = new ScriptModel();
        foreach (var lines in files)
        {
            // These start afresh for each file, so a chapter cannot continue into the next one,
            // while the model's lists collect from all files.
            ChapterLines? chapter = null;
            List<ScriptLine>? block = null;
            string? blockKind = null;
            foreach (var line in lines)
            {
                var first = line.First;
                // Clearing the chapter means that a node after the story block needs a new
                // 'chapter' line first.
                if (first.Is("story")) { block = model.StoryLines; blockKind = "story"; chapter = null; Only(line, "story"); continue; }
                // The block is closed but the chapter is kept, so a 'scene' after a 'var' line
                // still joins the chapter above it.
                if (first.Is("var")) { model.Variables.Add(line); block = null; blockKind = "var"; continue; }
                if (first.Is("group")) { model.Groups.Add(line); block = null; blockKind = "group"; continue; }
                if (first.Is("chapter"))
                {
                    chapter = new ChapterLines(line);
                    model.Chapters.Add(chapter);
                    block = chapter.Lines;
                    blockKind = "chapter";
                    continue;
                }
                if (first.Is("scene") || first.Is("branch") || first.Is("random") || first.Is("end"))
                {
                    if (chapter is null) throw Fault(line, first, $"a '{first.Value}' must come after a 'chapter' line in the same file");
                    var node = new NodeLines(line);
                    chapter.Nodes.Add(node);
                    // From here on statements go to the node, so a chapter's own lines must stand
                    // before its first node.
                    block = node.Lines;
                    blockKind = "node";
                    continue;
                }
                if (block is null)
                {
                    // blockKind does not steer the sorting; it just picks the hint that fits the
                    // line before.
                    var hint = blockKind is "var" or "group"
                        ? $"a '{blockKind}' line stands alone; start a block with 'story', 'chapter' or a node ('scene', 'branch', 'random', 'end')"
                        : "start a block first: 'story', 'chapter', 'var', 'group', or a node ('scene', 'branch', 'random', 'end')";
                    throw Fault(line, first, $"'{first}' does not belong to anything here; {hint}");
                }
                block.Add(line);
            }
        }
        return model;
    }

    private static void Only(ScriptLine line, string what)
    {
        // The error points at the first extra token; comments do not count, since the lexer has
        // dropped them.
        if (line.Tokens.Count > 1) throw Fault(line, line.Tokens[1], $"'{what}' stands alone on its line; its settings go on the lines below it");
    }

    private static ScriptFault Fault(ScriptLine line, ScriptToken at, string message) => new(new ScriptError(line.File, line.Number, at.Column, message));
}

/// <summary>A chapter's header line, its own lines and its nodes.</summary>
internal sealed class ChapterLines(ScriptLine header)
{
    public ScriptLine Header => header;
    public readonly List<ScriptLine> Lines = [];
    public readonly List<NodeLines> Nodes = [];
}

/// <summary>A node's header line and its statements.</summary>
internal sealed class NodeLines(ScriptLine header)
{
    public ScriptLine Header => header;
    public readonly List<ScriptLine> Lines = [];
}
