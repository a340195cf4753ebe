using Vantora.Engine;

namespace Vantora.Platform.Lobby;

/// <summary>
/// "OPTHomePage", the home page the tables' add-cash and withdraw links and the sign-in's home button name. Its name
/// contains the lobby's, and it is the lobby: it opens "HomePage" straight away. The "withdraw" and "addcash" flags the
/// links stored stay stored for whoever reads them.
/// </summary>
public static class OptHomePage
{
    public const string Name = "OPTHomePage";

    public static void Build(Scene scene) => new SceneObject(Name).AddComponent<OpenLobby>();

    sealed class OpenLobby : Component
    {
        protected override void Awake() => Runtime.Current.Scenes.Load(HomePageScene.Name);
    }
}
