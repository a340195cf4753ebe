using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tests.Support;

namespace Vantora.Tests.Platform.Lobby;

[Collection("Runtime")]
public sealed class LobbyHeaderTests : LobbyTestBase
{
    /// <summary>Balances from the shortest to the longest the platform holds, and one longer than any it sends.</summary>
    static readonly string[] Amounts =
        ["0.00", "5.00", "125.50", "1000.00", "25000.00", "100000.00", "1234567.89", "9999999.99", "-9999999.99", "123456789012.34"];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_balance_is_drawn_whole_in_its_own_box_clear_of_the_coin_and_the_buttons_at_every_width(int width, int height)
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        Host.Runtime.ScreenWidth = width;
        Host.Runtime.ScreenHeight = height;
        Host.Steps(2);
        var pill = Host.Drawn("WalletPill", DrawKind.Shape, step: true);
        foreach (var button in new[] { "WithdrawButton", "HistoryButton", "LogoutButton" })
            Assert.False(pill.Overlaps(Host.Drawn(button, DrawKind.Shape)), $"the balance's pill runs into {button}");
        var label = Host.Find("Wallet").GetComponent<TextLabel>()!;
        var designSize = label.FontSize;
        foreach (var amount in Amounts)
        {
            Preferences.SetString("wallet", amount);
            Lobby.SetUserProfileDetails();
            var text = Host.Drawn("Wallet", DrawKind.Text, step: true);
            var box = Host.RectOf(label.Object);
            var drawn = Assert.Single(Host.Renderer.LastFrame, c => c.ObjectName == "Wallet" && c.Kind == DrawKind.Text);

            // The header shows the stored text as it is, on one line, at a size that fits it.
            Assert.Equal(amount, drawn.Text);
            Assert.True(box.Holds(text), $"{amount}: the text {text} runs out of its box {box}");
            foreach (var neighbour in new[] { "Coin", "RefreshWallet", "AddCash" })
                Assert.False(box.Overlaps(Host.Drawn(neighbour, DrawKind.Shape)), $"{amount}: the box {box} overlaps {neighbour}");
            // Every balance the platform can hold stays near the design size; only a longer text is drawn much smaller.
            var longer = amount == Amounts[^1];
            Assert.True(longer ? label.FontSize < designSize : label.FontSize >= designSize * 0.85f, $"{amount}: size {label.FontSize}");
            if (amount.Length <= 6) Assert.Equal(designSize, label.FontSize);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Every_header_caption_keeps_clear_of_its_buttons_rounded_ends(int width, int height)
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        Host.Runtime.ScreenWidth = width;
        Host.Runtime.ScreenHeight = height;
        Host.Steps(2);
        Host.Drawn("MenuButton", DrawKind.Shape, step: true);
        foreach (var name in new[] { "MenuButton", "WithdrawButton", "HistoryButton", "LogoutButton" })
        {
            var button = Host.Find(name);
            var shape = Host.Drawn(name, DrawKind.Shape);
            var caption = Assert.Single(Host.Renderer.LastFrame, c => c.Kind == DrawKind.Text && c.ObjectName == "Text" &&
                DrawnBoxes.Of(c) is var box && shape.Holds(box));
            var text = DrawnBoxes.Of(caption);
            // A pixel or two either side reads as touching the edge; the ends are rounded, so a few more are needed.
            var room = MathF.Min(text.X - shape.X, shape.Right - text.Right);
            Assert.True(room >= shape.Height * 0.12f, $"{name}: {caption.Text} leaves {room:F1} px to the edge at {width} x {height}");
        }
    }

    [Fact]
    public void The_players_picture_is_drawn_as_its_round_middle_inside_a_round_ring()
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        var picture = Lobby.profilepic!.Sprite;
        Assert.NotNull(picture);
        Host.Drawn("Avatar", DrawKind.Sprite, step: true);
        var drawn = Assert.Single(Host.Renderer.LastFrame, c => c.ObjectName == "Avatar" && c.Kind == DrawKind.Sprite);
        var image = drawn.Texture!.Image;
        // The picture is square and opaque at its corners; only its middle, inside the ring, is drawn.
        Assert.Equal(255, (int)MathF.Round(picture!.Texture.Image.GetPixel(0, 0).A * 255));
        Assert.Equal(0f, image.GetPixel(0, 0).A);
        Assert.Equal(0f, image.GetPixel(image.Width - 1, image.Height - 1).A);
        Assert.Equal(1f, image.GetPixel(image.Width / 2, image.Height / 2).A);
        // The disc's colour is for the empty slot only: the picture keeps its own colours.
        Assert.Equal(Color.White, drawn.Color);
        var ring = Assert.Single(Host.Renderer.LastFrame, c => c.ObjectName == "AvatarRing");
        Assert.Equal(ring.Size.X / 2f, ring.CornerRadius, 2);
        Assert.True(Host.Drawn("AvatarRing").Holds(DrawnBoxes.Of(drawn)));
    }
}
