/*
 * Plays a player's way through the deposit screen on the headless app and saves a PNG at each
 * stop. Run creates the device, fonts and renderer once and calls Walk for each picture size; Walk
 * has its own app and render target and moves from panel to panel with clicks and typed text. Its
 * local function Shot lends the real renderer to the runtime for a single frame. The order
 * matters: a panel is closed before the next road is clicked, and the history comes last because
 * it shows what the earlier steps submitted.
 */
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.MonoGame;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Payments;

namespace Vantora.Bench;

/// <summary>
/// Pictures of the deposit screen and its roads, in landscape and portrait, drawn by the MonoGame renderer: the
/// screen with a chosen plan, the manual proof, USDT, crypto with its code, the agent's QR and the history.
/// </summary>
public static class DepositShots
{
    /// <summary>
    /// Answers an image request at once with the given file, so the walk can attach a screenshot
    /// without a dialog.
    /// </summary>
    sealed class FixedPicker(string path) : IGalleryPicker
    {
        public Task<GalleryResult> PickImageAsync(string title, string type) => Task.FromResult(new GalleryResult(true, path));
    }

    public static int Run(string[] args)
    {
        var folder = Path.GetFullPath(args.Length > 0 ? args[0] : "deposit-shots");
        Directory.CreateDirectory(folder);
        // One device per process: the portrait pass reuses it with a target of its own size.
        using var device = new OffscreenDevice(1280, 1280);
        using var fonts = new FontStashSharp.FontSystem();
        fonts.AddFont(File.ReadAllBytes(FontLocator.Locate().Regular));
        // Using declarations are released in reverse order, so the renderer goes before the fonts
        // and the device it was built on.
        using var renderer = new MonoGameRenderer(device.GraphicsDevice, fonts);
        foreach (var (w, h) in new[] { (1280, 720), (720, 1280) }) Walk(folder, device, fonts, renderer, w, h);
        return 0;
    }

