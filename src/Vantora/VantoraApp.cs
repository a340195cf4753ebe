/*
 * Start-up runs through Start, which installs the settings, registers resources and scenes, checks
 * the requested scene name, sets hooks, loads one or two scenes and then runs a last group of
 * hooks. Registration fills the scene table of the Runtime passed in, and CheckScene reads that
 * table, so names must be registered before one can be checked or loaded. CheckScene also works
 * ahead of Start, because it fills the table itself when the start scene is missing from it. The
 * order inside Start matters: a bad scene name has to stop it before any scene is loaded.
 */
using Vantora.Engine;
using Vantora.Engine.Platform;
using Vantora.Foundation;

namespace Vantora;

/// <summary>The app's composition root: which scenes and built-in resources exist, and the start-up order.</summary>
public static class VantoraApp
{
    /// <summary>The scene the client opens when no other is asked for.</summary>
    public const string FirstScene = StartScene.Name;

    /// <summary>
    /// Ties each scene name to a builder passed as a delegate, so listing a scene here does not
    /// call its Build method. CheckScene can run this before Start has installed the settings, so
    /// nothing added here should count on configuration or resources being in place.
    /// </summary>
    public static void RegisterScenes(Runtime runtime)
    {
        // CheckScene takes the presence of this name as the sign that the list was registered, and
        // Start loads it on each run, so this entry must stay.
        runtime.Scenes.Register(StartScene.Name, StartScene.Build);
        runtime.Scenes.Register(Platform.Auth.LoginRegisterScene.Name, Platform.Auth.LoginRegisterScene.Build);
        runtime.Scenes.Register(Platform.Lobby.HomePageScene.Name, Platform.Lobby.HomePageScene.Build);
        runtime.Scenes.Register(Platform.Lobby.OptHomePage.Name, Platform.Lobby.OptHomePage.Build);
        // Calls of this form hand over the runtime and let the type register its own scenes; their
        // names are found in that type, not in this list.
        Platform.Lobby.ProfileFormsShowcase.Register(runtime);
        Rummy.TableListScenes.Register(runtime);
        Rummy.SelectTournamentScene.Register(runtime);
        runtime.Scenes.Register(DemoScene.Name, DemoScene.Build);
        runtime.Scenes.Register(ControlsScene.Name, ControlsScene.Build);
        runtime.Scenes.Register(LayoutDemoScene.Name, LayoutDemoScene.Build);
        runtime.Scenes.Register(Rummy.RummyTableScene.Name, Rummy.RummyTableScene.Build);
        // The demo name is declared on the scene class while its builder sits in a separate demo
        // class, so a rename or removal touches both.
        runtime.Scenes.Register(Rummy.RummyTableScene.DemoName, Rummy.RummyTableSceneDemo.Build);
        runtime.Scenes.Register(Rummy.RummyTableScene.ResultsDemoName, Rummy.RummyTableSceneDemo.BuildResults);
        runtime.Scenes.Register(Rummy.PoolRummyScene.Name, Rummy.PoolRummyScene.Build);
        runtime.Scenes.Register(Rummy.PoolRummyScene.WaitingDemoName, Rummy.PoolRummyScene.BuildWaiting);
        runtime.Scenes.Register(Rummy.PoolRummyScene.DemoName, Rummy.PoolRummyScene.BuildDemo);
        runtime.Scenes.Register(Rummy.PoolRummyScene.ResultsDemoName, Rummy.PoolRummyScene.BuildResults);
        runtime.Scenes.Register(Rummy.DealRummyScene.Name, Rummy.DealRummyScene.Build);
        // The builder takes a second argument, so a lambda supplies it. Four names share this one
        // builder and differ only in the Moment passed: MidGame, Countdown, Banner or Points.
        runtime.Scenes.Register(Rummy.DealRummyScene.DemoName, s => Rummy.DealRummySceneDemo.Build(s, Rummy.DealRummySceneDemo.Moment.MidGame));
        runtime.Scenes.Register(Rummy.DealRummyScene.CountdownDemoName, s => Rummy.DealRummySceneDemo.Build(s, Rummy.DealRummySceneDemo.Moment.Countdown));
        runtime.Scenes.Register(Rummy.DealRummyScene.BannerDemoName, s => Rummy.DealRummySceneDemo.Build(s, Rummy.DealRummySceneDemo.Moment.Banner));
        runtime.Scenes.Register(Rummy.DealRummyScene.PointsDemoName, s => Rummy.DealRummySceneDemo.Build(s, Rummy.DealRummySceneDemo.Moment.Points));
        runtime.Scenes.Register(Rummy.TournamentRummyScene.Name, Rummy.TournamentRummyScene.Build);
        // One builder serves both demo names; only the waiting flag tells them apart.
        runtime.Scenes.Register(Rummy.TournamentRummyScene.DemoName, s => Rummy.TournamentRummySceneDemo.Build(s, waiting: false));
        runtime.Scenes.Register(Rummy.TournamentRummyScene.WaitingDemoName, s => Rummy.TournamentRummySceneDemo.Build(s, waiting: true));
        runtime.Scenes.Register(Betting.RedBlack.RedBlackScene.Name, Betting.RedBlack.RedBlackScene.Build);
        runtime.Scenes.Register(Betting.SevenUpDown.SevenUpDownScene.Name, Betting.SevenUpDown.SevenUpDownScene.Build);
        runtime.Scenes.Register(Betting.HeadTail.HeadTailsScene.Name, Betting.HeadTail.HeadTailsScene.Build);
        runtime.Scenes.Register(Betting.JhandiMunda.JhandiMundaScene.Name, Betting.JhandiMunda.JhandiMundaScene.Build);
        runtime.Scenes.Register(Betting.JhandiMunda.JhandiMundaScene.ThreeDiceName, Betting.JhandiMunda.JhandiMundaScene.BuildThreeDice);
        runtime.Scenes.Register(Betting.JhandiMunda.JhandiMundaSceneDemo.Name, Betting.JhandiMunda.JhandiMundaSceneDemo.Build);
        runtime.Scenes.Register(Betting.JhandiMunda.JhandiMundaSceneDemo.ThreeDiceName, Betting.JhandiMunda.JhandiMundaSceneDemo.BuildThreeDice);
        runtime.Scenes.Register(Betting.Jackpot.JackpotTeenPattiScene.Name, Betting.Jackpot.JackpotTeenPattiScene.Build);
        runtime.Scenes.Register(Betting.Jackpot.JackpotTeenPattiSceneDemo.Name, Betting.Jackpot.JackpotTeenPattiSceneDemo.Build);
        runtime.Scenes.Register(Betting.Animal.AnimalRouletteScene.Name, Betting.Animal.AnimalRouletteScene.Build);
        runtime.Scenes.Register(Betting.Animal.AnimalRouletteSceneDemo.Name, Betting.Animal.AnimalRouletteSceneDemo.Build);
        runtime.Scenes.Register(Betting.Car.CarRouletteScene.Name, Betting.Car.CarRouletteScene.Build);
        runtime.Scenes.Register(Betting.Car.CarRouletteSceneDemo.Name, Betting.Car.CarRouletteSceneDemo.Build);
        runtime.Scenes.Register(Wheels.Aviator.AviatorScene.Name, Wheels.Aviator.AviatorScene.Build);
        runtime.Scenes.Register(Wheels.Aviator.AviatorSceneDemo.Countdown, Wheels.Aviator.AviatorSceneDemo.BuildCountdown);
        runtime.Scenes.Register(Wheels.Aviator.AviatorSceneDemo.Flight, Wheels.Aviator.AviatorSceneDemo.BuildFlight);
        runtime.Scenes.Register(Wheels.Aviator.AviatorSceneDemo.Crash, Wheels.Aviator.AviatorSceneDemo.BuildCrash);
        runtime.Scenes.Register(Betting.DragonTiger.DragonTigerScene.Name, Betting.DragonTiger.DragonTigerScene.Build);
        runtime.Scenes.Register(Betting.Baccarat.BaccaratScene.Name, Betting.Baccarat.BaccaratScene.Build);
        runtime.Scenes.Register(Betting.AndarBahar.AndarBaharScene.Name, Betting.AndarBahar.AndarBaharScene.Build);
        runtime.Scenes.Register(Betting.AndarBahar.AndarBaharPlusScene.Name, Betting.AndarBahar.AndarBaharPlusScene.Build);
        runtime.Scenes.Register(Betting.Colour.ColourPredictionScene.Name, Betting.Colour.ColourPredictionScene.Build);
        runtime.Scenes.Register(Betting.Colour.ColourVerticalScene.Name, Betting.Colour.ColourVerticalScene.Build);
        Betting.Colour.ColourVerticalShowcase.Register(runtime);
        runtime.Scenes.Register(Wheels.Roulette2D.Roulette2DScene.Name, Wheels.Roulette2D.Roulette2DScene.Build);
        Wheels.Roulette2D.Roulette2DShowcase.Register(runtime);
        Wheels.Slots.SlotScene.Register(runtime);
        runtime.Scenes.Register(Wheels.Roulette3D.Roulette3DScene.Name, Wheels.Roulette3D.Roulette3DScene.Build);
        Wheels.Roulette3D.Roulette3DShowcase.Register(runtime);
        Wheels.Slots.TimedSlotScene.Register(runtime);
        Wheels.Triple.TripleScene.Register(runtime);
        Wheels.Triple.TripleShowcase.Register(runtime);
        Wheels.Slots.SlotKitDemoScene.Register(runtime);
        runtime.Scenes.Register(Tables.Poker.PokerTableListScene.Name, Tables.Poker.PokerTableListScene.Build);
        runtime.Scenes.Register(Tables.Poker.PokerGamePlayScene.Name, Tables.Poker.PokerGamePlayScene.Build);
        Tables.Poker.PokerGamePlayDemo.Register(runtime);
        Tables.Ludo.Offline.LudoOfflineScene.Register(runtime);
        Tables.Ludo.Offline.LudoOfflineShowcase.Register(runtime);
        Tables.TeenPatti.TeenPattiScenes.Register(runtime);
        runtime.Scenes.Register(SpaceCheckScene.Name, SpaceCheckScene.Build);
    }

