/*
 * Registers three demo scenes that each build the normal portrait table and then drive its manager
 * into one state with sample values. Build adds a helper object carrying the action to run; half a
 * second after that helper starts, it finds the manager in the scene and hands it to the action.
 */
using Vantora.Engine;

namespace Vantora.Betting.Colour;

/// <summary>
/// The portrait table with one of its pop-ups or views opened on sample values, for looking at them on a screenshot:
/// "ColorVerticleBetDemo", "ColorVerticleWinDemo" and "ColorVerticleHistoryDemo".
/// </summary>
public static class ColourVerticalShowcase
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(CPV_Socket_Manager.SceneName + "BetDemo", scene => Build(scene, Bet));
        runtime.Scenes.Register(CPV_Socket_Manager.SceneName + "WinDemo", scene => Build(scene, cpv => cpv.ShowWinPopUp(5, "Period: 30 Sec 1798330012", 110m)));
        runtime.Scenes.Register(CPV_Socket_Manager.SceneName + "HistoryDemo", scene => Build(scene, History));
    }

    static void Build(Scene scene, Action<CPV_Socket_Manager> open)
    {
        ColourVerticalScene.Build(scene);
        // Open is assigned only after AddComponent returns, which is in time because Opener reads
        // it inside the delayed callback, not in Start itself.
        new SceneObject("Showcase").AddComponent<Opener>().Open = open;
    }

    sealed class Opener : Component
    {
        public Action<CPV_Socket_Manager>? Open;

        protected override void Start() => Invoke(() =>
        {
            // Without a root object named "Manager" that carries the component, nothing opens and
            // the plain table stays.
            if (Object.Scene?.RootObjects.FirstOrDefault(o => o.Name == "Manager")?.GetComponent<CPV_Socket_Manager>() is { } cpv) Open?.Invoke(cpv);
        }, 0.5f);
    }

    static void Bet(CPV_Socket_Manager cpv)
    {
        cpv.gamestart = true;
        cpv.bet("5");
        cpv.selectamount(10);
        cpv.plus();
        cpv.plus();
        if (cpv.contractbuttons.Count > 1) cpv.SelectButton(cpv.contractbuttons[1]);
        if (cpv.betpaneltimer is not null) cpv.betpaneltimer.Text = "24";
    }

    static void History(CPV_Socket_Manager cpv)
    {
        cpv.clickedmyhistory();
        var rows = new historyGameDataList();
        // Keys as CpvBetKey lists them: digits are numbers, "10" to "12" colours, "15" Big and
        // "16" Small.
        string[] bets = ["5", "15", "10", "11", "3", "0", "16", "12", "8", "7", "9", "2"];
        for (var i = 0; i < bets.Length; i++)
        {
            // Rows 0, 3, 6 and 9 win. The others need exactly "0.00", which CpvRules.Outcome reads
            // as lost: "FAILED", "-10.00".
            var won = i % 3 == 0;
            rows.game_data.Add(new historyGameData
            {
                id = (500 + i).ToString(System.Globalization.CultureInfo.InvariantCulture),
                color_prediction_id = (1798330012 - i).ToString(System.Globalization.CultureInfo.InvariantCulture),
                bet = bets[i], amount = "10.00", winning_amount = won ? "19.60" : "0.00",
            });
        }
        // After the house's own (empty) reply for the demo account.
        cpv.Invoke(() => cpv.ShowMyHistory(rows), 1.5f);
    }
}