    static void Walk(string folder, OffscreenDevice device, FontStashSharp.FontSystem fonts, MonoGameRenderer renderer, int width, int height)
    {
        using var target = device.CreateTarget(width, height);
        using var app = new AppDriver(width, height);
        var host = app.Host;
        // Measures text with the same font system the renderer draws with, so the layout fits the
        // letters in the picture.
        host.Runtime.TextMeasurer = new MonoGameTextMeasurer(fonts);
        var receipt = Path.Combine(Path.GetTempPath(), "vantora-receipt.png");
        File.WriteAllBytes(receipt, PngWriter.Encode(Receipt()));
        // Set before the walk reaches a screenshot button, and the receipt is already on disk by
        // then.
        ImageUtil.Picker = new FixedPicker(receipt);

        void Shot(string name)
        {
            // Lets animations and pending updates play out on the host's usual renderer; just the
            // one frame below is drawn for the picture.
            host.RunFor(0.6f);
            var runtime = host.Runtime;
            var previous = runtime.Renderer;
            runtime.Renderer = renderer;
            try
            {
                device.GraphicsDevice.SetRenderTarget(target);
                runtime.BeginFrame(1.0 / 60.0);
                runtime.Update();
                runtime.Draw();
                runtime.EndFrame();
                // The target is taken off the device before its pixels are read for the file.
                device.GraphicsDevice.SetRenderTarget(null);
                device.Flush(target);
            }
            finally
            {
                // Put back even when the frame throws, because the host's later steps draw with
                // its own renderer.
                runtime.Renderer = previous;
            }
            using var file = File.Create(Path.Combine(folder, $"{name}-{width}x{height}.png"));
            device.SavePng(target, file);
            Console.WriteLine($"saved {name} {width}x{height}");
        }

        // Looks among the direct children of the pop-up layer and throws unless exactly one has
        // the name, so it is called after the click that opens the panel.
        SceneObject Panel(string name) => host.Find("Popups").Children.Single(c => c.Name == name);
        app.OpenLobby();
        host.Click(host.Find("AddCash"));
        var screen = Panel(DepositScene.ScreenName);
        var manager = screen.GetComponent<PaymentManager>()!;
        // The plans arrive some frames after the screen opens; without this wait, Last below could
        // meet an empty list.
        host.RunUntil(() => manager.buttonsobjs.Count > 0, 10f, "the plans");
        host.Click(manager.spawned_objects.Last());
        Shot("deposit-plan");

        // The buttons for the ways to pay are siblings, so the automatic button's parent is where
        // the others are found by name.
        var roads = manager.automatic_button!.Object.Parent!;
        void Close(SceneObject panel)
        {
            host.Click(panel.Find("Close")!);
            host.RunFor(0.4f);
        }
        void TypeInto(SceneObject field, string text)
        {
            host.Click(field);
            host.Type(text);
        }

        host.Click(roads.Find("MANUAL")!);
        host.RunFor(0.4f);
        var manual = Panel("ManualPayment");
        host.RunUntil(() => manual.Find("QRImage")!.GetComponent<Image>()!.Sprite is not null, 10f, "the method's QR");
        TypeInto(manual.Find("UTR")!, "412345678901");
        host.Click(manual.Find("ScreenShot")!);
        // The picked image is ready once its base64 text is filled in, which may take frames after
        // the click.
        host.RunUntil(() => SpriteManager.Instance!.base64forimgmanualss.Length > 0, 10f, "the screenshot");
        Shot("deposit-manual");
        Close(manual);

        host.Click(roads.Find("USDT")!);
        host.RunFor(0.4f);
        var usdt = Panel("USDT");
        host.RunUntil(() => usdt.Find("QRImage")!.GetComponent<Image>()!.Sprite is not null, 10f, "the USDT QR");
        Shot("deposit-usdt");
        Close(usdt);

        host.Click(roads.Find("CRYPTO")!);
        host.RunFor(0.4f);
        var crypto = Panel("Crypto");
        TypeInto(crypto.Find("Amount")!, "1000");
        host.Click(crypto.Find("GetAddress")!);
        // The code's matrix is set when the order has been answered, so the picture is not taken
        // with an empty panel.
        host.RunUntil(() => crypto.GetComponent<Crypto>()!.qrMatrix is not null, 10f, "the crypto order");
        Shot("deposit-crypto");
        Close(crypto);

        host.Click(roads.Find("AGENT")!);
        host.RunFor(0.4f);
        var agents = Panel("Agents");
        // A missing agent row and an inactive one both keep the wait going, since the pattern
        // matches neither.
        host.RunUntil(() => agents.FindDeep("Agent 31") is { ActiveSelf: true }, 10f, "the agents");
        host.RunFor(0.4f);
        host.Click(agents.FindDeep("Agent 31")!);
        var agentQr = Panel("AgentQR");
        host.RunUntil(() => SpriteManager.Instance!.AgentQR_image is not null, 10f, "the agent's QR");
        Shot("deposit-agent-qr");
        Close(agentQr);
        Close(agents);

        // A pending order and a pending proof make the history.
        host.Click(manager.automatic_button.Object);
        host.RunFor(1f);
        host.Click(roads.Find("MANUAL")!);
        host.RunFor(0.4f);
        // Uses the panel object found earlier, so closing a panel must hide it rather than destroy
        // it. The number typed differs from the first one by its last digit.
        TypeInto(manual.Find("UTR")!, "412345678902");
        host.Click(manual.Find("ScreenShot")!);
        host.RunUntil(() => SpriteManager.Instance!.base64forimgmanualss.Length > 0, 10f, "the screenshot");
        host.Click(manual.Find("SubmitManual")!);
        // The panel hiding itself is the sign that the submit went through; the history tab is
        // opened after that.
        host.RunUntil(() => !manual.ActiveSelf, 10f, "the manual submit");
        host.Click(screen.Find("HistoryTab")!);
        host.RunUntil(() => manager.instantiatedHistory.Count >= 2, 10f, "the history");
        Shot("deposit-history");
    }

    /// <summary>A payment receipt's look: a white slip with a green tick band.</summary>
    static ImageData Receipt()
    {
        const int w = 120, h = 200;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Four bytes per pixel in the order red, green, blue, alpha, row by row: x 1, y 2
                // starts at (2 * 120 + 1) * 4 = 964.
                var i = (y * w + x) * 4;
                var band = y < 50;
                // Below the band, bars four rows high repeat every 24 rows with a ragged right
                // end. At y 72 the end is 120 - 14 - (504 % 40) = 82, so the bar covers x 15 to
                // 81.
                var line = !band && y % 24 < 4 && x > 14 && x < w - 14 - (y * 7 % 40);
                var (r, g, b) = band ? (46, 158, 91) : line ? (180, 186, 200) : (250, 250, 246);
                pixels[i] = (byte)r;
                pixels[i + 1] = (byte)g;
                pixels[i + 2] = (byte)b;
                pixels[i + 3] = 255;
            }
        return new ImageData(w, h, pixels);
    }
}
