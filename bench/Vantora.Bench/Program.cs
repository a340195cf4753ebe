using BenchmarkDotNet.Running;
using Vantora.Bench;

// "render-check [path] [width] [height]" draws the showcase scene to a PNG; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "render-check")
{
    var path = args.Length > 1 ? args[1] : "render-check.png";
    var width = args.Length > 2 ? int.Parse(args[2]) : 1280;
    var height = args.Length > 3 ? int.Parse(args[3]) : 720;
    return RenderCheck.Run(path, width, height);
}
// "space-frames [--table]" draws the 3D check scene (or the 3D roulette table) against the empty frame.
if (args.Length > 0 && args[0] == "space-frames") return SpaceFrames.Run(args[1..]);
// "hand-check [path]" draws an arranged hand with its group panels.
if (args.Length > 0 && args[0] == "hand-check") return HandCheck.Run(args.Length > 1 ? args[1] : "hand-check.png");
// "scene-frames" draws every screen of the app against the empty frame, in one run.
if (args.Length > 0 && args[0] == "scene-frames") return SceneFrames.Run(args[1..]);
// "switch-memory [count]" goes lobby -> table -> lobby against the local server and reads memory after 10 and at the end.
if (args.Length > 0 && args[0] == "switch-memory") return SwitchMemory.Run(args[1..]);
// "first-frame" times the client's start to its first frame against a bare MonoGame window's, in one run.
if (args.Length > 0 && args[0] == "first-frame") return FirstFrame.Run(args[1..]);
if (args.Length > 0 && args[0] == "bare-window") return BareWindow.Run(args[1..]);
// "deposit-shots [folder]" draws the deposit screen and its roads in landscape and portrait against the local server.
if (args.Length > 0 && args[0] == "deposit-shots") return DepositShots.Run(args[1..]);
// "withdraw-shots [folder]" draws the withdrawal tabs, the statement, the invite pop-up, Refer & Earn and the earnings.
if (args.Length > 0 && args[0] == "withdraw-shots") return WithdrawShots.Run(args[1..]);
// "poker-hands" ranks all seven-card hands and checks the category counts.
if (args.Length > 0 && args[0] == "poker-hands") return PokerHandCount.Run();
BenchmarkSwitcher.FromAssembly(typeof(BenchScenes).Assembly).Run(args);
return 0;
