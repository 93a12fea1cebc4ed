using System.Collections;
using System.Text.Json;
using Halcyra.Achievements.Internal;
using Halcyra.Engine;
using Halcyra.Logging;
using Halcyra.Save;

namespace Halcyra.Achievements;

/// <summary>Unlocks kept in a save file through the save system, so they survive a restart. Every unlock writes the
/// whole file again (atomically, as every save).</summary>
public class AchievementPlatformSaveData : IAchievementPlatform
{
    public const string TITLE = "Achievement Data";

    // Kept in unlock order, so the file lists the ids as they were earned.
    private readonly List<string> m_Order = new();
    private readonly HashSet<string> m_UnlockedAchievements = new(StringComparer.Ordinal);

    /// <summary>The save file's name.</summary>
    public virtual string Filename => "AchievementData";

    /// <summary>The unlocked ids in the order they were earned.</summary>
    public IReadOnlyList<string> UnlockedAchievements => m_Order;

    public IEnumerator Initialize()
    {
        var saves = SaveSystem.Instance;
        if (saves is null)
        {
            this.LogError("There is no save system; unlocks are kept only until the game quits");
            yield break;
        }
        yield return saves.Initialize();
        // A first start has no file yet: that is no warning's business.
        var present = false;
        yield return saves.GetFileList(names => present = names.Contains(Filename, StringComparer.Ordinal));
        if (!present) yield break;
        string? text = null;
        yield return saves.LoadFromFile(Filename, t => text = t, null);
        var unreadable = false;
        if (string.IsNullOrEmpty(text))
        {
            this.LogError(Filename + " is there but holds no readable text, the file is kept aside");
            unreadable = true;
        }
        else
        {
            try
            {
                foreach (var id in JsonRecords.FromJson<AchievementData>(text).UnlockedAchievements ?? [])
                    if (!string.IsNullOrEmpty(id)) Add(id);
            }
            catch (JsonException e)
            {
                this.LogError(Filename + " could not be read, the unlocks in it are kept aside: " + e.Message);
                this.LogException(e);
                unreadable = true;
            }
        }
        // The next unlock writes the file again; a file nobody could read must not be replaced by it.
        if (unreadable) yield return saves.SetAsideFile(Filename, null);
    }

    public void Update() { }

    public void UnlockAchievement(AchievementDatabaseEntry achievement)
    {
        Add(achievement.Id);
        Save();
    }

    public bool IsAchievementUnlocked(AchievementDatabaseEntry achievement) => m_UnlockedAchievements.Contains(achievement.Id);

    public void SetAchievementProgress(AchievementDatabaseEntry achievement, uint progress, uint total)
    {
        if (progress < total) return;
        Add(achievement.Id);
        Save();
    }

    public virtual bool CanShowAchievementsUI() => false;

    public virtual void ShowAchievementsUI() { }

    private void Add(string id)
    {
        if (m_UnlockedAchievements.Add(id)) m_Order.Add(id);
    }

    private void Save()
    {
        var saves = SaveSystem.Instance;
        if (saves is null) return;
        var json = JsonRecords.ToJson(new AchievementData { UnlockedAchievements = new List<string>(m_Order) });
        saves.SaveToFile(Filename, TITLE, json, null, ok =>
        {
            if (!ok) this.LogError(Filename + " could not be saved; the unlocks are written again at the next one");
        });
    }
}
