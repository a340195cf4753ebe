/*
 * Plays one whole round of the table end to end, from the lobby tile to the paid wallet. The test
 * scripts the house through its control calls, fixing a total of 7 and one refusal, then clicks
 * the seven area twice: the first bet is refused and the second is taken. Results are read in
 * three places, the scene, the stored wallet and the house's own round. Each wait steps the host
 * until its condition holds or its limit runs out, and the steps build on each other, so their
 * order matters.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.SevenUpDown;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Foundation.Net.Socket;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting;

/// <summary>The 7 up-down table against the local house over real Socket.IO and HTTP, opened from its lobby tile.</summary>
[Collection("Runtime")]
public sealed class SevenUpDownLiveTests : BettingLiveTestBase<sevenupdownRootObject, sevenupdownmanager>
{
    const string Ns = "/seven_up_down";

    public SevenUpDownLiveTests() : base(Ns, 9000, 27) { }

    /// <summary>
    /// Takes the first table of the namespace as the house sees it, so a bet can be checked where
    /// it was received and not only on screen.
    /// </summary>
    static JsonElement HouseRound() => Sync(() => Server.Betting("table?namespace=" + Ns)).GetProperty("tables")[0].GetProperty("round");

    void OpenTable() => OpenTable("Tab 4", "seven_up_down", SevenUpDownScene.Name, "the 7 up-down table");

    /// <summary>
    /// Counts a coin only if it hangs on this area with an X scale above 0.35, so smaller coins
    /// lying there do not upset the single-coin check.
    /// </summary>
    SceneObject[] MyCoinsOn(int collider) =>
        Table.m_DummyObjects.Where(c => c.Parent == Table.m_ColliderList[collider].Object && c.Transform.LocalScale.X > 0.35f).ToArray();

    [Fact]
    public void A_round_refuses_a_bet_with_its_message_throws_the_coin_only_after_200_and_shows_the_seven_in_the_jar()
    {
        OpenTable();
        Assert.Equal("125.50", Table.UserWalletText!.Text);
        OpenRound();
        Sync(() => Server.Betting("results", new JsonObject
        {
            ["namespace"] = Ns, ["now"] = true, ["results"] = new JsonArray(new JsonObject { ["total"] = 7 }),
        }));
        Sync(() => Server.Betting("refuse", new JsonObject
        {
            ["namespace"] = Ns, ["user"] = Me, ["code"] = 402, ["message"] = "Insufficient wallet balance",
        }));

        Host.Click(Table.m_ColliderList[2].Object);
        Host.RunUntil(() => ToastText == "Insufficient wallet balance", 10f, "the refusal");
        Assert.Empty(MyCoinsOn(2));
        Assert.Equal("0", Table.sevenamount!.Text);

        Host.Click(Table.m_ColliderList[2].Object);
        // No coin until the server has answered.
        Assert.Empty(MyCoinsOn(2));
        // The chip of 10 leaves 125.50 - 10 = 115.50.
        Host.RunUntil(() => Table.UserWalletText.Text == "115.50", 10f, "the wallet after the bet");
        Assert.Single(MyCoinsOn(2));
        Assert.Equal("10", Table.sevenamount.Text);
        // Only a lower bound, because this label is not tied to the player's own stake as
        // sevenamount is.
        Assert.True(int.Parse(Table.m_colidertext[2].Text, System.Globalization.CultureInfo.InvariantCulture) >= 10);
        Assert.Equal("2", HouseRound().GetProperty("bets").GetProperty(Me)[0].GetProperty("bet").GetString());

        Host.RunUntil(() => Table.jarDice!.Object.ActiveSelf && Table.winner == 7, 30f, "the jar's dice");
        // Faces start at total 2, so total 7 sits at index 7 - 2 = 5.
        Assert.Same(Table.lastwindiceimage[5], Table.jarDice!.Sprite);
        Host.RunUntil(() => Table.seven!.Object.ActiveSelf, 10f, "the seven figure");
        Assert.False(Table.sevenup!.Object.ActiveSelf || Table.sevendown!.Object.ActiveSelf);
        // Stake 10 on seven at 5: 50 back.
        Host.RunUntil(() => ToastText == "Congratulation!! You Won 50", 15f, "the result");
        // 115.50 + 50 = 165.50, and the stored value and the label must both reach it.
        Host.RunUntil(() => Preferences.GetString("wallet") == "165.50" && Table.UserWalletText.Text == "165.50", 10f, "the credited wallet");
        Host.RunUntil(() => Table.sevenamount.Text == "0" && !Table.CoinMoveToUser, 5f, "the totals cleared");
        Assert.Equal("7", Table.lastwinningdata[0].GetChild(0).GetComponent<Vantora.Engine.Drawing.TextLabel>()!.Text);
        // The table never asks for the seconds: the house pushes them.
        Assert.All(_sockets, s => Assert.Empty(s.Emits));
    }
}
