using Halcyra.LOOM;

namespace Halcyra.Game;

/// <summary>The story progress, saved as "StoryData": the story's state and what the player has unlocked.</summary>
public sealed class StoryData
{
    public StoryState? State;

    /// <summary>The story has been finished: scenes already seen may be skipped and the directory opens.</summary>
    public bool SkipUnlocked;

    public bool TutorialSeen;

    public StoryData() { }

    /// <summary>A new game over earlier progress: a state with the earlier variables and visited nodes but no
    /// position, and the same unlocks.</summary>
    public StoryData(StoryData? previous)
    {
        State = new StoryState(previous?.State);
        SkipUnlocked = previous?.SkipUnlocked ?? false;
        TutorialSeen = previous?.TutorialSeen ?? false;
    }
}
