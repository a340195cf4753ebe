using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Tables.TeenPatti;

/// <summary>One seat of the table as the scene builder made it: what the controller shows on it.</summary>
public sealed class TeenPattiSeat : Component
{
    public SceneObject? content;
    public TextLabel? nameText;
    public TextLabel? walletText;
    public Image? avatar;
    public readonly List<Image> cards = new();
    /// <summary>The darkened card backs of a packed player.</summary>
    public SceneObject? packedLook;
    public SceneObject? blindMarker;
    public SceneObject? seenMarker;
    public SceneObject? waitingMarker;
    /// <summary>Where the action label sits while it shows, and the label itself.</summary>
    public SceneObject? labelSlot;
    public Image? actionLabel;
    public TextLabel? actionText;
    /// <summary>The seat's "win" state.</summary>
    public StateAnimator? win;
    public Rummy.ChaalSlider? turn;

    public bool Occupied { get; set; }

    public void ShowFaces(IReadOnlyList<string?> codes)
    {
        for (var i = 0; i < cards.Count && i < codes.Count; i++) ShowFace(i, codes[i]);
    }

    public void ShowFace(int index, string? code)
    {
        if (index < 0 || index >= cards.Count) return;
        var card = cards[index];
        card.Object.SetActive(true);
        card.Sprite = Rummy.CardArt.IsKnown(code) ? Rummy.CardArt.Face(code) : Rummy.CardArt.Back;
        card.Object.Name = "Card" + index + (Rummy.CardArt.IsKnown(code) ? ":" + code : "");
    }

    public void ShowBacks(bool shown)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            cards[i].Sprite = Rummy.CardArt.Back;
            cards[i].Object.Name = "Card" + i;
            cards[i].Object.SetActive(shown);
        }
    }
}
