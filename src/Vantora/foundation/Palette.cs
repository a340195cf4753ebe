/*
 * Holds the shared colours as read-only values, parsed from hex text once when the class is
 * initialised. The scenes refer to them by name, so changing a value recolours each place that
 * uses it; Gold, for instance, is also the panel colour SpaceCheckScene publishes for its picture
 * check.
 */
using Vantora.Engine.Drawing;

namespace Vantora.Foundation;

/// <summary>The app's few colours, so that every screen and table reads as one product.</summary>
public static class Palette
{
    public static readonly Color Night = Color.Hex("#0E1320");
    public static readonly Color Panel = Color.Hex("#1A2236");
    public static readonly Color PanelEdge = Color.Hex("#2C3A5C");
    public static readonly Color Felt = Color.Hex("#17603F");
    public static readonly Color FeltLight = Color.Hex("#1F7A50");
    public static readonly Color Wood = Color.Hex("#4A2E17");
    public static readonly Color Gold = Color.Hex("#F2B632");
    public static readonly Color GoldDark = Color.Hex("#B9801A");
    public static readonly Color Text = Color.Hex("#F4F6FB");
    public static readonly Color TextMuted = Color.Hex("#A8B3CF");
    public static readonly Color CardFace = Color.Hex("#FBFBF8");
    public static readonly Color CardRed = Color.Hex("#C8202F");
    public static readonly Color CardBlack = Color.Hex("#1C1C24");
    public static readonly Color ChipRed = Color.Hex("#D33A3A");
    public static readonly Color ChipBlue = Color.Hex("#2F6FD6");
    public static readonly Color ChipGreen = Color.Hex("#2E9E5B");
    /// <summary>Faces on the court cards.</summary>
    public static readonly Color Skin = Color.Hex("#F1C7A1");
    /// <summary>
    /// The one colour here with eight digits: the last pair is the opacity, 0x66 or 102 of 255, so
    /// 40% black lets the table show through.
    /// </summary>
    public static readonly Color Shadow = Color.Hex("#00000066");
}
