namespace Halcyra.UI;

/// <summary>Marks the debug panels' controls and panels: while one is selected and active it keeps the focus.</summary>
public interface IDebugInterfaceElement;
