namespace Halcyra.Engine;

/// <summary>Hooks a stored record receives around JSON conversion.</summary>
public interface ISerializationCallbacks
{
    /// <summary>Called before the record is written.</summary>
    void OnBeforeSerialize();

    /// <summary>Called after the record has been read.</summary>
    void OnAfterDeserialize();
}
