using System.Diagnostics;

namespace Halcyra.StoryTool.Check;

/// <summary>Checks a content folder as the game reads it: the story, the packs with their films and subtitles, the
/// localisation databases, the hotspots, the directory and the achievement catalogue, and what ties them together.</summary>
public static class ContentCheck
{
    /// <summary>Runs every check over <paramref name="contentFolder"/>.</summary>
    public static CheckReport Run(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var clock = Stopwatch.StartNew();
        using var context = new CheckContext(contentFolder);
        StoryStep.Run(context);
        using (var texts = TextStep.Load(context))
        {
            PackStep.Run(context);
            DeliveryStep.Run(context, texts);
            FilmStep.Run(context);
            SubtitleStep.Run(context, texts);
            HotspotStep.Run(context, texts);
            PanelStep.Run(context, texts);
            CatalogueStep.Run(context, texts);
            AchievementStep.Run(context, texts);
            TextStep.Run(context);
        }
        // Faults first, then by file; within a file in the order found, which keeps related findings together.
        var findings = context.Findings.All.OrderBy(f => f.Severity).ThenBy(f => f.File, StringComparer.Ordinal).ToList();
        return new CheckReport(context.Root, findings, context.Counts, clock.Elapsed);
    }
}
