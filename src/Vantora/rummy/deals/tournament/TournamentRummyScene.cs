using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;

namespace Vantora.Rummy;

/// <summary>
/// The tournament table's group status panel: hidden for the first 2.5 s whether or not a deal runs, coloured only in
/// frames without a drag, just under the hand.
/// </summary>
public sealed class Tournament_positioner : GroupStatusPanel
{
    public Tournament_positioner() : base(new Options(ColourBeforeDragCheck: false, WorldY: PanelY, ShowRule: Visibility.DelayOnly)) { }

    public GameManager_Tournament? obj;

    protected override RummyHandController? Controller => obj;
    protected override ShapeRenderer? Background => GetComponent<ShapeRenderer>();

    protected override void FindController() =>
        obj = SceneObject.Find("GameManager", includeInactive: true)?.GetComponent<GameManager_Tournament>();
}

/// <summary>
/// The tournament table "Tournament_Rummy": the shared table built from the tournament classes, two seats in the
/// reply's order with the own seat held by "ProfilePic", a polling <c>ChaalSlider</c> on every seat, names with
/// their running points and no pictures, the round's waiting text, the deal results with the banner children, and
/// the points sheet.
/// </summary>
public static class TournamentRummyScene
{
    public const string Name = "Tournament_Rummy";
    public const string Address = "Tournament_Rummy.scene";
    /// <summary>The table arranged mid-deal and waiting for its round, for looking at it without a server.</summary>
    public const string DemoName = "Tournament_Rummy_Demo";
    public const string WaitingDemoName = "Tournament_Rummy_Waiting_Demo";

    public static void Build(Scene scene)
    {
        var connection = RummyTableScene.Build<TRummy_connection, GameManager_Tournament, ChaalSlider, Tournament_positioner>(
            scene, "TRummy_connection");
        connection.Object.AddComponent<GameSelection>();
        connection.FirstTurnDraw = null;
        if (connection.tableIdText is { } tableId)
        {
            connection.tableIdText = null;
            SceneObject.Destroy(tableId.Object);
        }
        Seats(connection);
        if (connection.Results is RummyResultsPanel standard) Results(connection, standard);
        if (connection.infoText?.Object.Parent is { } canvas)
        {
            (connection.showpointpanel, connection.pointscontent, connection.pointsRowTemplate) =
                DealRummyScene.PointsTable(canvas, connection.showpoints, connection.closeshowpoints, connection.Results);
            RoundText(connection, canvas);
        }
        // No automatic sort on this table.
        if (SceneObject.Find("AutoSortButton", includeInactive: true) is { } sort) sort.SetActive(false);
        // The round's start is what the table waits for first: a wider pill for its longer text.
        if (connection.join2 is { } pill)
        {
            Ui.Rect(pill).At(new Vector2(0.5f, 0.5f), new Vector2(640, 80), new Vector2(0, 255), new Vector2(0.5f));
            pill.SetActive(false);
        }
        if (connection.join is { } join)
        {
            join.FontSize = 40;
            join.Text = "";
        }
    }

    /// <summary>Two seats; the own one under "ProfilePic"; each seat's timer polls the tournament table and lights the piles.</summary>
    static void Seats(TRummy_connection connection)
    {
        if (connection.Seats is not RummySeats seats) return;
        DealRummyScene.TwoSeats(seats);
        seats.SeatName = row => TournamentTableText.SeatName(row.name, row.total_points);
        seats.LoadsAvatars = false;
        var holder = new SceneObject("ProfilePic", seats.Object);
        holder.SiblingIndex = 0;
        seats.profiles[0].SetParent(holder);
        var pile = PileGlow("placeholderCard");
        var discard = SceneObject.Find("Discard_Area", includeInactive: true)?.GetChild(0);
        var desk = PileGlow("FinishDesk");
        foreach (var seat in seats.profiles)
        {
            if (seat.GetComponent<ChaalSlider>() is not { } timer) continue;
            timer.scenename = ChaalSlider.Rummy;
            timer.game = "tournament";
            (timer.placeholderglow, timer.discardglow, timer.finishdeskglow) = (pile, discard, desk);
            if (seat.GetChild(0)?.GetChild(1)?.GetChild(0)?.GetComponent<SpriteRenderer>() is { } avatar)
            {
                connection.profileimage.Add(avatar);
                connection.maskimage ??= avatar.Sprite;
            }
        }
        discard?.SetActive(false);
    }

