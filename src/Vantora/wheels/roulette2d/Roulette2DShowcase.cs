/*
 * Registers three scenes that build the ordinary flat roulette and then pose it with fixed values.
 * Each scene adds a "Showcase" object whose Arranger waits a short delay, finds the manager among
 * the scene's root objects and hands it to the arranging action. Coins and Wheel first close the
 * manager's connection object and feed it a made-up status response, then set bets, texts or wheel
 * angles directly on top. That order matters, because Wheel edits the game entry which the
 * response leaves in RouletteData.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Wheels.Roulette;

namespace Vantora.Wheels.Roulette2D;

/// <summary>
/// The flat roulette arranged on sample values for screenshots: "Roulette2DCoinsDemo" (bets on the board),
/// "Roulette2DSpinDemo" (the zoomed wheel mid-spin) and "Roulette2DRestDemo" (the ball at rest in 17, its highlight on).
/// </summary>
public static class Roulette2DShowcase
{
    public const string CoinsDemo = Roulette2DScene.Name + "CoinsDemo";
    public const string SpinDemo = Roulette2DScene.Name + "SpinDemo";
    public const string RestDemo = Roulette2DScene.Name + "RestDemo";

    const string History = """[{"winning":"17"},{"winning":"-1"},{"winning":"5"},{"winning":"0"},{"winning":"32"},{"winning":"11"},{"winning":"26"},{"winning":"9"},{"winning":"20"},{"winning":"3"}]""";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(CoinsDemo, scene => Build(scene, Coins));
        runtime.Scenes.Register(SpinDemo, scene => Build(scene, m => Wheel(m, disc: -610f, ball: 790f, "0")));
        runtime.Scenes.Register(RestDemo, scene => Build(scene, m =>
        {
            // The disc angle of -1440 is four whole turns, so the disc stands as it does at 0 and
            // the ball's angle for 17 needs no offset.
            Wheel(m, disc: -1440f, ball: m.wheel!.positions[17], "17");
            m.win.Find(w => w.Name == "17")?.SetActive(true);
        }));
    }

    static void Build(Scene scene, Action<Roulette2DManager> arrange)
    {
        Roulette2DScene.Build(scene);
        new SceneObject("Showcase").AddComponent<Arranger>().Arrange = arrange;
    }

    /// <summary>
    /// With two dollar signs only doubled braces are holes, so the JSON's single braces stay
    /// literal. History goes in unquoted because it is already a JSON array.
    /// </summary>
    static string Status(string status, string winning) =>
        $$"""{"game_data":[{"id":"1700000001","status":"{{status}}","winning":"{{winning}}"}],"last_winning":{{History}},"code":200}""";

    sealed class Arranger : Component
    {
        public Action<Roulette2DManager>? Arrange;

        /// <summary>
        /// The lookup runs inside the delayed call, not in Start itself. Without a root object
        /// named "Manager" that carries the component, the scene simply stays unarranged.
        /// </summary>
        protected override void Start() => Invoke(() =>
        {
            if (Object.Scene?.RootObjects.FirstOrDefault(o => o.Name == "Manager")?.GetComponent<Roulette2DManager>() is { } manager)
                Arrange?.Invoke(manager);
        }, 0.2f);
    }

    static void Coins(Roulette2DManager m)
    {
        m.Manager.Close();
        m.OnrouletteStatus_statusResponse(Status("0", ""));
        m.Onroulette_TimerResponse("14");
        m.SelectCoin(m.coin_button[2].Object);
        (int Key, int Chip)[] bets = [(17, 0), (45, 2), (38, 3), (0, 1), (RouletteBets.DoubleZero, 0), (23, 4), (48, 1)];
        // The total is summed here and assigned after the loop, so the figure shown is the sum of
        // these stakes whatever PlaceCoin does to total_Bet.
        var total = 0;
        foreach (var (key, chip) in bets)
        {
            var amount = Roulette2DScene.ChipValues[chip];
            m.PlaceCoin(key, amount, m.coin_button[chip].Object);
            total += amount;
        }
        m.total_Bet = total;
        m.total_text!.Text = total.ToString(System.Globalization.CultureInfo.InvariantCulture);
        m.UserWalletText!.Text = "1250.00";
    }

    static void Wheel(Roulette2DManager m, float disc, float ball, string winning)
    {
        m.Manager.Close();
        m.OnrouletteStatus_statusResponse(Status("0", ""));
        // The entry is changed in place after the handler has run with status "0", so the handler
        // is not called with "1" here.
        m.RouletteData!.game_data[0].status = "1";
        m.RouletteData.game_data[0].winning = winning;
        m.timertext!.Text = "0 : 0";
        m.UserWalletText!.Text = "1240.00";
        var wheel = m.wheel!;
        wheel.Object.Transform.LocalScale = new Vector3(RotateRoulette.ZoomScale, RotateRoulette.ZoomScale, RotateRoulette.ZoomScale);
        wheel.Object.Transform.LocalPosition = new Vector3(0, RotateRoulette.ZoomY, 0);
        wheel.SetDisc(disc);
        wheel.ball!.SetAngle(ball);
        if (wheel.diamondAnim is { } glint)
        {
            glint.Enabled = true;
            glint.Play(Roulette2DScene.DiamondGlint);
        }
        m.isWheelRolling = true;
    }
}
