using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Tables.Poker;

/// <summary>One seat of the table: its occupied and empty looks and the parts the status fills.</summary>
public sealed class PokerSeat
{
    public SceneObject? root, occupied, empty, winner;
    public TextLabel? name, wallet, bet;
    public Image? avatar;
    public PokerChaalSlider? chaalSlider;
    /// <summary>The picture address shown, so that a status repeating it downloads nothing.</summary>
    public string? pictureUrl;

    public void ShowOccupied(bool on)
    {
        occupied?.SetActive(on);
        empty?.SetActive(!on);
    }
}
