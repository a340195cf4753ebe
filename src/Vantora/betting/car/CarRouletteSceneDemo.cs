/*
 * Builds the real table through CarRouletteScene, switches its manager off and then writes a fixed
 * round straight into the manager's lists. List entries count makes from 0, while waypoints count
 * them from 1 because waypoint 0 is the start line.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.UI;

namespace Vantora.Betting.Car;

/// <summary>The car table mid-reveal without a server, for screenshots: bets on the makes, the car parked before make 3, its lamp lit, make 3 highlighted.</summary>
public static class CarRouletteSceneDemo
{
    public const string Name = "CarRouletteDemo";

    public static void Build(Scene scene)
    {
        CarRouletteScene.Build(scene);
        var manager = scene.RootObjects.First(o => o.Name == "Manager");
        var cr = manager.GetComponent<CarRouletteManager>()!;
        // A still picture of a round: no server behind it.
        manager.SetActive(false);
        int[] totals = [420, 180, 960, 75, 530, 260, 1310, 90];
        for (var i = 0; i < totals.Length; i++) cr.m_colidertext[i].Text = totals[i].ToString(CultureInfo.InvariantCulture);
        cr.playerTotals[2].Text = "50";
        cr.playerTotals[6].Text = "10";
        // The fixed seed repeats the choice of coins; the landing spots come from GameBetUtil,
        // which is not given this generator.
        var rng = new Random(11);
        for (var area = 0; area < 8; area++)
        {
            var box = cr.m_ColliderList[area];
            // Integer division adds a coin per full 200 staked: 75 gives 2 coins, 1310 gives 2 + 6
            // = 8.
            for (var n = 0; n < 2 + totals[area] / 200; n++)
            {
                var coin = SceneObject.Instantiate(cr.coins[rng.Next(cr.coins.Count)], box.Object);
                coin.SetActive(true);
                coin.Transform.LocalPosition = GameBetUtil.GetRandomPositionInCollider(box);
                coin.Transform.LocalScale = CarRouletteManager.TableConfig.TargetScale;
            }
        }
        cr.Highlited[2].SetActive(true);
        cr.highlights[2]!.SetActive(true);
        var car = cr.car!.Object;
        car.SetActive(true);
        car.Transform.LocalPosition = CarRouletteScene.Waypoints[3];
        int[] past = [3, 7, 1, 1, 5, 8, 2, 4, 6, 3];
        for (var i = 0; i < past.Length; i++) cr.lastwinningdata[i].GetComponent<Image>()!.Sprite = cr.carroulette_Listsprites[past[i] - 1];
        cr.timertext!.Text = "0";
        // The label's parent is the timer panel, which Header leaves inactive.
        cr.timertext.Object.Parent!.SetActive(true);
        cr.UserNameText!.Text = "Asha Verma";
        cr.UserWalletText!.Text = "1065.50";
        string[] names = ["Rohit", "Priya", "Kiran", "Meera", "Arjun", "Dev"];
        // Each seat needs an entry in names, so more than six seats would run past its end.
        for (var i = 0; i < cr.m_Bots.Count; i++)
        {
            cr.m_Bots[i].UserCome?.SetActive(true);
            cr.m_Bots[i].NoUser?.SetActive(false);
            cr.m_Bots[i].BotName!.Text = names[i];
            cr.m_Bots[i].BotCoin!.Text = (1200 + i * 735).ToString("0.00", CultureInfo.InvariantCulture);
        }
        cr.btns[2].Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
    }
}
