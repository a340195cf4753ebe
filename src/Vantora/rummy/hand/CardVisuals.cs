using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;

namespace Vantora.Rummy;

/// <summary>
/// Where the hand's card pictures come from. The table's card art sets these; without them a card is drawn as a
/// plain white card shape, which is all tests and bare scenes need.
/// </summary>
public static class CardVisuals
{
    public static Func<string, Sprite?> Face = _ => null;
    public static Func<Sprite?> Back = () => null;

    /// <summary>A card's size in world units.</summary>
    public static readonly Vector2 CardSize = new(1f, 1.41f);

    /// <summary>
    /// A deck template for one code: its picture, a full-card collider, the card component and the face-sprite holder.
    /// </summary>
    public static SceneObject MakeTemplate(string code, SceneObject? parent = null)
    {
        var o = new SceneObject(code, parent);
        var face = Face(code);
        if (face is not null)
        {
            var sprite = o.AddComponent<SpriteRenderer>();
            sprite.Sprite = face;
            sprite.Size = CardSize;
        }
        else
        {
            var shape = o.AddComponent<ShapeRenderer>();
            shape.Size = CardSize;
            shape.CornerRadius = 0.08f;
        }
        o.AddComponent<BoxCollider>().Size = new Vector3(CardSize, 0.2f);
        o.AddComponent<Card>();
        o.AddComponent<ActiveCard>().ogsprite = face;
        return o;
    }

    /// <summary>A template for every code of a double deck with its two printed jokers.</summary>
    public static List<SceneObject> MakeDeck(SceneObject parent)
    {
        var deck = new List<SceneObject>();
        string[] ranks = ["a", "2", "3", "4", "5", "6", "7", "8", "9", "10", "j", "q", "k"];
        foreach (var suit in Rules.CardCode.Suits)
            foreach (var rank in ranks) deck.Add(MakeTemplate(suit + rank, parent));
        deck.Add(MakeTemplate("jkr1", parent));
        deck.Add(MakeTemplate("jkr2", parent));
        return deck;
    }
}

/// <summary>Holds a card's face picture while the card lies face down.</summary>
public sealed class ActiveCard : Component
{
    public Sprite? ogsprite;
}
