using Halcyra.Engine;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>What both options layouts share: the live effects of the volume and brightness controls, and the way
/// back to the menu of the scene that is active.</summary>
internal static class OptionsEffects
{
    public static void VolumeChanged(float value) => AudioListener.Volume = Math.Clamp(value / 100f, 0, 1);

    public static void BrightnessChanged(float value) => BrightnessAdjustment.Brightness = value * 0.01f;

    public static void ShowMenu(PanelManager? manager)
        => manager?.ShowPanel(SceneManager.Instance?.CurrentScene == SceneManager.FRONTEND_SCENE ? MainMenuPanel.NAME : PauseMenuPanel.NAME);
}