    /// <summary>
    /// The scene to open first: the start scene unless one is named. A name this build lacks is a bad setting; its
    /// message lists the scenes there are.
    /// </summary>
    public static string CheckScene(Runtime runtime, string? scene)
    {
        // Skipped when called from Start, which has just registered the scenes; a caller that
        // checks a name earlier gets the table filled here.
        if (!runtime.Scenes.Exists(StartScene.Name)) RegisterScenes(runtime);
        // Null, "" and "  " all give FirstScene. Any other name is kept as typed, without
        // trimming, so stray spaces around it become part of the name looked up.
        var first = string.IsNullOrWhiteSpace(scene) ? FirstScene : scene;
        if (!runtime.Scenes.Exists(first))
            throw new SettingsException($"There is no scene named '{first}'. Known scenes: {string.Join(", ", runtime.Scenes.RegisteredNames)}.");
        return first;
    }

    /// <summary>
    /// Start calls this before it loads a scene, so the names are already registered when the
    /// scenes are built.
    /// </summary>
    public static void RegisterResources()
    {
        // The sprite is wrapped in a lambda, so registering the name does not itself fetch the
        // image.
        Resources.Register("BrandLogo", () => AppAssets.Sprite("emblem.png"));
        Platform.Lobby.GameArt.RegisterLobbyIcons();
        Platform.Referral.ReferralScene.RegisterResources();
    }

