using Vantora.Engine;

namespace Rondel;

/// <summary>Resolves downloadable scene addresses and fetches the content they need.</summary>
public interface IContentSystem
{
    /// <summary>The scene an address opens ("Rummy_13.scene" opens "Rummy_13").</summary>
    string SceneOf(string address);

    /// <summary>Loads the scene at an address, its activation held back until allowed.</summary>
    SceneLoadOperation LoadSceneAsync(string address);
}

/// <summary>Scenes are code in this app: an address names a registered scene, and nothing needs fetching.</summary>
public sealed class BuiltInContent : IContentSystem
{
    public string SceneOf(string address) =>
        address.EndsWith(".scene", StringComparison.Ordinal) ? address[..^".scene".Length] : address;

    public SceneLoadOperation LoadSceneAsync(string address) =>
        Runtime.Current.Scenes.LoadAsync(SceneOf(address), allowActivation: false);
}
