using System.Numerics;
using Vantora.Tables.Common;

namespace Vantora.Tables.TeenPatti;

/// <summary>The teen patti table's use of the shared deal: three cards a seat, and the blind markers once all are out.</summary>
public static class TeenPattiDeal
{
    /// <summary>Deals the cards of the given seats (three each) from the dealer's place, then runs <paramref name="done"/>.</summary>
    public static void Play(this PattiAnimScript deal, IReadOnlyList<TeenPattiSeat> seats, Action? done)
    {
        deal.cards.Clear();
        var origin = deal.Object.Transform.Position;
        foreach (var seat in seats)
            foreach (var card in seat.cards)
            {
                var end = new CardPose(card.Object.Transform.Position, Vector3.Zero, card.Object.Transform.LocalScale);
                deal.cards.Add((card.Object, new CardPose(origin, new Vector3(0, 0, 90), end.Scale * 0.4f), end));
            }
        deal.dealt = done;
        deal.Restart();
    }

    /// <summary>When the last card is out, every other player's seat shows its blind marker.</summary>
    public static void ShowBlindMarkers()
    {
        if (TeenPattiSocketManager.OnTable() is not { } manager) return;
        for (var i = 1; i < manager.seats.Count; i++)
            if (manager.seats[i].Occupied) manager.seats[i].blindMarker?.SetActive(true);
    }
}
