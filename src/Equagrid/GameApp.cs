using Equagrid.Engine;

namespace Equagrid;

/// <summary>The build's settings that the game itself reads.</summary>
public sealed record GameOptions
{
    public string StoreUrl { get; init; } = Common.DEFAULT_STORE_URL;
}

/// <summary>Installs the game on a host: binds the shared routines and registers the scenes.</summary>
public static class GameApp
{
    public const string DefaultScene = "GameScene";

    /// <summary>Level resources: built into the executable, or read from a folder.</summary>
    public static IResourceProvider Resources(string? dataDirectory) =>
        dataDirectory is null ? new EmbeddedResources(typeof(GameApp).Assembly) : new DirectoryResources(dataDirectory);

    public static void Install(GameHost host, GameOptions options)
    {
        Common.Bind(host, options.StoreUrl);
        host.Scenes.Register("GameScene", _ => { });
    }
}
