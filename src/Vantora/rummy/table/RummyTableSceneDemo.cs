using System.Numerics;
using Vantora.Engine;
using Vantora.Foundation;

namespace Vantora.Rummy;

/// <summary>The table arranged mid-game without a server, for screenshots.</summary>
public static class RummyTableSceneDemo
{
    /// <summary>The own seat's user id in the demo when nobody is signed in.</summary>
    const string DemoOwnId = "demo";

    /// <summary>The table with every seat taken and a hand of 13 cards face up, as a screenshot shows it mid-game.</summary>
    public static void Build(Scene scene)
    {
        RummyTableScene.Build(scene);
        // A still picture of a game: no server behind it.
        Root(scene, "Manager").GetChild(0).SetActive(false);
        Arrange(scene);
    }

    /// <summary>Fills the seats, deals a grouped hand, lays the wild card and the open card, and runs one turn bar.</summary>
    public static void Arrange(Scene scene)
    {
        var own = Configuration.GetId() is { Length: > 0 } id ? id : DemoOwnId;
        var rows = new List<TableUser>
        {
            Row("11", "Meera", "12340", 3), Row(own, "You", "2500", 1), Row("12", "Arjun", "999", 2),
            Row("13", "Robot Ravi", "48000", 4, robot: true), Row("0", "", "", 5), Row("14", "Kiran", "7150", 6),
        };
        var seats = Root(scene, "Seats").GetComponent<RummySeats>()!;
        // A two-seat table shows the player and one opponent.
        if (seats.profiles.Count < 3) rows = [rows[1], rows[0]];
        seats.showTableUsers(rows, seats.profiles.Count, own);
        seats.SetDroppedMark(5, true);
        // The seats wake after the scene is built; the running turn is shown once they have.
        if (seats.profiles[Math.Min(2, seats.profiles.Count - 1)].GetComponent<SeatTurnTimer>() is { } running)
            seats.Object.AddComponent<RunningTurn>().timer = running;

        string[][] groups = [["rp5", "rp6", "rp7"], ["bl9", "bl10", "blj", "blq"], ["rsk", "bpk", "rpk"], ["bpa", "jkr1", "rs3"]];
        var hand = new SceneObject("Hand");
        var x = 0f;
        var positions = new List<(string Code, float X)>();
        foreach (var group in groups)
        {
            foreach (var code in group)
            {
                positions.Add((code, x));
                x += 0.5f;
            }
            x += 0.5f;
        }
        var width = positions[^1].X + 1f;
        var order = 1;
        foreach (var (code, cx) in positions)
        {
            var card = RummyTableScene.CardObject(code, hand, new Vector3(cx - width / 2f + 0.5f, RummyTableScene.HandY, 0), order++);
            if (code is "jkr1" or "rs3") Badge(card, order + 2);
        }

        var wild = Root(scene, "WildCard");
        var wildCard = RummyTableScene.CardObject("rs3", wild, Vector3.Zero, 0);
        Badge(wildCard, 3);
        var open = Root(scene, "Discard_Area");
        RummyTableScene.CardObject("bp8", open, Vector3.Zero, 5);
    }

    /// <summary>The same table at the end of a game, its results on show.</summary>
    public static void BuildResults(Scene scene)
    {
        Build(scene);
        ShowFinishedGame(scene, pool: false);
    }

    /// <summary>Shows a finished game's results once the scene has woken; a pool table's totals are its pool scores.</summary>
    public static void ShowFinishedGame(Scene scene, bool pool)
    {
        var results = scene.RootObjects.Select(o => o.GetComponentInChildren<RummyResultsPanel>(includeInactive: true)).First(r => r is not null)!;
        var finished = results.Object.AddComponent<FinishedGame>();
        finished.results = results;
        finished.pool = pool;
    }

    sealed class FinishedGame : Component
    {
        public RummyResultsPanel? results;
        public bool pool;
        protected override void Start()
        {
            string[] winner = ["rp5", "rp6", "rp7", "Empty", "bl9", "bl10", "blj", "blq", "Empty", "rsk", "bpk", "rpk", "Empty", "bpa", "jkr1", "rs3"];
            string[] second = ["bp2", "bp3", "rs3", "Empty", "rp9", "rs9", "bl9", "Empty", "blk", "rpq", "Empty", "rs5", "bp7", "rp10"];
            string[] third = ["rs6", "rs7", "rs8", "rs9", "Empty", "bpj", "bpq", "Empty", "rp2", "bl4", "bp6", "rsq", "blk"];
            if (pool)
            {
                results?.ShowResults([
                    new ResultRow("11", "Meera", "Won", true, "0", "0", "38", "", winner),
                    new ResultRow(DemoOwnId, "You", "Lost", false, "24", "0", "62", "", second),
                    new ResultRow("12", "Arjun", "Dropped", false, "20", "0", "95", "", []),
                    new ResultRow("13", "Robot Ravi", "Lost", false, "58", "0", "117", "", third),
                ], "rs3", code => code.EndsWith('3') || code.StartsWith("jkr", StringComparison.Ordinal));
                results?.SetCountdownText("New game starts in 4!");
                return;
            }
            results?.ShowResults([
                new ResultRow("11", "Meera", "Won", true, "0", "+ 312.00", "1,812.00", "", winner),
                new ResultRow(DemoOwnId, "You", "Lost", false, "24", "- 24.00", "476.00", "", second),
                new ResultRow("12", "Arjun", "Dropped", false, "20", "- 20.00", "979.00", "", []),
                new ResultRow("13", "Robot Ravi", "Lost", false, "58", "- 58.00", "942.00", "", third),
            ], "rs3", code => code.EndsWith('3') || code.StartsWith("jkr", StringComparison.Ordinal));
            results?.SetCountdownText("New game starts in 4!");
        }
    }

    sealed class RunningTurn : Component
    {
        public SeatTurnTimer? timer;
        protected override void Start()
        {
            if (timer is not null) ShowRunningTurn(timer, 18);
        }
    }

    static void ShowRunningTurn(SeatTurnTimer timer, int secondsLeft)
    {
        var progress = (PointRummyChaalSlider.TurnSeconds - secondsLeft) / PointRummyChaalSlider.TurnSeconds;
        timer.slider!.Object.SetActive(true);
        timer.slider.value = progress;
        timer.sliderimage!.Color = PointRummyChaalSlider.ColourFor(progress);
        timer.timertext!.Object.SetActive(true);
        timer.timertext.Text = secondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static SceneObject Root(Scene scene, string name) => scene.RootObjects.First(o => o.Name == name);

    static void Badge(SceneObject card, int order)
    {
        var badge = new SceneObject("JokerBadge", card);
        badge.Transform.LocalPosition = new Vector3(-0.3f, -0.35f, 0);
        var sprite = badge.AddComponent<Engine.Drawing.SpriteRenderer>();
        sprite.Sprite = CardArt.JokerBadge;
        sprite.SortingOrder = order;
    }

    static TableUser Row(string id, string name, string wallet, int seat, bool robot = false) => new()
    {
        user_id = id, name = name, wallet = wallet, seat_position = seat.ToString(System.Globalization.CultureInfo.InvariantCulture),
        profile_pic = "", user_type = robot ? "1" : "0",
    };
}
