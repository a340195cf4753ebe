/*
 * Walks the running app through its payment and referral screens by clicking, once per
 * orientation, and saves a PNG at each stop. Run makes the device, fonts and renderer once; each
 * Walk has its own AppDriver and render target. Walk first posts credits, a referred deposit and
 * the pop-up setting to the server, then opens the lobby and uses the screens. The steps depend on
 * each other: the row counts waited for later come from the credits, withdrawals and deposit made
 * earlier, so adding or dropping one means changing those waits.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.MonoGame;
using Vantora.Foundation;
using Vantora.Platform.Payments;
using Vantora.Platform.Referral;

namespace Vantora.Bench;

/// <summary>
/// Pictures of the withdrawal screen (both tabs), the statement, the built-in invite pop-up, Refer &amp; Earn and the
/// referral earnings, in landscape and portrait, drawn by the MonoGame renderer against the local server.
/// </summary>
public static class WithdrawShots
{
    static readonly HttpClient Client = new();

    public static int Run(string[] args)
    {
        var folder = Path.GetFullPath(args.Length > 0 ? args[0] : "withdraw-shots");
        Directory.CreateDirectory(folder);
        // The square covers both orientations, 1280x720 and 720x1280; each walk draws into a
        // target of its exact size.
        using var device = new OffscreenDevice(1280, 1280);
        var files = FontLocator.Locate();
        using var fonts = new FontStashSharp.FontSystem();
        fonts.AddFont(File.ReadAllBytes(files.Regular));
        using var bold = new FontStashSharp.FontSystem();
        bold.AddFont(File.ReadAllBytes(files.Bold ?? files.Regular));
        using var renderer = new MonoGameRenderer(device.GraphicsDevice, fonts, bold);
        foreach (var (w, h) in new[] { (1280, 720), (720, 1280) }) Walk(folder, device, fonts, renderer, w, h);
        return 0;
    }

    /// <summary>
    /// Posts to a control route and blocks until the reply is parsed. Task.Run keeps the awaits off
    /// the caller's synchronization context, which could otherwise deadlock against the blocking
    /// wait. Clone detaches the result from the document it was parsed from.
    /// </summary>
    static JsonElement Control(string route, JsonObject body)
    {
        return Task.Run(async () =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, AppDriver.Server.AdminUrl + "__control/" + route)
            {
                Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"),
            };
            request.Headers.TryAddWithoutValidation("Token", AppDriver.Server.ApiKey);
            using var response = await Client.SendAsync(request);
            return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
        }).GetAwaiter().GetResult();
    }

    /// <summary>
    /// The amount is decimal text and may be negative: 1250.75 followed by -120.5 in the winning
    /// wallet adds 1130.25 in all.
    /// </summary>
    static void Credit(string balance, string amount, string source) =>
        Control("withdraw", new JsonObject
        {
            ["user"] = "1001",
            ["credit"] = new JsonObject { ["balance"] = balance, ["amount"] = amount, ["source"] = source, ["source_id"] = "7" },
        });

    /// <summary>A referred player's deposit, so the earnings list and the statement have a referral row.</summary>
    static void ReferredDeposit()
    {
        // The order matters: 1002 is tied to its referrer 1001 before it deposits, and must sign
        // in to get the id and token that the order post carries.
        var server = AppDriver.Server;
        Task.Run(() => server.SetAccount("1002", new Dictionary<string, string> { ["referred_by"] = "1001" })).GetAwaiter().GetResult();
        var (id, token) = Task.Run(() => server.SignIn("1002")).GetAwaiter().GetResult();
        var order = Task.Run(async () =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, server.AdminUrl + "api/Plan/Place_Order_Upi_Gateway")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["user_id"] = id, ["token"] = token, ["plan_id"] = "15", ["amount"] = "1000" }),
            };
            // This header carries the server's API key; the "token" in the form is the player's
            // session token. The post needs both.
            request.Headers.TryAddWithoutValidation("Token", server.ApiKey);
            using var response = await Client.SendAsync(request);
            return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("order_id").GetInt32();
        }).GetAwaiter().GetResult();
        Control("deposit/complete", new JsonObject { ["order_id"] = order });
    }

    static void Walk(string folder, OffscreenDevice device, FontStashSharp.FontSystem fonts, MonoGameRenderer renderer, int width, int height)
    {
        using var target = device.CreateTarget(width, height);
        using var app = new AppDriver(width, height);
        var host = app.Host;
        host.Runtime.TextMeasurer = new MonoGameTextMeasurer(fonts);

        // Advances the app by 0.6 s with its usual renderer, then runs one 1/60 s frame by hand
        // with the MonoGame renderer aimed at the target. The finally block puts the usual
        // renderer back even when the frame throws, so later steps do not draw with this one.
        void Shot(string name)
        {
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
                device.GraphicsDevice.SetRenderTarget(null);
                device.Flush(target);
            }
            finally
            {
                runtime.Renderer = previous;
            }
            using var file = File.Create(Path.Combine(folder, $"{name}-{width}x{height}.png"));
            device.SavePng(target, file);
            Console.WriteLine($"saved {name} {width}x{height}");
        }

        // Looks only at direct children of Popups, and Single throws when the name is missing or
        // occurs twice, so a wrong screen stops the walk.
        SceneObject Panel(string name) => host.Find("Popups").Children.Single(c => c.Name == name);
        void Close(SceneObject panel)
        {
            host.Click(panel.Find("Close")!);
            host.RunFor(0.5f);
        }
        void FromMenu(string button)
        {
            host.Click(host.Find("MenuButton"));
            host.RunFor(0.5f);
            host.Click(host.Find(button));
            host.RunFor(0.5f);
        }

        Credit("unutilized_wallet", "1000", "deposit");
        Credit("bonus_wallet", "50", "welcome_bonus");
        Credit("winning_wallet", "1250.75", "point_rummy");
        Credit("winning_wallet", "-120.5", "point_rummy");
        ReferredDeposit();
        // Posted before the referral manager starts and the lobby opens, because the wait below
        // expects the pop-up to appear by itself within 15 s.
        Control("referral", new JsonObject { ["popup"] = new JsonObject { ["hours"] = 0 } });
        host.Step();
        ReferralManager.Bootstrap();
        app.OpenLobby();

        var referral = ReferralManager.Instance!;
        host.RunUntil(() => referral.popup is { ActiveSelf: true }, 15f, "the invite pop-up");
        Shot("invite");
        // The pop-up is dismissed before the walk goes on to the lobby's buttons.
        host.Click(referral.popup!.Find("Cancel")!);
        host.RunFor(0.5f);

        host.Click(host.Find("WithdrawButton"));
        var screen = Panel(WithdrawScene.ScreenName);
        var manager = screen.GetComponent<WithdrawManager>()!;
        host.RunUntil(() => manager.instantiatedredeemLogs.Count == 3, 10f, "the options");
        Shot("withdraw");
        host.Click(manager.redeemList!.Children.Last());
        // Choosing an option makes the withdrawal, and the screen hiding itself is the sign that
        // it went through. The panel is only deactivated, so screen and manager stay valid for the
        // next openings.
        host.RunUntil(() => !screen.ActiveSelf, 10f, "the withdrawal");
        host.RunFor(3.5f);
        host.Click(host.Find("WithdrawButton"));
        host.RunUntil(() => manager.instantiatedredeemLogs.Count == 3, 10f, "the options");
        host.RunFor(0.4f);
        host.Click(screen.FindDeep("CryptoButton")!);
        // The click gives the field the focus, so it has to come before Type, which names no
        // target.
        host.Click(manager.custominput!.Object);
        host.Type("250.50");
        host.Click(screen.FindDeep("ConfirmCustom")!);
        host.RunUntil(() => !screen.ActiveSelf, 10f, "the custom withdrawal");
        host.RunFor(3.5f);
        host.Click(host.Find("WithdrawButton"));
        host.RunUntil(() => manager.instantiatedredeemLogs.Count == 3, 10f, "the options");
        host.RunFor(0.4f);
        host.Click(screen.Find("WithdrawLogTab")!);
        // Two entries: the listed option and the custom 250.50 withdrawn above.
        host.RunUntil(() => manager.instantiatedLogs.Count == 2, 10f, "the log");
        Shot("withdraw-log");
        Close(screen);

        // Opened by hand instead of through FromMenu, which would go on to another screen before
        // the menu could be pictured. It is closed again because FromMenu starts from the menu
        // button.
        host.Click(host.Find("MenuButton"));
        Shot("menu");
        host.Click(Panel("Menu").Find("Close")!);
        host.RunFor(0.5f);
        FromMenu("StatementButton");
        var statement = Panel(WithdrawScene.StatementName);
        // More than four rows, so the four credits made at the start cannot satisfy the wait by
        // themselves.
        host.RunUntil(() => statement.GetComponent<StatementManager>()!.statementobj.Count > 4, 10f, "the statement");
        Shot("statement");
        Close(statement);

        FromMenu("ReferButton");
        Shot("refer");
        Close(Panel(ReferralScene.ShareName));

        FromMenu("ReferralEarningsButton");
        var earnings = Panel(ReferralScene.EarningsName);
        // The single row comes from the one deposit ReferredDeposit completed.
        host.RunUntil(() => earnings.GetComponent<LevelWiseReferHistory>()!.rows.Count == 1, 10f, "the earnings");
        Shot("earnings");
    }
}
