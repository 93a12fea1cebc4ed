using Halcyra.Engine;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>What both options layouts share: the live effects of the volume and brightness controls, and the way
/// back to the menu of the scene that is active.</summary>
internal static class OptionsEffects
{
    public static void VolumeChanged(float value) => AudioListener.Volume = Math.Clamp(value / 100f, 0, 1);

    public static void BrightnessChanged(float value) => BrightnessAdjustment.Brightness = value * 0.01f;

    /// <summary>A slider's value as the record keeps it: whole units, as the page shows it (ten steps of a tenth
    /// would otherwise store 79.99999 for 80).</summary>
    public static float Stored(float value) => MathF.Round(value);

    /// <summary>The text-size control's entry for a stored percentage (the first entry for one it does not offer).</summary>
    public static int TextSizeIndex(int percent) => Math.Max(0, Array.IndexOf(OptionsData.TEXT_SIZES, percent));

    /// <summary>The percentage of the text-size control's entry.</summary>
    public static int TextSizeAt(int index) => OptionsData.TEXT_SIZES[Math.Clamp(index, 0, OptionsData.TEXT_SIZES.Length - 1)];

    public static void ShowMenu(PanelManager? manager)
        => manager?.ShowPanel(SceneManager.Instance?.CurrentScene == SceneManager.FRONTEND_SCENE ? MainMenuPanel.NAME : PauseMenuPanel.NAME);
}
