/*
 * Dresses the animal roulette scene with fixed sample values. Build lets AnimalRouletteScene lay
 * out the objects, switches the manager's object off, then writes straight into the labels, coins,
 * cells and seats held in the AnimalRoulletManager's lists. The scene has to be built first, since
 * everything later is reached through that component.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Betting.Animal;

/// <summary>The animal table mid-reveal without a server, for screenshots: bets on the areas, the light on cell 13, the lion lit.</summary>
public static class AnimalRouletteSceneDemo
{
    public const string Name = "AnimalRouletteDemo";

    public static void Build(Scene scene)
    {
        AnimalRouletteScene.Build(scene);
        var manager = scene.RootObjects.First(o => o.Name == "Manager");
        var ar = manager.GetComponent<AnimalRoulletManager>()!;
        // A still picture of a round: no server behind it.
        manager.SetActive(false);
        // Indexed by collider entry, so slot 0 is only padding and areas run from 1 to 8.
        int[] totals = [0, 340, 120, 560, 80, 910, 230, 60, 1450];
        for (var i = 1; i < totals.Length; i++) ar.m_colidertext[i].Text = totals[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        ar.playerTotals[8].Text = "50";
        ar.playerTotals[3].Text = "10";
        // The fixed seed repeats the choice of coins on each run; the positions do not draw on
        // this generator.
        var rng = new Random(7);
        for (var area = 1; area <= 8; area++)
        {
            var box = ar.m_ColliderList[area];
            // Two coins plus one per full 250 staked: 80 gives 2, 560 gives 4, 1450 gives 7.
            for (var n = 0; n < 2 + totals[area] / 250; n++)
            {
                var coin = SceneObject.Instantiate(ar.coins[rng.Next(ar.coins.Count)], box.Object);
                coin.SetActive(true);
                coin.Transform.LocalPosition = GameBetUtil.GetRandomPositionInCollider(box);
                coin.Transform.LocalScale = GameBetUtil.DefaultTargetScale;
            }
        }
        ar.gameObjects[12].SetActive(true);
        ar.highlights[5]!.SetActive(true);
        int[] past = [5, 8, 2, 2, 6, 1, 4, 8, 3, 7];
        // Winners count from 1 and sprites from 0, so a past 5 shows sprite 4.
        for (var i = 0; i < past.Length; i++) ar.lastwinningdata[i].GetComponent<Image>()!.Sprite = ar.gameroulette_Listsprites[past[i] - 1];
        ar.timertext!.Text = "0";
        ar.UserNameText!.Text = "Asha Verma";
        ar.UserWalletText!.Text = "1065.50";
        string[] names = ["Rohit", "Priya", "Kiran", "Meera", "Arjun", "Dev"];
        for (var i = 0; i < ar.m_Bots.Count; i++)
        {
            ar.m_Bots[i].UserCome?.SetActive(true);
            ar.m_Bots[i].NoUser?.SetActive(false);
            // Six names are given, so the scene may hold at most six bot seats.
            ar.m_Bots[i].BotName!.Text = names[i];
            ar.m_Bots[i].BotCoin!.Text = (1200 + i * 735).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        }
        ar.btns[0].Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
    }
}
