/*
 * Composes a fixed picture from shapes, text and one embedded image, with no input and no
 * animation. Build sets up the camera, then the table, hand and chip stacks in world units, and
 * last a canvas whose sizes and positions are in far larger screen units. Shape and Label create
 * each piece as a child object, and overlap is settled by the sorting order passed to them, so new
 * pieces need an order that fits their neighbours.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;

namespace Vantora.Foundation;

/// <summary>
/// A still scene that shows the drawing kit at work: shapes, a decoded picture and text, in the world and on a
/// screen canvas. Used to check rendering on a new machine (`--scene Demo --screenshot demo.png`).
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera");
        camera.AddComponent<Camera>().Background = Palette.Night;
        Table();
        Cards();
        Chips();
        Header();
    }

    static void Table()
    {
        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(0, -0.25f, 0);
        // Each layer's radius shrinks by the same amount as its inset, which keeps the borders
        // evenly wide round the corners: Felt is 0.3 smaller than Rim on each side (15.2 to 14.6)
        // and its radius drops from 3.3 to 3.0; Inner Line is 0.7 smaller again, 3.0 to 2.3.
        Shape(table, "Rim", ShapeKind.RoundedRectangle, new Vector2(15.2f, 6.8f), Palette.Wood, -3, radius: 3.3f);
        Shape(table, "Felt", ShapeKind.RoundedRectangle, new Vector2(14.6f, 6.2f), Palette.Felt, -2, radius: 3.0f);
        Shape(table, "Inner Line", ShapeKind.RoundedRectangle, new Vector2(13.2f, 4.8f), Palette.FeltLight, -1, radius: 2.3f);
        Shape(table, "Inner Felt", ShapeKind.RoundedRectangle, new Vector2(13.0f, 4.6f), Palette.Felt, -1, radius: 2.2f);
        var pile = Shape(table, "Discard_Area", ShapeKind.RoundedRectangle, new Vector2(1.3f, 1.8f), Palette.FeltLight, 0, radius: 0.12f);
        pile.Transform.LocalPosition = new Vector3(-4.6f, 0.9f, 0);
        var mark = Shape(table, "Table Mark", ShapeKind.Polygon, Vector2.One, Palette.FeltLight, 0);
        mark.GetComponent<ShapeRenderer>()!.Points = [new(0, 0.55f), new(0.35f, 0), new(0, -0.55f), new(-0.35f, 0)];
        mark.Transform.LocalPosition = new Vector3(0, 1.0f, 0);
    }

    static void Cards()
    {
        string[] ranks = ["A", "K", "Q", "J", "10"];
        string[] suits = ["\u2665", "\u2660", "\u2666", "\u2663", "\u2665"];
        var hand = new SceneObject("Hand");
        hand.Transform.Position = new Vector3(0, -1.4f, 0);
        for (var i = 0; i < ranks.Length; i++)
        {
            var card = new SceneObject($"Card {ranks[i]}", hand);
            // The 2 is the middle index of five cards, so a different number of ranks needs a new
            // centre. Card 0 gets 14 degrees, x -1.8 and y -0.24; card 2 stays upright at the
            // origin; card 4 mirrors card 0.
            var angle = (i - 2) * -7f;
            card.Transform.LocalPosition = new Vector3((i - 2) * 0.9f, -MathF.Abs(i - 2) * 0.12f, 0);
            card.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
            var red = suits[i] is "\u2665" or "\u2666";
            var ink = red ? Palette.CardRed : Palette.CardBlack;
            // Each card takes a block of four orders: shadow, face, then both texts. Cards are 1.3
            // wide but only 0.9 apart, so they overlap, and card 1's shadow at 4 must lie above
            // card 0's texts at 2.
            var shadow = Shape(card, "Shadow", ShapeKind.RoundedRectangle, new Vector2(1.3f, 1.82f), Palette.Shadow, i * 4, radius: 0.12f);
            shadow.Transform.LocalPosition = new Vector3(0.06f, -0.08f, 0);
            Shape(card, "Face", ShapeKind.RoundedRectangle, new Vector2(1.3f, 1.82f), Palette.CardFace, i * 4 + 1, radius: 0.12f);
            var corner = Label(card, "Rank", ranks[i] + "\n" + suits[i], 0.3f, ink, i * 4 + 2);
            corner.Alignment = HorizontalAlignment.Center;
            corner.Object.Transform.LocalPosition = new Vector3(-0.45f, 0.55f, 0);
            Label(card, "Suit", suits[i], 0.8f, ink, i * 4 + 2).Object.Transform.LocalPosition = new Vector3(0.08f, -0.2f, 0);
        }
    }

    static void Chips()
    {
        Color[] colours = [Palette.ChipRed, Palette.ChipBlue, Palette.ChipGreen];
        string[] values = ["10", "50", "100"];
        for (var c = 0; c < colours.Length; c++)
        {
            var stack = new SceneObject($"Chip {values[c]}");
            stack.Transform.Position = new Vector3(3.6f + c * 1.05f, 0.6f, 0);
            // Stacks hold 3, 2 and 1 chips, so a fourth colour would get an empty stack. The top
            // chip has k equal to 2 - c, and it alone carries the value.
            for (var k = 0; k < 3 - c; k++)
            {
                var chip = new SceneObject("Chip", stack);
                chip.Transform.LocalPosition = new Vector3(0, k * 0.12f, 0);
                // Three orders per chip put each one wholly above the chip below. The range 10 to
                // 18 also falls within the cards' 0 to 18, which does not matter only because the
                // stacks stand to the right of the hand.
                Shape(chip, "Body", ShapeKind.Circle, new Vector2(0.9f, 0.9f), colours[c], 10 + k * 3);
                var ring = Shape(chip, "Ring", ShapeKind.Ring, new Vector2(0.7f, 0.7f), Palette.Text, 11 + k * 3);
                ring.GetComponent<ShapeRenderer>()!.Thickness = 0.08f;
                if (k == 2 - c) Label(chip, "Value", values[c], 0.24f, Palette.Text, 12 + k * 3);
            }
        }
    }

    static void Header()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var title = Label(canvasObject, "Title", "Vantora", 56f, Palette.Text, 1);
        // Canvas positions count from the centre with y upwards, so on a 720 high picture y 300 is
        // 60 below the top edge.
        title.Object.Transform.LocalPosition = new Vector3(36, 300, 0);
        title.OutlineColor = Palette.Night;
        title.OutlineWidth = 2f;

        var emblem = new SceneObject("Emblem", canvasObject);
        emblem.Transform.LocalPosition = new Vector3(-110, 300, 0);
        var sprite = emblem.AddComponent<SpriteRenderer>();
        // Null when the picture is not embedded under this name.
        sprite.Sprite = AppAssets.Sprite("emblem.png", pixelsPerUnit: 1f);
        sprite.Size = new Vector2(64, 64);

        var subtitle = Label(canvasObject, "Subtitle", "Rummy  \u2022  Teen Patti  \u2022  Roulette  \u2022  Aviator", 22f, Palette.TextMuted, 1);
        subtitle.Object.Transform.LocalPosition = new Vector3(0, 254, 0);
        var divider = Shape(canvasObject, "Divider", ShapeKind.Line, Vector2.One, Palette.Gold, 1);
        var line = divider.GetComponent<ShapeRenderer>()!;
        line.Points = [new(-220, 232), new(220, 232)];
        line.Thickness = 2f;

        // A radius of 28 is half the height of 56, which makes the ends full half circles. This is
        // only a drawn shape with a text child; nothing here handles a click.
        var button = Shape(canvasObject, "PLAY NOW", ShapeKind.RoundedRectangle, new Vector2(240, 56), Palette.Gold, 2, radius: 28f);
        button.Transform.LocalPosition = new Vector3(0, -292, 0);
        Label(button, "Label", "PLAY NOW", 26f, Palette.Night, 3);

        var note = Label(canvasObject, "Note", "Every outcome is decided by the platform's servers.", 18f, Palette.TextMuted, 1);
        note.Object.Transform.LocalPosition = new Vector3(0, -336, 0);
    }

    static SceneObject Shape(SceneObject parent, string name, ShapeKind kind, Vector2 size, Color colour, int order, float radius = 0f)
    {
        var o = new SceneObject(name, parent);
        var s = o.AddComponent<ShapeRenderer>();
        s.Kind = kind;
        s.Size = size;
        s.Color = colour;
        s.SortingOrder = order;
        s.CornerRadius = radius;
        return o;
    }

    /// <summary>
    /// Returns the label rather than its object, unlike Shape, so callers can set alignment or
    /// outline directly and reach the position through Object.
    /// </summary>
    static TextLabel Label(SceneObject parent, string name, string text, float size, Color colour, int order)
    {
        var o = new SceneObject(name, parent);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.SortingOrder = order;
        return label;
    }
}
