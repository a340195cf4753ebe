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
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Sprite = face ?? PlainFace(code);
        sprite.Size = CardSize;
        o.AddComponent<BoxCollider>().Size = new Vector3(CardSize, 0.2f);
        o.AddComponent<Card>();
        o.AddComponent<ActiveCard>().ogsprite = sprite.Sprite;
        return o;
    }

    static readonly Dictionary<string, Sprite> PlainFaces = new();

    /// <summary>
    /// A white card with a grey rim, so overlapping cards stay apart, and a corner in its suit's colour.
    /// </summary>
    static Sprite PlainFace(string code)
    {
        var suit = code.Length >= 2 ? code[..2] : "";
        var corner = suit switch
        {
            "rp" or "rs" => Color.Hex("#C0392B"),
            "bl" or "bp" => Color.Hex("#1C1C1C"),
            _ => Color.Hex("#7D3C98"),
        };
        var key = corner.ToHex();
        if (PlainFaces.TryGetValue(key, out var cached)) return cached;
        const int w = 100, h = 141, rim = 3;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var c = x < rim || y < rim || x >= w - rim || y >= h - rim ? Color.Hex("#8A8F98")
                    : x < 40 && y < 40 && x >= 8 && y >= 8 ? corner
                    : Color.White;
                var i = (y * w + x) * 4;
                pixels[i] = (byte)(c.R * 255);
                pixels[i + 1] = (byte)(c.G * 255);
                pixels[i + 2] = (byte)(c.B * 255);
                pixels[i + 3] = 255;
            }
        var made = new Sprite(new Texture(new ImageData(w, h, pixels), "card-" + key), pixelsPerUnit: 100f, name: "card-" + key);
        PlainFaces[key] = made;
        return made;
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
