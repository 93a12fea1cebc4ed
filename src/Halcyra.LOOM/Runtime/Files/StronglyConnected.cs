/*
 * Groups the nodes of a directed graph into sets whose members can all reach one another. An
 * explicit work stack replays the depth-first search, while a second stack holds visited nodes not
 * yet given to a component. A component is emitted when its first-found node has no edges left, so
 * it comes out before the components that lead to it.
 */
namespace Halcyra.LOOM;

/// <summary>Tarjan's strongly connected components, without recursion so deep graphs cannot overflow the stack.</summary>
internal static class StronglyConnected
{
    public static List<List<T>> Components<T>(Dictionary<T, List<T>> graph) where T : notnull
    {
        var index = new Dictionary<T, int>();
        var low = new Dictionary<T, int>();
        var onStack = new HashSet<T>();
        var stack = new Stack<T>();
        var result = new List<List<T>>();
        var next = 0;
        foreach (var root in graph.Keys)
        {
            if (index.ContainsKey(root)) continue;
            var work = new Stack<(T Node, int Edge)>();
            work.Push((root, 0));
            index[root] = low[root] = next++;
            stack.Push(root);
            onStack.Add(root);
            while (work.Count > 0)
            {
                // The node goes back with its next edge index, so it resumes there once a child
                // pushed above it is finished.
                var (node, edge) = work.Pop();
                var edges = graph[node];
                if (edge < edges.Count)
                {
                    work.Push((node, edge + 1));
                    var target = edges[edge];
                    // A target that is not a key of the graph is ignored and gets no component.
                    if (!graph.ContainsKey(target)) continue;
                    if (!index.TryGetValue(target, out var targetIndex))
                    {
                        index[target] = low[target] = next++;
                        stack.Push(target);
                        onStack.Add(target);
                        work.Push((target, 0));
                    }
                    else if (onStack.Contains(target)) low[node] = Math.Min(low[node], targetIndex);
                    continue;
                }
                if (work.Count > 0)
                {
                    // With the node's edges done, the entry now on top is the node that discovered
                    // it.
                    var parent = work.Peek().Node;
                    low[parent] = Math.Min(low[parent], low[node]);
                }
                if (low[node] != index[node]) continue;
                var component = new List<T>();
                T member;
                do
                {
                    member = stack.Pop();
                    onStack.Remove(member);
                    component.Add(member);
                } while (!EqualityComparer<T>.Default.Equals(member, node));
                // Popping yields the last found first; reversed, the component starts with its
                // root.
                component.Reverse();
                result.Add(component);
            }
        }
        return result;
    }
}