    /// <summary>A pulsing gold frame round a pile, off until the own turn asks for it.</summary>
    static SceneObject? PileGlow(string pileName)
    {
        if (SceneObject.Find(pileName, includeInactive: true) is not { } pile) return null;
        var glow = new SceneObject("Glow", pile);
        glow.SiblingIndex = pile.ChildCount - 1;
        var ring = glow.AddComponent<ShapeRenderer>();
        ring.Kind = ShapeKind.RoundedRectangle;
        ring.Size = RummyTableScene.CardSize + new Vector2(0.14f, 0.14f);
        ring.CornerRadius = 0.12f;
        ring.Thickness = 0.05f;
        ring.Color = Palette.Gold;
        ring.SortingOrder = 8;
        glow.SetActive(false);
        return glow;
    }

    /// <summary>The deal results without a win column; the panel's children 7 and 8 are the next-deal note and the banner's trophy.</summary>
    static void Results(TRummy_connection connection, RummyResultsPanel standard)
    {
        var results = DealRummyScene.SeriesResults(standard);
        connection.Results = results;
        if (results.panel is not { } panel) return;
        while (panel.ChildCount < 7) new SceneObject("Spacer" + panel.ChildCount, panel);
        var note = Ui.Label(panel, "NextDeal", "Your series goes on at this table", 26f, Palette.TextMuted, boxSize: new Vector2(700, 40));
        Ui.Rect(note.Object).At(new Vector2(0.5f, 0f), new Vector2(700, 40), new Vector2(0, 96));
        var trophy = Ui.Label(panel, "Banner", "Round over", 34f, Palette.Gold, boxSize: new Vector2(700, 48));
        Ui.Rect(trophy.Object).At(new Vector2(0.5f, 0f), new Vector2(700, 48), new Vector2(0, 96));
        trophy.Object.SetActive(false);
    }

    /// <summary>When the next round starts, shown once the player's part in this one is over.</summary>
    static void RoundText(TRummy_connection connection, SceneObject canvas)
    {
        var label = Ui.Label(canvas, "roundtext", "", 28f, Palette.Gold, boxSize: new Vector2(600, 44));
        Ui.Rect(label.Object).At(new Vector2(0.5f, 1f), new Vector2(600, 44), new Vector2(0, -150));
        connection.roundtext = label;
    }
}

/// <summary>The tournament table arranged without a server: mid-deal, or waiting for its round to start.</summary>
public static class TournamentRummySceneDemo
{
    public static void Build(Scene scene, bool waiting)
    {
        TournamentRummyScene.Build(scene);
        var connection = scene.RootObjects.First(o => o.Name == "Manager").GetChild(0).GetComponent<TRummy_connection>()!;
        // A still picture of a table: no server behind it.
        connection.Object.SetActive(false);
        if (!waiting) RummyTableSceneDemo.Arrange(scene);
        if (connection.Seats is RummySeats seats)
        {
            var own = Configuration.GetId() is { Length: > 0 } id ? id : "demo";
            seats.showTableUsers([
                new TableUser { user_id = own, name = "You", total_points = "24", wallet = "1250.50", seat_position = "1" },
                new TableUser { user_id = "11", name = "Meera", total_points = "0", wallet = "980", seat_position = "2" },
            ], 2, own);
        }
        if (connection.infoText is { } info) info.Text = TournamentTableText.Info(2, 2, 1, 2);
        if (waiting && connection.join is { } join)
        {
            join.Text = TournamentTableText.RoundStartsIn(125) ?? "";
            join.Object.SetActive(true);
            connection.join2?.SetActive(true);
        }
    }
}
