namespace Halcyra.Engine;

/// <summary>Authored data stored as JSON, with hooks before storing and after loading.</summary>
public abstract class DataAsset : ISerializationCallbacks
{
    /// <summary>The asset's resource name.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string Name { get; set; } = "";

    public virtual void OnBeforeSerialize() { }
    public virtual void OnAfterDeserialize() { }

    public override string ToString() => Name + " (" + GetType().Name + ")";
}
