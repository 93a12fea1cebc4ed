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

    public static void ShowMenu(PanelManager? manager)
        => manager?.ShowPanel(SceneManager.Instance?.CurrentScene == SceneManager.FRONTEND_SCENE ? MainMenuPanel.NAME : PauseMenuPanel.NAME);
}
