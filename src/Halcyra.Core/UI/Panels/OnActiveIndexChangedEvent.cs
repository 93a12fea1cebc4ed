namespace Halcyra.UI;

/// <summary>Raised with a panel's new active control index.</summary>
public delegate void OnActiveIndexChangedEvent(int index);
