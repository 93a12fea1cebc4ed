namespace Halcyra.Engine.Services.Delivery;

/// <summary>The delivery service an engine's game uses: the one registered on the engine, or else every pack
/// already installed in the streaming assets' "packs" folder (the desktop, where the packs ship with the game).</summary>
public static class AssetDeliveryService
{
    public const string RESOURCE_NAME = "AssetDelivery";
    public const string PACK_FOLDER = "packs";

    public static IAssetDelivery Get(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var registered = engine.Resources.Load<IAssetDelivery>(RESOURCE_NAME);
        if (registered is not null) return registered;
        var installed = new InstalledAssetDelivery(Path.Combine(engine.Folders.StreamingAssetsPath, PACK_FOLDER));
        engine.Resources.Register(RESOURCE_NAME, installed);
        return installed;
    }

    public static void Set(GameEngine engine, IAssetDelivery delivery)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(delivery);
        engine.Resources.Register(RESOURCE_NAME, delivery);
    }
}
