/*
 * Walks random documents with random moves and checks that nothing but known misuse errors occurs.
 * Each sample is a seed, which makes the document, the options and the story's random source, and
 * a script of 1 to 40 numbers, which Act turns into moves. Afterwards the state goes through JSON
 * into a second story, which has to stand on the same node.
 */
using CsCheck;
using Halcyra.Engine;
using Xunit;

namespace Halcyra.LOOM.Tests;

public class StoryPropertyTests
{
    [Fact]
    public void RandomWalksOverWellFormedDocumentsOnlyEverRaiseMisuseErrors()
    {
        using var host = new HeadlessHost();
        host.Engine.Log.KeepEntries = false;
        Gen.Select(Gen.Int, Gen.Int[0, 1000].Array[1, 40]).Sample((seed, script) =>
        {
            var rng = new Random(seed);
            var doc = RandomDocuments.Create(rng);
            var findings = DocumentValidator.Validate(doc);
            Assert.False(DocumentValidator.HasErrors(findings), string.Join("\n", findings));
            var story = new Story(doc, new StoryOptions { EnableLogging = rng.Next(2) == 0, TrackVisitedNodes = rng.Next(2) == 0, Random = new SeededStoryRandom(seed) });
            // Reads p0 on each node change, so the lookup also meets nodes without that parameter
            // or with one of another type.
            story.OnNodeChanged += n => _ = n?.Parameters.GetIntParam("p0", 0);
            story.SetState(null);
            foreach (var step in script) Act(story, doc, step);
            // What was captured restores the same position.
            var state = JsonRecords.FromJson<StoryState>(JsonRecords.ToJson(story.GetState()));
            var again = new Story(doc, new StoryOptions { Random = new SeededStoryRandom(seed) });
            // The nodes are compared only when SetState reports a restored position; on false the
            // second story has started over, so its node may differ.
            if (again.SetState(state)) Assert.Equal(story.DebugGetCurrentNode()?.Id, again.DebugGetCurrentNode()?.Id);
        }, iter: 400);
    }

    private static void Act(Story story, Document doc, int step)
    {
        try
        {
            switch (step % 6)
            {
                case 0:
                case 1:
                    var enabled = story.CurrentChoices.Where(c => c.Enabled).ToList();
                    // Step 13 with two enabled choices takes index 13 % 2 = 1, the second. With
                    // none enabled the default choice is passed on even if it is null, and
                    // IsMisuse accepts the resulting error for "choice".
                    var choice = enabled.Count > 0 ? enabled[step % enabled.Count] : story.DefaultChoice;
                    story.MakeChoice(choice!);
                    break;
                case 2:
                    // Step 998 gives 9.98 seconds, longer than the 4999 ms that a random event can
                    // be set to at most.
                    story.UpdateEventTimer(step / 100.0, step % 2 == 0);
                    break;
                case 3:
                    story.ResetEventTimer();
                    break;
                case 4:
                    var chapter = doc.Chapters.Values.ElementAt(step % doc.Chapters.Count);
                    if (step % 3 == 0) story.DebugJumpToChapter(chapter.Id);
                    else story.DebugJumpToNode(chapter.Nodes.Keys.ElementAt(step % chapter.Nodes.Count));
                    break;
                default:
                    story.SetState(step % 2 == 0 ? story.GetState() : new StoryState(story.GetState()));
                    break;
            }
        }
        catch (Exception e) when (IsMisuse(e))
        {
            // Misuse errors (no chapter, unknown node or a missing choice) are the caller's to avoid.
        }
    }

    /// <summary>
    /// The exact type checks keep derived exceptions, such as ArgumentOutOfRangeException, from
    /// passing as misuse. Messages are matched by their text, so rewording them in the story makes
    /// this test fail. Whatever is rejected here leaves Act and fails the sample.
    /// </summary>
    private static bool IsMisuse(Exception e) => e switch
    {
        ArgumentNullException a => a.ParamName is "choice" or "chapterId",
        ArgumentException a => a.GetType() == typeof(ArgumentException) && a.ParamName is "nodeId" or "chapterId"
            && (a.Message.StartsWith("Node not found", StringComparison.Ordinal) || a.Message.StartsWith("Chapter not found", StringComparison.Ordinal)),
        InvalidOperationException i => i.GetType() == typeof(InvalidOperationException) && i.Message == "Current chapter is null",
        _ => false,
    };
}
