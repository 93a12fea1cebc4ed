using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>The progress bar of the scene shown between two other scenes.</summary>
public sealed class LoadingScreen : Component
{
    /// <summary>The bar whose fill amount, 0 to 1, shows the progress (authored).</summary>
    public Image? LoadingBar;

    public void UpdateProgress(float progress)
    {
        if (LoadingBar is not null) LoadingBar.FillAmount = progress;
    }
}
