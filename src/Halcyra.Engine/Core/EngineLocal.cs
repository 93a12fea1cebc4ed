namespace Halcyra.Engine;

/// <summary>A value kept in the running code's <see cref="EngineContext"/>: what stands behind a static name of the
/// game, so that engines side by side each have their own. Read where nothing was set, it is the initial value.</summary>
public sealed class EngineLocal<T>(T initial)
{
    public T Value
    {
        get => EngineContext.Ambient is { } context && context.TryGet(this, out var slot) ? ((Slot)slot!).Value : initial;
        set
        {
            var context = EngineContext.GetOrCreate();
            // One slot per context, written in place: setting a value every frame allocates nothing.
            if (context.TryGet(this, out var slot)) ((Slot)slot!).Value = value;
            else context.Set(this, new Slot { Value = value });
        }
    }

    private sealed class Slot
    {
        public T Value = default!;
    }
}
