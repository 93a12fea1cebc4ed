/*
 * Loads the story document into context.Story and registers the localisation keys it needs through
 * context.UseKey. Run turns each issue the loader returns into a finding and only then looks at
 * the document, so the reasons for a failed load are still reported. UseKeys then walks the nodes,
 * taking keys from the links of video nodes and from the read-me parameter of any node. Steps that
 * need the story, such as the hotspot and panel checks, end early while context.Story is null, so
 * this must run before them.
 */
using Halcyra.LOOM;

namespace Halcyra.StoryTool.Check;

/// <summary>The story document, read as the game reads it; its own errors and warnings, and the keys it uses.</summary>
internal static class StoryStep
{
    public const string READ_ME_PARAMETER = "Localization";

    public static void Run(CheckContext context)
    {
        var file = context.StoryFile;
        var path = Path.Combine(context.Root, file);
        if (!File.Exists(path))
        {
            context.Findings.Fault("story-missing", file, "there is no story document", "build the content (scripts/setup) or put the story document there");
            return;
        }
        var result = DocumentFile.TryLoad(path);
        foreach (var issue in result.Issues)
        {
            var ids = new List<FindingId>();
            // Ids go from the widest record to the narrowest, which is the order Finding.Where
            // prints them in; parts the issue does not name are left out.
            if (issue.Chapter is not null) ids.Add(Id.Chapter(issue.Chapter));
            if (issue.Node is not null) ids.Add(Id.Node(issue.Node));
            if (issue.Link is not null) ids.Add(Id.Link(issue.Link));
            if (issue.Variable is not null) ids.Add(new FindingId("variable", issue.Variable));
            var fault = issue.Severity == DocumentIssueSeverity.Error;
            context.Findings.Add(new Finding(fault ? FindingSeverity.Fault : FindingSeverity.Warning, fault ? "story-error" : "story-warning",
                file, ids, issue.Message, fault ? "correct the story document; the game cannot run it as it is" : "look at it in the story graph ('graph')")
            {
                Line = issue.Line,
                Column = issue.Column,
            });
        }
        // May be null after a failed load; the issues above have been recorded by then.
        context.Story = result.Document;
        if (context.Story is null) return;
        context.Count("nodes", context.Nodes().Count());
        UseKeys(context, file);
    }

    // Choice texts by their localisation id, and the long texts of read-me screens.
    private static void UseKeys(CheckContext context, string file)
    {
        foreach (var (chapter, node) in context.Nodes())
        {
            if (node.Type == NodeType.Video)
            {
                foreach (var linkId in node.Links ?? [])
                {
                    if (!chapter.Links.TryGetValue(linkId, out var link)) continue;
                    var ids = new[] { Id.Chapter(chapter.Id), Id.Node(node.Id), Id.Link(link.Id) };
                    // -1 means the link has no localisation id; any other number forms a key, so
                    // 12 gives "choice12" and 0 gives "choice0". Without an id, a blank text is a
                    // fault because nothing can be shown, while a real text is only a warning
                    // because it still appears, untranslated.
                    if (link.LocalizationId != -1) context.UseKey(ChoiceKey(link.LocalizationId), file, ids);
                    else if (string.IsNullOrWhiteSpace(link.Text))
                        context.Findings.Fault("choice-text-empty", file, "the choice has neither a text nor a localisation id, so its button is blank", "give the link its text and localisation id", ids);
                    else
                        context.Findings.Warn("choice-unlocalised", file, $"the choice has no localisation id, so \"{link.Text.Trim()}\" is shown in every language", "give the link a localisation id and its texts", ids);
                }
            }
            foreach (var parameter in node.Parameters ?? [])
            {
                // The parameter's text is itself the key, unlike a choice's key, which is built
                // from a number.
                if (parameter.Name == READ_ME_PARAMETER && parameter.Type == NodeEventType.String)
                    context.UseKey(parameter.StringValue, file, Id.Chapter(chapter.Id), Id.Node(node.Id));
            }
        }
    }

    /// <summary>The text key of a choice, as the game forms it from the link's localisation id.</summary>
    public static string ChoiceKey(int localizationId) => "choice" + localizationId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
