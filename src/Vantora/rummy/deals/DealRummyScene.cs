using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;

namespace Vantora.Rummy;

/// <summary>
/// The deals table "DealRummy": the shared table built from the deals classes, for two players (the own seat at the
/// bottom, the opponent's at the top), with result rows of name, status, score and total, and the per-deal points
/// table behind its button.
/// </summary>
public static class DealRummyScene
{
    public const string Name = "DealRummy";
    public const string Address = "DealRummy.scene";
    /// <summary>The table arranged mid-game, at a deal's results with the countdown, under the final banner and with the points open.</summary>
    public const string DemoName = "DealRummy_Demo";
    public const string CountdownDemoName = "DealRummy_Countdown_Demo";
    public const string BannerDemoName = "DealRummy_Banner_Demo";
    public const string PointsDemoName = "DealRummy_Points_Demo";

    static readonly Vector2 PointsSize = new(980, 640);

    public static void Build(Scene scene)
    {
        var connection = RummyTableScene.Build<DRummyConnection, GameManager_Deal, DealRummyChaalSlider, Deal_positioner>(
            scene, "DRummyConnection");
        connection.Object.AddComponent<GameSelection>();
        if (connection.tableIdText is { } tableId)
        {
            connection.tableIdText = null;
            SceneObject.Destroy(tableId.Object);
        }
        TwoSeats(connection);
        if (connection.Results is RummyResultsPanel standard) SeriesResults(connection, standard);
        if (connection.infoText?.Object.Parent is { } canvas)
            (connection.showpointpanel, connection.pointscontent, connection.pointsRowTemplate) =
                PointsTable(canvas, connection.showpoints, connection.closeshowpoints, connection.Results);
    }

    /// <summary>A deals table seats two: the seats beyond are removed, the opponent's sits at the top.</summary>
    static void TwoSeats(DRummyConnection connection)
    {
        if (connection.Seats is not RummySeats seats) return;
        TwoSeats(seats);
        if (connection.GameMgr is RummyHandController hand)
        {
            hand.chaalSliders.Clear();
            foreach (var timer in seats.Timers.OfType<ISeatTurnTimer>()) hand.chaalSliders.Add(timer);
        }
        foreach (var seat in seats.profiles)
        {
            // Child 0 (the occupied view), its child 1 (the avatar frame), whose child 0 is the avatar.
            if (seat.GetChild(0)?.GetChild(1)?.GetChild(0)?.GetComponent<SpriteRenderer>() is not { } avatar) continue;
            connection.profileimage.Add(avatar);
            connection.maskimage ??= avatar.Sprite;
        }
    }

    /// <summary>Two seats in the reply's order, the own at the bottom and the opponent's at the top.</summary>
    internal static void TwoSeats(RummySeats seats)
    {
        seats.Placement = SeatPlacement.ReplyOrder;
        seats.FlightScale = new Vector3(1, 1, 0);
        for (var i = seats.profiles.Count - 1; i >= 2; i--)
        {
            SceneObject.Destroy(seats.profiles[i]);
            seats.profiles.RemoveAt(i);
        }
        if (seats.profiles.Count > 1) seats.profiles[1].Transform.Position = RummyTableScene.SeatPositions[3];
    }

    /// <summary>The result rows without a win column: name, status, score, total.</summary>
    static void SeriesResults(DRummyConnection connection, RummyResultsPanel standard) =>
        connection.Results = SeriesResults(standard);

    internal static RummyResultsPanel SeriesResults(RummyResultsPanel standard)
    {
        var canvas = standard.Object.Parent!;
        SceneObject.Destroy(standard.Object);
        return RummyResultsPanel.Build(canvas, showsWin: false);
    }

