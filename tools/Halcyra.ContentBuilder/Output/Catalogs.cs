namespace Halcyra.ContentBuilder.Output;

/// <summary>Stored form of the achievement catalogue (the fields the game reads, plus the game name).</summary>
public sealed class AchievementDatabaseFile
{
    public List<AchievementEntryFile> m_Achievements = [];
    public string m_GameName = "";
    public string m_GameNameLocalizationId = "";
}

/// <summary>One achievement: id (its English title), text keys, icon files relative to content/, hidden flag.</summary>
public sealed class AchievementEntryFile
{
    public string m_Id = "";
    public string m_LocalizationIdName = "";
    public string m_LocalizationIdDesc = "";
    public string m_Icon = "";
    public string m_LockedIcon = "";
    public bool m_Hidden;
    public List<object> m_AddonData = [];
    public string m_GooglePlayId = "";
    public int m_GooglePlayPoints;
}

/// <summary>The directory's entries as the directory pages are authored from them; paths relative to content/.</summary>
public sealed class DirectoryFile
{
    public List<ReadableEntryFile> Readables = [];
    public List<ObjectEntryFile> Objects = [];
}

public sealed class ReadableEntryFile
{
    public string Id = "";
    public List<string> NodeIds = [];
    public string HeaderLocalizationId = "";
    public string BodyLocalizationId = "";
    public string UnlockedSprite = "";
    public string LockedSprite = "";
    public string LeftImage = "";
    public string BackgroundImage = "";
}

public sealed class ObjectEntryFile
{
    public string Id = "";
    public List<string> NodeIds = [];
    public string HeaderLocalizationId = "";
    public string UnlockedSprite = "";
    public string LockedSprite = "";
    public string Model = "";
}

/// <summary>The story board: eight pages of pictures taken from the films.</summary>
public sealed class StoryBoardFile
{
    public List<StoryBoardPageFile> Pages = [];
}

public sealed class StoryBoardPageFile
{
    public string Name = "";
    public string HeadingLocId = "";
    public List<StoryBoardPictureFile> Pictures = [];
}

public sealed class StoryBoardPictureFile
{
    public string Film = "";
    public List<string> NodeIds = [];
    public string UnlockedSprite = "";
    public string LockedSprite = "";
    public string CaptionLocId = "";
}

/// <summary>What each asset pack holds, for the streaming install's chapter records.</summary>
public sealed class PackManifestFile
{
    public string InstallTimePack = "";
    public List<string> AlwaysIncludedFiles = [];
    public List<PackChapterFile> Chapters = [];
    public List<PackFile> Packs = [];
}

public sealed class PackChapterFile
{
    public string Title = "";
    public string ChapterId = "";
    public string AndroidAssetPack = "";
    public List<string> Files = [];
}

public sealed class PackFile
{
    public string Name = "";
    public string File = "";
    public long Size;
    public string Sha256 = "";
    public List<string> Assets = [];
}
