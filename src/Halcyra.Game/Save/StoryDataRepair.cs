namespace Halcyra.Game;

/// <summary>Mends records of finished stories whose count of found documents fell behind the documents the
/// player has actually seen: the count is raised to the number of those nodes visited.</summary>
internal static class StoryDataRepair
{
    public const string COUNTER_VARIABLE = "22ca0176-2710-45bb-8441-723c747c1e7c";

    public static readonly string[] COUNTED_NODES =
    [
        "b5f2b156-e401-45cb-84f8-5968c93bbcb9", "01ea9cbe-10d2-4927-8bd6-2eec6955d4bf", "f1ae7be3-d0e5-4990-82b8-d5d8de463fb5",
        "e0f4d249-bb49-4ada-82ba-797d2277839b", "1e27be96-5e32-4c15-bb30-aa2474512192", "e3fae896-213f-432f-8873-c9d3d7876da3",
        "6acd20bd-7965-4fa3-95b0-5eee7c542bff", "2c84bc5d-e251-4fb9-9963-e669ff361353", "16f2685a-f580-4218-9a45-1682c8f262f6",
        "f486a33e-6d40-4cdc-9421-9735a8d2ce74",
    ];

    /// <summary>Changes the record in memory only; the next story save writes it.</summary>
    public static void Apply(StoryData data)
    {
        if (data.State is not { } state || !data.SkipUnlocked) return;
        var counter = state.GetIntVariable(COUNTER_VARIABLE, 0);
        if (counter >= 2) return;
        var visited = COUNTED_NODES.Count(state.NodeVisited);
        if (counter < visited) state.SetIntVariable(COUNTER_VARIABLE, visited);
    }
}
