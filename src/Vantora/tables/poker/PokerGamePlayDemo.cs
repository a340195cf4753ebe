/*
 * Registers two scenes that show the real poker table fed with made-up statuses instead of a
 * server. Building one swaps the shared socket factory for one that returns a StillSocket, builds
 * the normal table and adds a driver to its "Manager" object. The driver's Start puts the old
 * factory back, sets the controller as if a hand had begun, and starts a routine that passes one
 * status, or three for the showdown, to ApplyStatus. The factory is static state, so the swap and
 * the restore belong together.
 */
using Vantora.Engine;
using Vantora.Foundation;
using Vantora.Wheels.Aviator;

namespace Vantora.Tables.Poker;

/// <summary>
/// The poker table without a server, for screenshots: "PokerGamePlayDemo.MidHand" (the turn dealt, the player to
/// act with a bet to call) and "PokerGamePlayDemo.Showdown" (every hand open, the winner's badge on).
/// </summary>
public static class PokerGamePlayDemo
{
    public const string MidHand = "PokerGamePlayDemo.MidHand";
    public const string Showdown = "PokerGamePlayDemo.Showdown";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(MidHand, s => Build(s, showdown: false));
        runtime.Scenes.Register(Showdown, s => Build(s, showdown: true));
    }

    static void Build(Scene scene, bool showdown)
    {
        // The replacement outlives this method because the table opens its link in its own Start,
        // after the build; the driver therefore carries the previous factory.
        var previous = Vantora.Tables.Common.TableLink.SocketFactory;
        Vantora.Tables.Common.TableLink.SocketFactory = (_, _) => new StillSocket();
        PokerGamePlayScene.Build(scene);
        var manager = scene.RootObjects.First(o => o.Name == "Manager");
        var driver = manager.AddComponent<PokerDemoDriver>();
        driver.showdown = showdown;
        driver.restore = previous;
    }

    /// <summary>A four-handed table: the player (seat 0) with two aces, three others, the board as far as the river.</summary>
    public static PokerGameData Status(string me, bool showdown)
    {
        var ids = new[] { me, "900101", "900102", "900103" };
        string[] names = ["Asha Verma", "Robot 101", "Robot 102", "Rohit"];
        string[][] holes = [["rpa", "bla"], ["rs9", "bp9"], ["rpq", "blj"], ["bp3", "rs4"]];
        string[] put = ["48", "48", "12", "2"];
        // Newest card first, as showmiddlecards reads it: the showdown list is the same four cards
        // with the river put in front, so flop and turn stay the same between the two statuses.
        var board = showdown ? new[] { "rsq", "rp9", "rs2", "bp7", "rpk" } : ["rp9", "rs2", "bp7", "rpk"];
        return new PokerGameData
        {
            table_users = ids.Select((id, i) => (PokerGameDataTableUser?)new PokerGameDataTableUser
            {
                user_id = id, seat_position = i, name = names[i], wallet = (1000 - 37 * i).ToString() + ".50", profile_pic = "avatar_" + (i + 1) + ".png",
                user_type = i == 0 || i == 3 ? "0" : "1",
            }).Append(new PokerGameDataTableUser { user_id = "0", seat_position = 4 }).ToArray(),
            game_status = showdown ? 2 : 1,
            table_amount = showdown ? 0 : 18,
            game_users = ids.Select((id, i) => (PokerGameDataGameUser?)new PokerGameDataGameUser
            {
                // The stakes 48, 48, 12 and 2 add up to the game_amount of 110, which makes the
                // raise caption read 220.
                user_id = id, total_amount = put[i], packed = i >= 2 ? "1" : "0",
                card1 = showdown && i < 2 ? holes[i][0] : i == 0 ? holes[0][0] : "", card2 = showdown && i < 2 ? holes[i][1] : i == 0 ? holes[0][1] : "",
            }).ToList(),
            chaal = showdown ? "" : me,
            middle_card = board.Select(c => (PokerMiddleCard?)new PokerMiddleCard { card = c }).ToList(),
            game_amount = "110",
            cards = [new PokerCard { card1 = "rpa", card2 = "bla" }],
            check = 0,
            winner_user_id = showdown ? "900101" : "",
            code = 200,
        };
    }
}

sealed class PokerDemoDriver : Component
{
    internal bool showdown;
    internal Func<string, string, Vantora.Foundation.Net.Socket.ITableSocket>? restore;

    protected override void Start()
    {
        if (restore is not null) Vantora.Tables.Common.TableLink.SocketFactory = restore;
        var table = GetComponent<PokerGameSocketManager>()!;
        var me = Configuration.GetId() is { Length: > 0 } id ? id : "1001";
        table.TableID = "301";
        table.gameID = "5012";
        // Without this ApplyStatus would take the waiting branch and start a countdown instead of
        // drawing the hand.
        table.gamestart = true;
        // With 30 s in all, 21 left puts the turn slider at (30 - 21) / 30 = 0.3.
        table.chaaltimer = 21;
        foreach (var seat in table.profiles) seat.bet?.Object.SetActive(true);
        StartRoutine(Play(table, me));
    }

    System.Collections.IEnumerator Play(PokerGameSocketManager table, string me)
    {
        table.ApplyStatus(PokerGamePlayDemo.Status(me, showdown: false));
        if (!showdown) yield break;
        // The river lands first, then the hands open: the badge shows for the next 2 s.
        yield return Vantora.Engine.Timing.Wait.Seconds(3f);
        // The showdown status is turned back into one still in play: status 1 keeps ApplyStatus
        // from ending the hand, and the other hands are blanked.
        var river = PokerGamePlayDemo.Status(me, showdown: true);
        river.game_status = 1;
        river.chaal = "900101";
        river.winner_user_id = "";
        foreach (var u in river.game_users!) if (u!.user_id != me) u.card1 = u.card2 = "";
        table.ApplyStatus(river);
        yield return Vantora.Engine.Timing.Wait.Seconds(3f);
        table.ApplyStatus(PokerGamePlayDemo.Status(me, showdown: true));
    }
}
