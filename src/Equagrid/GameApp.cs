using Equagrid.Board;
using Equagrid.Engine;
using Equagrid.Screens;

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
        dataDirectory is null ? new EmbeddedResources(typeof(GameApp).Assembly) : new DirectoryResources(dataDirectory, "Data/");

    public static void Install(GameHost host, GameOptions options)
    {
        Common.Bind(host, options.StoreUrl);
        ForgetSingletons();
        host.Scenes.Register(SceneNames.Game, GameSceneSetup.Build);
        CreatePersistentServices(host);
    }

    /// <summary>The singletons of an earlier host are not this game's, even while their objects live on.</summary>
    private static void ForgetSingletons()
    {
        GameScene.Inst = null;
        GameFace.Inst = null;
        AudioPlay.Inst = null;
    }

    /// <summary>The services that outlive every scene, made before the first one loads.</summary>
    private static void CreatePersistentServices(GameHost host)
    {
        var audio = host.CreateObject("AudioPlay");
        audio.AddComponent<AudioSource>();
        audio.AddComponent<AudioPlay>().clickClip = AudioPlay.SynthesiseClick();
        host.KeepAcrossScenes(audio);
    }
}
