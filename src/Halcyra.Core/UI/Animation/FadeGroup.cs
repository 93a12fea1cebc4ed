using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>The interface group that panels and fades work on: opacity, interactable flag and pointer blocking
/// for everything below it. Any <see cref="CanvasGroup"/> works with the fade operations; this is the authored one.</summary>
public sealed class FadeGroup : CanvasGroup;
