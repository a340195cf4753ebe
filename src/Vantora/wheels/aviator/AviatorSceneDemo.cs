/*
 * Plays a fixed script into the aviator scene so that one chosen moment can be pictured. Build
 * swaps the manager's static socket factory for one that makes a StillSocket, builds the scene and
 * adds a DemoDriver to its "Manager" object. The driver's Start puts the factory back and runs
 * Play, which fills the histories and then calls the manager's handlers directly, as no event will
 * come from the socket.
 */
using System.Collections;
using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Foundation.Net.Socket;
using Vantora.Records;

namespace Vantora.Wheels.Aviator;

/// <summary>
/// The crash game without a server, for screenshots: "AviatorDemo.Countdown" (a bet placed, the count at 7),
/// "AviatorDemo.Flight" (both panels in a flight) and "AviatorDemo.Crash" (a second after a crash at 1.37x).
/// </summary>
public static class AviatorSceneDemo
{
    public const string Countdown = "AviatorDemo.Countdown";
    public const string Flight = "AviatorDemo.Flight";
    public const string Crash = "AviatorDemo.Crash";

    public static void BuildCountdown(Scene scene) => Build(scene, DemoMoment.Countdown);

    public static void BuildFlight(Scene scene) => Build(scene, DemoMoment.Flight);

    public static void BuildCrash(Scene scene) => Build(scene, DemoMoment.Crash);

    static void Build(Scene scene, DemoMoment moment)
    {
        // The factory is static, so the swap outlasts this method and ends only in
        // DemoDriver.Start.
        var previous = AviatorManager.SocketFactory;
        AviatorManager.SocketFactory = (_, _) => new StillSocket();
        AviatorScene.Build(scene);
        var manager = scene.RootObjects.First(o => o.Name == "Manager");
        var driver = manager.AddComponent<DemoDriver>();
        // Both fields must be set before Start runs: a null restore would leave the factory
        // swapped, and an unset moment reads as Countdown, the enum's zero value.
        driver.moment = moment;
        driver.restore = previous;
        var av = manager.GetComponent<AviatorManager>()!;
        av.flightView!.history!.offline = true;
    }
}

enum DemoMoment { Countdown, Flight, Crash }

sealed class DemoDriver : Component
{
    internal DemoMoment moment;
    internal Func<string, string, ITableSocket>? restore;

    protected override void Start()
    {
        if (restore is not null) AviatorManager.SocketFactory = restore;
        StartRoutine(Play());
    }

    IEnumerator Play()
    {
        var av = GetComponent<AviatorManager>()!;
        var history = av.flightView!.history!;
        av.UserNameText!.Text = "Asha Verma";
        av.UserWalletText!.Text = "1065.50";
        string[] crashes = ["1.37x", "2.05x", "1.12x", "8.40x", "1.00x", "3.77x", "1.58x", "12.06x", "1.24x", "2.91x"];
        // The strip starts with 1.37x only for Crash, where that round is over; the other moments
        // skip it and start at 2.05x.
        AviatorHistory.FillStrip(history.last_blasts, new AviatorBlastRoot
        {
            code = 200,
            game_data = crashes.Skip(moment == DemoMoment.Crash ? 0 : 1).Select(c => (AviatorBlastGameData?)new AviatorBlastGameData { blast_time = c }).ToList(),
        });
        string[] names = ["Rohit", "Priya", "Kiran", "Meera", "Arjun", "Dev", "Sana", "Vikram", "Asha Verma"];
        history.Show(true, new AvaitorGameHistoryDataList
        {
            code = 200,
            game_data = names.Select((n, i) => (AviatorgamehistorGameData?)new AviatorgamehistorGameData
            {
                // Stakes run from 10 to 90; rows 0, 3 and 6 win 13.50, 54.00 and 94.50.
                name = n, amount = (10 * (i + 1)).ToString(CultureInfo.InvariantCulture),
                winning_amount = i % 3 == 0 ? (13.5m * (i + 1)).ToString("0.00", CultureInfo.InvariantCulture) : "0.00",
            }).ToList(),
        });
        history.Show(false, new AvaitorGameHistoryDataList
        {
            code = 200,
            game_data = [new() { name = "Asha Verma", amount = "10.00", winning_amount = "16.40" }, new() { name = "Asha Verma", amount = "20.00", winning_amount = "0.00" }],
        });
        av.OnNextGameId("1042");
        av.OnTimer("7");
        // Matches the stake of 2000 that the loop below gives this panel.
        av.panel2.bet_text!.Text = "2000";
        foreach (var (panel, id, stake) in new[] { (av.panel1, 51, 10), (av.panel2, 52, 2000) })
        {
            panel.bet = stake;
            panel.bet_id = id;
            panel.is_bet = true;
            panel.ShowPhase(flying: false);
            if (panel.bet_placed_text is { } status)
            {
                status.Text = AviatorManager.BetPlacedStatus;
                status.Object.SetActive(true);
            }
        }
        // Moments build on each other: Countdown ends here, Flight after OnGame, and Crash runs to
        // the end.
        if (moment == DemoMoment.Countdown) yield break;
        av.OnGame("{\"time\":10,\"game_id\":1042,\"sec\":0}");
        if (moment == DemoMoment.Flight) yield break;
        // Leaves a flight time for two multiplier labels (at 0 and 2.5 s) and one time label (at 2
        // s).
        yield return Wait.Seconds(3f);
        // Carries the round id used above and the strip's first value. YAxisMovement.Reset clears
        // the axes 2.3 s after a crash starts it, so the picture has to be taken before then.
        av.OnBlast("1042?=1.37x");
    }
}

/// <summary>A socket that never connects: the still pictures need none.</summary>
sealed class StillSocket : ITableSocket
{
    public bool IsConnected => false;
    public bool IsClosed { get; private set; }
    public void OnConnected(Action handler) { }
    public void OnDisconnected(Action<string> handler) { }
    public void OnConnectError(Action<string> handler) { }
    /// <summary>
    /// Handlers are dropped, not stored.
    /// </summary>
    public void On(string eventName, Action<string?> handler) { }
    public void Connect() { }
    /// <summary>
    /// Already completed, so an awaiting caller goes straight on and failed is never called.
    /// </summary>
    public Task Emit(string eventName, object record, Action<Exception>? failed = null) => Task.CompletedTask;
    public void Close() => IsClosed = true;
}
