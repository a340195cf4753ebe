/*
 * Registers three named scenes that show the offline ludo screen in a fixed state. Each builds the
 * offline scene, then adds a LudoPose, whose Start reads its flags and drives the scene's
 * singletons. With tables set it picks mode, players and colour and stops; otherwise it begins a
 * game, swaps in a seeded one and sets the board by hand.
 */
using LudoClassicOffline;
using Vantora.Engine;

namespace Vantora.Tables.Ludo.Offline;

/// <summary>The ludo screen posed for screenshots: a four-seat game under way, and its result board.</summary>
public static class LudoOfflineShowcase
{
    public const string BoardName = "LudoDemo.Board", ResultName = "LudoDemo.Result", TablesName = "LudoDemo.Tables";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(BoardName, s => Build(s, false));
        runtime.Scenes.Register(ResultName, s => Build(s, true));
        runtime.Scenes.Register(TablesName, s =>
        {
            LudoOfflineScene.Build(s);
            new SceneObject("Pose").AddComponent<LudoPose>().tables = true;
        });
    }

    static void Build(Scene scene, bool result)
    {
        LudoOfflineScene.Build(scene);
        new SceneObject("Pose").AddComponent<LudoPose>().result = result;
    }
}

public sealed class LudoPose : Component
{
    public bool result;
    public bool tables;

    protected override void Start()
    {
        var gs = LudoNumberGsNewOffline.Instance;
        var dashboard = DashBoardManagerOffline.instance;
        if (gs is null || dashboard is null) return;
        if (tables)
        {
            dashboard.chipsPanel?.SetActive(false);
            dashboard.ClickMode(LudoModes.Number);
            dashboard.SelectPlayers(4);
            dashboard.ChooseColour(1);
            return;
        }
        dashboard.menuPanel?.SetActive(false);
        dashboard.chipsPanel?.SetActive(false);
        SocketNumberEventReceiverOffline.RandomSource = () => new SystemLudoRandom(11);
        gs.Begin(LudoModes.Number, 4, 40, passAndPlayGame: true, "Asha");
        gs.ResetEngine();
        // The fixed seed makes the constructor draw the same move lists on each run, so the strip
        // repeats.
        gs.Game = new LudoGame(LudoModes.Number, 4, 40, new SystemLudoRandom(11));
        int[][] boxes = [[-1, 5, 12, 30], [3, 0, 20, 51], [8, 8, 0, 0], [0, 17, 33, 56]];
        // Each score is the sum of that seat's boxes, with -1 counted as 0: seat 0 has 0 + 5 + 12
        // + 30 = 47.
        int[] scores = [47, 74, 16, 106];
        for (var s = 0; s < 4; s++)
        {
            gs.Game.SetScore(s, scores[s]);
            for (var t = 0; t < 4; t++)
            {
                // Game state and drawn token are set separately and must get the same box.
                gs.Game.Place(s, t, Math.Max(0, boxes[s][t]));
                gs.tokens[s, t]?.PlaceAt(Math.Max(0, boxes[s][t]));
            }
            if (gs.ack?.scores[s] is { } label) label.Text = scores[s].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        gs.ui?.countdownScreen?.SetActive(false);
        gs.ui?.ShowStrip(gs.Game.MoveList(0));
        for (var k = 1; k <= 6; k++) gs.ui?.UseTile(k);
        gs.ui?.Highlight(7);
        // Matches round 7 of 24 (24 - 7 = 17); Round itself stays 0 because nothing here calls
        // Roll.
        gs.ui?.ShowMovesLeft(17);
        gs.dice?.Show(5);
        gs.timers[0]?.StartTimer(10f);
        if (gs.tokens[0, 1] is { } a) a.Mark(true);
        if (gs.tokens[0, 2] is { } b) b.Mark(true);
        // Seat 3 wins because its 106 is the top score.
        if (result) gs.winnerData?.Show(gs.Game.Result(3, false, "Asha"), 4);
    }
}