    /// <summary>The points table: a button on the table opens a panel of one row per deal. Gives the panel, its rows' parent and the row template.</summary>
    internal static (SceneObject Panel, SceneObject Rows, SceneObject Row) PointsTable(SceneObject canvas, Action show, Action close, IRummyResults? under)
    {
        var open = Ui.Button(canvas, "PointsButton", "POINTS", new Vector2(200, 76), Palette.ChipBlue, Palette.Text);
        Ui.Rect(open.Object).At(new Vector2(0, 1), new Vector2(200, 76), new Vector2(24, -112));
        open.OnClick.AddListener(show);
        // Under the results, which cover the table between deals.
        if (under is RummyResultsPanel results) open.Object.SiblingIndex = results.Object.SiblingIndex;

        // The panel's children in order: the card, its title, the close button, the headers (children 1 and 2
        // of child 3), the rows.
        var panel = Ui.Overlay(canvas, "showpointpanel", 0.6f);
        var card = Ui.Panel(panel, "PointsCard", PointsSize, Palette.Panel, 30f);
        Ui.Rect(card).At(new Vector2(0.5f, 0.5f), PointsSize, Vector2.Zero, new Vector2(0.5f));
        var title = Ui.Label(panel, "Title", "Points", 48f, Palette.Gold, boxSize: new Vector2(600, 70));
        Ui.Rect(title.Object).At(new Vector2(0.5f, 0.5f), new Vector2(600, 70), new Vector2(0, PointsSize.Y / 2 - 60));
        var closeButton = Ui.Button(panel, "CloseButton", "CLOSE", new Vector2(200, 72), Palette.PanelEdge, Palette.Text);
        Ui.Rect(closeButton.Object).At(new Vector2(0.5f, 0.5f), new Vector2(200, 72), new Vector2(PointsSize.X / 2 - 130, PointsSize.Y / 2 - 60));
        closeButton.OnClick.AddListener(close);
        var heads = new SceneObject("Heads", panel);
        Ui.Rect(heads).At(new Vector2(0.5f, 0.5f), new Vector2(PointsSize.X - 80, 56), new Vector2(0, PointsSize.Y / 2 - 140));
        Cell(heads, "DealHead", "Deal", 0, Palette.TextMuted);
        Cell(heads, "Player1Head", "Player 1", 1, Palette.TextMuted);
        Cell(heads, "Player2Head", "Player 2", 2, Palette.TextMuted);

        var list = new SceneObject("pointscontent", panel);
        Ui.Rect(list).At(new Vector2(0.5f, 0.5f), new Vector2(PointsSize.X - 80, 400), new Vector2(0, -70));
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8;
        column.ControlChildWidth = column.ChildForceExpandWidth = true;
        var row = Ui.Panel(list, "PointsRow", new Vector2(PointsSize.X - 80, 60), Palette.PanelEdge, 16f);
        row.AddComponent<LayoutElement>().PreferredHeight = 60;
        Cell(row, "Deal", "", 0, Palette.Gold);
        Cell(row, "Player1", "", 1, Palette.Text);
        Cell(row, "Player2", "", 2, Palette.Text);
        row.SetActive(false);

        panel.SetActive(false);
        return (panel, list, row);
    }

    static void Cell(SceneObject parent, string name, string text, int index, Color colour)
    {
        var width = (PointsSize.X - 80) / 3f;
        var label = Ui.Label(parent, name, text, 32f, colour, boxSize: new Vector2(width, 56));
        Ui.Rect(label.Object).At(new Vector2(0f, 0.5f), new Vector2(width, 56), new Vector2(index * width, 0), new Vector2(0f, 0.5f));
    }
}

/// <summary>The deals table arranged without a server: mid-game, at a deal's results, under the final banner, with the points open.</summary>
public static class DealRummySceneDemo
{
    public enum Moment { MidGame, Countdown, Banner, Points }

    public static void Build(Scene scene, Moment moment)
    {
        DealRummyScene.Build(scene);
        var connection = scene.RootObjects.First(o => o.Name == "Manager").GetChild(0).GetComponent<DRummyConnection>()!;
        // A still picture of a game: no server behind it.
        connection.Object.SetActive(false);
        RummyTableSceneDemo.Arrange(scene);
        if (moment == Moment.MidGame) return;
        var shown = connection.Object.Parent!.AddComponent<Shown>();
        (shown.connection, shown.moment) = (connection, moment);
    }

    sealed class Shown : Component
    {
        public DRummyConnection? connection;
        public Moment moment;

        protected override void Start()
        {
            if (connection is null) return;
            if (moment == Moment.Points)
            {
                connection.gameDataList.Add(new CachetaGameData
                {
                    points =
                    [
                        Deal("5001", "11", "Meera", "0", "0"), Deal("5001", "demo", "You", "24", "24"),
                        Deal("5002", "11", "Meera", "31", "31"), Deal("5002", "demo", "You", "0", "24"),
                        Deal("5003", "11", "Meera", "20", "51"),
                    ],
                });
                connection.showpoints();
                return;
            }
            string[] winner = ["rp5", "rp6", "rp7", "Empty", "bl9", "bl10", "blj", "blq", "Empty", "rsk", "bpk", "rpk", "Empty", "bpa", "jkr1", "rs3"];
            string[] second = ["bp2", "bp3", "rs3", "Empty", "rp9", "rs9", "bl9", "Empty", "blk", "rpq", "Empty", "rs5", "bp7", "rp10"];
            var results = connection.Results!;
            var over = moment == Moment.Banner;
            results.SetLook(over ? ResultsLook.SeriesOver : ResultsLook.SeriesGoesOn);
            results.ShowResults([
                new ResultRow("11", "Meera", "Won", true, "0", "", over ? "31" : "0", "", winner),
                new ResultRow("demo", "You", "Lost", false, "24", "", over ? "48" : "24", "", second),
            ], "rs3", code => code.EndsWith('3') || code.StartsWith("jkr", StringComparison.Ordinal));
            results.SetCountdownText(over ? DRummyConnection.LostBanner : "Next Round starts in 9!");
        }

        static Pointss Deal(string game, string user, string name, string points, string total) =>
            new() { game_id = game, user_id = user, name = name, points = points, total_points = total };
    }
}
