/*
 * Draws each sample frame twice with the same renderer, first whole and then with the covered
 * parts left out, and compares the two images pixel by pixel. The frames use fractional positions,
 * scaled pictures, translucent layers and round corners, where a cut could easily shift an edge or
 * a texel. A frame in which nothing was cut counts as a fault too, since equal images would then
 * prove nothing. Faults are collected over all frames and reported together.
 */
using System.Numerics;
using FontStashSharp;
using Vantora.Engine.Drawing;
using Vantora.Engine.MonoGame;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vantora.Tests.Desktop;

/// <summary>
/// What lies partly under an opaque panel is drawn only where it shows: the frame must come out pixel for pixel as
/// if everything were drawn whole.
/// </summary>
public sealed class CoverCutTests
{
    const int Width = 320, Height = 200;

    /// <summary>
    /// Static fields are set in the order they are written, so the textures must stay above Card
    /// and Frames, which are built from them through Box.
    /// </summary>
    static readonly Texture Gradient = MakeGradient(37, 23);
    static readonly Texture Rounded = MakeGradient(41, 27, corner: 7);

    /// <summary>
    /// A picture whose every texel differs, so a cut one texel off shows; its corners clear (and one texel inside
    /// them half clear) when <paramref name="corner"/> is set.
    /// </summary>
    static Texture MakeGradient(int w, int h, int corner = 0)
    {
        // Four bytes a pixel, row by row: red, green, blue, alpha.
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                // Red rises from 0 to 255 across the picture and green does so downwards. Both
                // sides must be at least 2 long, or the division is by zero.
                pixels[i] = (byte)(x * 255 / (w - 1));
                pixels[i + 1] = (byte)(y * 255 / (h - 1));
                pixels[i + 2] = (byte)((x * 7 + y * 13) % 256);
                // How far the texel reaches into a corner's zone, and 0 between the zones. With a
                // width of 41 and a corner of 7, x = 0 and x = 40 give 7, while 7 to 33 give 0.
                var dx = Math.Max(0, Math.Max(corner - x, x - (w - 1 - corner)));
                var dy = Math.Max(0, Math.Max(corner - y, y - (h - 1 - corner)));
                // A difference of squares, not a distance. With a corner of 7, texel (0, 0) gives
                // 49 + 49 - 49 = 49 and is clear, (1, 4) gives 36 + 9 - 49 = -4 and is half clear,
                // and (3, 2) gives 16 + 25 - 49 = -8 and is opaque.
                var outside = dx * dx + dy * dy - corner * corner;
                pixels[i + 3] = corner == 0 || outside < -corner ? (byte)255 : outside < 0 ? (byte)128 : (byte)0;
            }
        return new Texture(new ImageData(w, h, pixels), "gradient");
    }

    static DrawCommand Box(DrawKind kind, Vector2 at, Vector2 size, Color colour, ShapeKind shape = ShapeKind.Rectangle, float radius = 0f,
        Texture? picture = null) => new()
    {
        Kind = kind, Position = at, Scale = Vector2.One, Size = size, Color = colour, Shape = shape, CornerRadius = radius,
        Texture = kind == DrawKind.Sprite ? picture ?? Gradient : null,
    };

    /// <summary>
    /// The cover shared by most frames. Its colour has no alpha digits and is opaque; its edges
    /// fall between pixels, and its round corners let what lies beneath show.
    /// </summary>
    static readonly DrawCommand Card = Box(DrawKind.Shape, new Vector2(60.3f, 40.6f), new Vector2(200, 120), Color.Hex("#203040"), ShapeKind.RoundedRectangle, 12f);

    /// <summary>
    /// Commands are listed from back to front, so a cover must come after what it hides.
    /// </summary>
    static readonly (string Name, DrawCommand[] Frame)[] Frames =
    [
        ("a magnified picture, the card inside it", [Box(DrawKind.Sprite, new Vector2(20.5f, 10.25f), new Vector2(280, 180), Color.White), Card]),
        ("a dimming layer over the whole screen", [Box(DrawKind.Shape, Vector2.Zero, new Vector2(Width, Height), new Color(0, 0, 0, 0.6f)), Card]),
        ("a large rounded panel reaching past one side", [Box(DrawKind.Shape, new Vector2(30.7f, 50.2f), new Vector2(270, 140), Color.Hex("#8A5A2BC0"), ShapeKind.RoundedRectangle, 50f), Card]),
        ("a picture under two covers", [Box(DrawKind.Sprite, new Vector2(5f, 5f), new Vector2(310, 190), Color.White),
            Box(DrawKind.Shape, new Vector2(0, 0), new Vector2(Width, 30.4f), Color.Hex("#102030")), Card]),
        ("a shrunk picture cut between texels", [Box(DrawKind.Sprite, new Vector2(100.1f, 60.9f), new Vector2(30, 20), Color.White),
            Box(DrawKind.Shape, new Vector2(110.6f, 0), new Vector2(40, Height), Color.Hex("#405060"))]),
        // The picture is the cover: its opaque middle hides the rim under it, its round corners do not.
        ("a rim under a picture with round corners", [Box(DrawKind.Shape, new Vector2(10.4f, 8.8f), new Vector2(300, 184), Color.Hex("#6B4423"), ShapeKind.RoundedRectangle, 40f),
            Box(DrawKind.Sprite, new Vector2(22.3f, 20.6f), new Vector2(276, 160), Color.White, picture: Rounded)]),
    ];

    // One device for every case: a process makes its graphics device once.
    [Fact]
    public void Leaving_out_the_covered_parts_changes_no_pixel()
    {
        using var device = new OffscreenDevice(Width, Height);
        using var target = device.CreateTarget(Width, Height);
        using var fonts = new FontSystem();
        fonts.AddFont(File.ReadAllBytes(FontLocator.Locate().Regular));
        using var renderer = new MonoGameRenderer(device.GraphicsDevice, fonts);

        // Both passes use the same target, size and clear colour, so the cut is the only
        // difference between them. The target is released before its pixels are read back.
        XnaColor[] Draw(DrawCommand[] frame, bool cut)
        {
            renderer.ClipUnderCovers = cut;
            device.GraphicsDevice.SetRenderTarget(target);
            renderer.BeginFrame(Width, Height, Color.Hex("#10141C"));
            foreach (var c in frame) renderer.Draw(c);
            renderer.EndFrame();
            device.GraphicsDevice.SetRenderTarget(null);
            return device.ReadPixels(target);
        }

        var faults = new List<string>();
        foreach (var (name, frame) in Frames)
        {
            var whole = Draw(frame, cut: false);
            var cut = Draw(frame, cut: true);
            // The count is read straight after the cut pass, so that pass has to be the second of
            // the two.
            if (renderer.FrameCutCount == 0) faults.Add($"{name}: nothing was cut");
            // Pixels lie row by row, so index 650 at a width of 320 is the point (10, 2).
            var differing = Enumerable.Range(0, whole.Length).Where(i => whole[i] != cut[i]).ToArray();
            if (differing.Length > 0)
                faults.Add($"{name}: {differing.Length} pixels differ, the first at ({differing[0] % Width}, {differing[0] / Width})");
        }
        Assert.Empty(faults);
    }
}
