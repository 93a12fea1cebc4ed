namespace Halcyra.Engine.Services.Delivery;

/// <summary>The player's answer to the question whether packs may download over cellular data.</summary>
public enum CellularDataConfirmation
{
    Unknown = 0,
    Accepted = 1,
    Denied = 2,
}
