using System.Numerics;
using Vantora.Engine;

namespace Vantora.Wheels.Roulette3D;

/// <summary>
/// Still pictures of the 3D table for screenshots (`--scene Roulette3DChips` or `Roulette3DWheel`): the cloth with
/// chips on a few areas, and the wheel close up with the ball resting in pocket 17. Nothing is posted.
/// </summary>
public static class Roulette3DShowcase
{
    public const string Chips = "Roulette3DChips";
    public const string WheelView = "Roulette3DWheel";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Chips, scene => Build(scene, wheel: false));
        runtime.Scenes.Register(WheelView, scene => Build(scene, wheel: true));
    }

    static void Build(Scene scene, bool wheel)
    {
        Roulette3DScene.Build(scene);
        new SceneObject("Showcase").AddComponent<Pose>().Wheel = wheel;
    }

    sealed class Pose : Component
    {
        public bool Wheel;
        int _frames;

        protected override void Update()
        {
            // After the table's own start, so the kit is awake.
            if (++_frames != 2) return;
            var manager = SceneObject.Find("Manager")!.GetChild(0).GetComponent<RouletteManager>()!;
            var table = manager.table!;
            manager.Enabled = false;
            if (Wheel)
            {
                table.CameraController.GoToTarget(instant: true);
                var w = table.AmericanWheel;
                w.spinning = false;
                var ball = w.ball!.ball!;
                ball.Object.SetParent(w.resultCheckerObject[17]!.Object, worldPositionStays: false);
                ball.LocalPosition = Vector3.Zero;
                return;
            }
            RouletteManager.canbet = true;
            ChipManager.IsBetSuccess = true;
            var chips = table.KitChips;
            foreach (var (area, chip) in new[] { ("high17", 2), ("red", 3), ("457n8", 1), ("1st 12", 4), ("high00", 5), ("high17", 2) })
            {
                chips[chip].OnClick();
                table.Cloth.Area(area)!.ApplyBetFromManager();
            }
        }
    }
}