    /// <summary>
    /// The start-up: the hooks that run before the first scene, the first scene itself (its services wake), then the
    /// hooks that run after it.
    /// </summary>
    public static void Start(Runtime runtime, AppSettings settings, string? scene = null)
    {
        // Configuration and content receive the settings before resources are registered or a
        // scene is loaded; keep new steps that read settings below these two.
        Configuration.Use(settings);
        ContentSystem.Install(settings);
        RegisterResources();
        RegisterScenes(runtime);
        // An unknown name throws SettingsException here, before the hooks below are set and before
        // a scene is loaded.
        var first = CheckScene(runtime, scene);

        InternetMonitor.Reachability = new SystemReachability([settings.BaseUrl, settings.BaseSocketUrl, settings.Website]);
        // SceneLoader.Instance is read when the action is invoked, not now, so it can be assigned
        // before a loader exists; with no instance the call does nothing. The scene name is a
        // literal here, so changing LoginRegisterScene.Name does not change it.
        SpriteManager.SignInAgain = () => Rondel.SceneLoader.Instance?.LoadDynamicScene("LoginRegister.scene", false);
        ReleaseLogs.Quiet();
        Platform.Referral.ReferralManager.Bootstrap();

        // A scene asked for by name opens on top of the start scene's services, as it would after the start-up;
        // the start scene's own routing goes with it before its first frame.
        runtime.Scenes.LoadNow(FirstScene);
        // With no scene requested, first equals FirstScene and this is skipped, so the start scene
        // is not loaded twice. Any other name gives two loads, the start scene and then the
        // requested one.
        if (first != FirstScene) runtime.Scenes.LoadNow(first);

        // The hooks from here down run after the last load, so a requested scene is already loaded
        // when they start. The raw settings are passed whole because the decision to install is
        // made inside InstallIf.
        PointerTargetLog.InstallIf(settings.Raw);
        AppUpdateChecker.Boot();
        BrandLogoSwapper.Init();
        Betting.ResultStripRightToLeft.Init();
        Betting.SeatCoinDisplay.Init();
    }
}
