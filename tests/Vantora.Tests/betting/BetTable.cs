/*
 * Builds a small betting scene in code so that the chip and coin helpers can be tested without a
 * real table. The constructor lays out everything under one canvas, and the lists hand the parts
 * to the helpers. Select puts the table into a chosen state, UpdateChips runs the helper's chip
 * pass over it, and Usable reads back the result. Selected, CurrentParticle and BetAmount carry
 * the state from one pass to the next.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Betting;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Tests.Betting;

/// <summary>
/// A bet table as the helpers expect it: chip buttons named by value with their templates and highlights, bet
/// areas (canvas rectangles with a box collider) with total labels, a player seat and bot seats. The chip
/// callbacks are the ones a table gives.
/// </summary>
public sealed class BetTable
{
    public readonly SceneObject Canvas;
    /// <summary>
    /// Buttons, Effects and Coins run in parallel: entry i of each belongs to the i-th value given
    /// to the constructor.
    /// </summary>
    public readonly List<Button> Buttons = new();
    public readonly List<ParticleEffect> Effects = new();
    public readonly List<SceneObject> Coins = new();
    public readonly List<BoxCollider> Areas = new();
    public readonly List<TextLabel> Totals = new();
    public readonly List<SceneObject> Profiles = new();
    public readonly List<SceneObject> DummyObjects = new();
    public readonly SceneObject UserProfile;
    public readonly SceneObject PlayerCoinPoint;
    public readonly SceneObject Crowd;
    public readonly SceneObject Gather;

    /// <summary>
    /// Selected, CurrentParticle and BetAmount are fields, not properties, because the chip pass
    /// takes them by ref.
    /// </summary>
    public SceneObject? Selected;
    public ParticleEffect? CurrentParticle;
    public string BetAmount = "10";
    /// <summary>
    /// The index last reported by the chip pass, zero until then.
    /// </summary>
    public int Num;

    public BetTable(params int[] chips)
    {
        Canvas = Ui.Canvas("Canvas");
        var row = Ui.Panel(Canvas, "Chips", new Vector2(800, 100), Palette.Panel);
        Ui.Rect(row).At(new Vector2(0.5f, 0f), new Vector2(800, 100), new Vector2(0, 60));
        for (var i = 0; i < chips.Length; i++)
        {
            // The value becomes the button's name, and Chip finds it by the same invariant text.
            var value = chips[i].ToString(CultureInfo.InvariantCulture);
            var chip = Ui.Panel(row, value, new Vector2(80, 80), Palette.ChipRed, 40f);
            // Centres lie 100 apart from x = 60, so chips 80 wide leave gaps of 20. The eighth
            // ends at 760 + 40 = 800, the row's full width.
            Ui.Rect(chip).At(new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(60 + i * 100, 0));
            Buttons.Add(chip.AddComponent<Button>());
            Effects.Add(chip.AddComponent<ParticleEffect>());
            var coin = new SceneObject("Coin" + value, Canvas);
            coin.AddComponent<ShapeRenderer>().Kind = ShapeKind.Circle;
            // The coin is a template and stays inactive, so it is not shown as a coin on the
            // table.
            coin.SetActive(false);
            Coins.Add(coin);
        }
        for (var i = 0; i < 3; i++)
        {
            var area = Ui.Panel(Canvas, "Area" + i, new Vector2(300, 200), Palette.Panel);
            // The centres are at x = -340, 0 and 340, which leaves 40 between areas 300 wide.
            Ui.Rect(area).At(new Vector2(0.5f), new Vector2(300, 200), new Vector2(-340 + i * 340, 40));
            var box = area.AddComponent<BoxCollider>();
            // The collider has the rectangle's own size, so what can be hit matches what is drawn.
            box.Size = new Vector3(300, 200, 0);
            Areas.Add(box);
            Totals.Add(Ui.Label(area, "Total", "0", 24f, Palette.Text));
        }
        UserProfile = new SceneObject("Player", Canvas);
        UserProfile.Transform.LocalPosition = new Vector3(-500, -250, 0);
        // The coin point is the third child of Inner, two levels below the seat. Keep this nesting
        // and order, as the seat is shaped to what the helpers expect.
        var frame = new SceneObject("Frame", UserProfile);
        var inner = new SceneObject("Inner", frame);
        new SceneObject("Avatar", inner);
        new SceneObject("Name", inner);
        PlayerCoinPoint = new SceneObject("CoinPoint", inner);
        for (var i = 0; i < 2; i++)
        {
            // A bot seat is flatter than the player's: its coin point is a direct child, second
            // after the picture.
            var seat = new SceneObject("Bot" + i, Canvas);
            seat.Transform.LocalPosition = new Vector3(500, 200 - i * 200, 0);
            new SceneObject("Picture", seat);
            new SceneObject("BotCoinPoint", seat);
            Profiles.Add(seat);
        }
        Crowd = new SceneObject("Crowd", Canvas);
        Crowd.Transform.LocalPosition = new Vector3(0, 300, 0);
        Gather = new SceneObject("Gather", Canvas);
        Gather.Transform.LocalPosition = new Vector3(0, 250, 0);
    }

    /// <summary>
    /// Single throws when no chip or more than one has the value, so a table needs distinct chip
    /// values.
    /// </summary>
    public Button Chip(int value) => Buttons.Single(b => b.Object.Name == value.ToString(CultureInfo.InvariantCulture));

    public void Select(int value)
    {
        // Sets the state directly, without the callbacks, so the chip's scale stays as it was.
        Selected = Chip(value).Object;
        BetAmount = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The chip pass as a table runs it with its stored wallet.</summary>
    public void UpdateChips(string? wallet, bool started = true, bool effects = true) =>
        GameBetUtil.UpdateButtonInteractability(wallet, Buttons, effects ? Effects : null, ref Selected, ref CurrentParticle, started,
            value => BetAmount = value.ToString(CultureInfo.InvariantCulture),
            chip =>
            {
                // Every chip goes back to normal size first, so only the newly chosen one stands
                // out at 1.2.
                foreach (var b in Buttons) b.Transform.LocalScale = Vector3.One;
                chip.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
                // This writes the same field the pass holds by ref, so the helper sees the new
                // selection at once.
                Selected = chip;
            },
            index => Num = index, ref BetAmount);

    /// <summary>
    /// The names come in the constructor's order, not sorted by value.
    /// </summary>
    public string[] Usable() => Buttons.Where(b => b.Interactable).Select(b => b.Object.Name).ToArray();
}
