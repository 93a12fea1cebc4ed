using System.Globalization;
using Halcyra.Engine;
using Halcyra.LOOM;

namespace Halcyra.Game;

/// <summary>A grid of icons on the simulated computer (hotspots, as in the exploration panel) with a row of
/// indicators for the attempts left, driven by the node parameter "Counter".</summary>
public class ComputerGridPanel : ExplorationChoicePanel
{
    public const string COUNTER_PARAMETER = "Counter";
    public const int ATTEMPTS = 3;

    public SceneObject? CounterParent;
    public List<SceneObject> Indicators = new();

    public override void Configure(Story story, List<ChoiceData> choices, StoryParams? parameters)
    {
        base.Configure(story, choices, parameters);
        if (parameters is not null && parameters.ContainsKey(COUNTER_PARAMETER))
        {
            var used = parameters.GetIntParam(COUNTER_PARAMETER, 0);
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Counter: {0}", used));
            CounterParent?.SetActive(true);
            for (var i = 0; i < Indicators.Count; i++) Indicators[i]?.SetActive(i < ATTEMPTS - used);
            return;
        }
        Debug.LogError("[ComputerGridPanel] Missing Counter parameter");
        CounterParent?.SetActive(false);
    }

    protected override bool OnComputer => true;
}
