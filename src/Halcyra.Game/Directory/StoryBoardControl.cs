using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.LOOM;

namespace Halcyra.Game;

/// <summary>One picture of a story board page: shown once any of its nodes has been seen, with its caption.</summary>
public sealed class StoryBoardControl : Component
{
    public List<string> NodeIds = new();
    public Image? Image;
    public Sprite? UnlockedSprite;
    public Sprite? LockedSprite;
    public SceneObject? Label;

    public bool Unlocked { get; private set; }

    public void Refresh(StoryState? state)
    {
        Unlocked = DirectoryMenus.IsUnlocked(state, NodeIds);
        Label?.SetActive(Unlocked);
        if (Image is not null) Image.Sprite = Unlocked ? UnlockedSprite : LockedSprite;
    }
}
