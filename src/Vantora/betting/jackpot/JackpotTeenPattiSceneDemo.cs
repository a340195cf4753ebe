/*
 * Builds the normal table through JackpotTeenPattiScene, then switches the manager off and writes
 * a made-up round straight into the objects it holds. The manager's lists are indexed directly, so
 * the arrays here must not be longer than the lists the scene filled. The cards are turned by
 * Reveal, a small component on an object of its own.
 */
using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Betting.Jackpot;

/// <summary>The jackpot table mid-reveal without a server, for screenshots: a pair up, "PAIR" lit, bets on the areas.</summary>
public static class JackpotTeenPattiSceneDemo
{
    public const string Name = "JackpotTeenPattiDemo";

    public static void Build(Scene scene)
    {
        JackpotTeenPattiScene.Build(scene);
        var manager = scene.RootObjects.First(o => o.Name == "Manager");
        var jp = manager.GetComponent<JPTSocketManager>()!;
        // A still picture of a round: no server behind it.
        manager.SetActive(false);
        string[] totals = ["4310", "1870", "620", "390", "70", "110"];
        string[] own = ["0", "50", "0", "10", "0", "0"];
        for (var i = 0; i < totals.Length; i++)
        {
            jp.m_colidertext[i].Text = totals[i];
            jp.playerTotals[i].Text = own[i];
        }
        // Ten entries for the strip's ten cells, newest first.
        string[] past = ["PAIR", "HIGH", "HIGH", "COLOR", "HIGH", "PAIR", "HIGH", "SEQ", "HIGH", "HIGH"];
        for (var i = 0; i < past.Length; i++) jp.lastwinningimagestoshow[i].Find("Text")!.GetComponent<TextLabel>()!.Text = past[i];
        jp.highlights[1]!.SetActive(true);
        jp.timertext!.Text = "0";
        if (jp.UserNameText is not null) jp.UserNameText.Text = "Asha Verma";
        if (jp.UserWalletText is not null) jp.UserWalletText.Text = "1065.50";
        // Chip 1, the 50, is enlarged and its ring started by hand, since SelectChip is not
        // called.
        jp.btns[1].Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        jp.particleSystems[1].Play();
        // Reveal gets a new object because the manager is inactive; it shares the manager's list
        // of card transforms.
        new SceneObject("DemoReveal").AddComponent<Reveal>().Slots = jp.cardsRotateList;
    }

    /// <summary>Turns the house's three cards up once the scene runs.</summary>
    sealed class Reveal : Component
    {
        public List<Transform> Slots = new();

        protected override void Start() => StartRoutine(Run());

        IEnumerator Run()
        {
            // Cards pair with slots from the left, and the loop stops at the shorter list. The -2
            // passed on is the face-up x scale.
            string[] cards = ["RP7", "BL7", "RSK"];
            for (var i = 0; i < Slots.Count && i < cards.Length; i++)
                StartRoutine(CardUtil.AnimateFlipCard(Slots[i], Slots[i].Object.GetComponent<Image>(), CardFaces.Face(cards[i]), 0.3f, -2f, 180f));
            // The flips run together as routines of their own, so Run ends without waiting for
            // them.
            yield break;
        }
    }
}
