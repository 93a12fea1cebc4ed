using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>The warning a first start shows over the main menu: the computer screens flicker about ten times a
/// second, which can trigger seizures in photosensitive players, so it offers reduced motion (which keeps them still)
/// before anything plays. The answer is remembered with the options; until it is given nothing is written.</summary>
public static class FlashWarning
{
    public const string MESSAGE_LOC_ID = "FlashWarning_Message";

    private static readonly EngineLocal<bool> s_AtFirstStart = new(true);

    /// <summary>Whether a start whose options hold no answer shows the warning (test hosts that are about other
    /// screens turn it off).</summary>
    public static bool AtFirstStart
    {
        get => s_AtFirstStart.Value;
        set => s_AtFirstStart.Value = value;
    }

    /// <summary>The open warning of the shown menu, or null.</summary>
    public static NewGameDialog? Open => Dialog(HUD.ExistingInstance) is { IsOpen: true } dialog ? dialog : null;

    private static NewGameDialog? Dialog(HUD? hud)
        => hud?.Menu?.SceneObject.GetComponentsInChildren<NewGameDialog>(true).FirstOrDefault(d => d.SceneObject.Name == MenuPages.FLASH_WARNING);

    private static readonly EngineLocal<bool> s_GamePlayed = new(false);

    /// <summary>Set once the game scene has run in this start (begun without the front end, by the command line or a
    /// developer): the films were seen before any menu, so the menu after them does not warn of them.</summary>
    public static bool GamePlayed
    {
        get => s_GamePlayed.Value;
        set => s_GamePlayed.Value = value;
    }

    /// <summary>True when this start shows the warning: the options hold no answer yet and no film has played.</summary>
    public static bool Needed(HUD? hud, SaveManager? saves)
        => AtFirstStart && !GamePlayed && saves?.Options is { FlashWarningSeen: false } && Dialog(hud) is not null;

    /// <summary>Shows the warning; once it is answered (and the answer saved) <paramref name="answered"/> opens the menu.</summary>
    public static void Show(HUD hud, SaveManager saves, Action answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        if (Dialog(hud) is not { } dialog)
        {
            answered();
            return;
        }
        dialog.Show(MESSAGE_LOC_ID, reduce =>
        {
            dialog.Hide();
            if (saves.Options is { } options)
            {
                options.FlashWarningSeen = true;
                if (reduce) options.ReducedMotion = true;
                // The answer is the first thing this start asks to keep.
                saves.SaveOptionsData();
            }
            answered();
        });
    }
}
