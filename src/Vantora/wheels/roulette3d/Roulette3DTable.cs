using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Space;
using Vantora.Foundation;

namespace Vantora.Wheels.Roulette3D;

/// <summary>
/// The 3D part of the table: camera, light, cloth and the American wheel at its head, with the kit's managers. The
/// camera starts over the cloth at an angle; its target pose looks down on the wheel.
/// </summary>
public sealed class Roulette3DTable
{
    public static readonly Vector3 WheelPosition = new(-0.62f, 0f, 0.1f);

    public required SceneObject Root { get; init; }
    public required PerspectiveCamera Camera { get; init; }
    public required CameraController CameraController { get; init; }
    public required Cloth Cloth { get; init; }
    public required AmericanWheel AmericanWheel { get; init; }
    public required BetPool Pool { get; init; }
    public required ResultManager Results { get; init; }
    public required ChipManager Chips { get; init; }

    /// <summary>Builds the layer under the parent (or as a root); chip labels go under the label parent.</summary>
    public static Roulette3DTable Build(SceneObject? parent, SceneObject? labelParent)
    {
        var root = new SceneObject("Table 3D", parent);
        root.AddComponent<SpaceRoot>();
        var camObject = new SceneObject("Main Camera", root);
        var camera = camObject.AddComponent<PerspectiveCamera>();
        camera.FieldOfView = 50f;
        camera.Near = 0.02f;
        camera.Far = 20f;
        camera.Background = Color.Hex("#0B2416");
        // Start and target poses are fitted to the window by the framing; these are those of 1280 x 720.
        var (start, startEuler) = TableFraming.TablePose(16f / 9f, camera.FieldOfView);
        camObject.Transform.LocalPosition = start;
        camObject.Transform.LocalEulerAngles = startEuler;
        var target = new SceneObject("Camera Target", root);
        var (wheelAt, wheelEuler) = TableFraming.WheelPose(16f / 9f, camera.FieldOfView);
        target.Transform.LocalPosition = wheelAt;
        target.Transform.LocalEulerAngles = wheelEuler;
        var controller = camObject.AddComponent<CameraController>();
        controller.target = target.Transform;
        var framing = camObject.AddComponent<TableFraming>();
        framing.Camera = camera;
        framing.Controller = controller;

        var light = new SceneObject("Light", root);
        light.Transform.LocalEulerAngles = new Vector3(55f, 20f, 0f);
        light.AddComponent<DirectionalLight>().Ambient = new Color(0.45f, 0.45f, 0.45f);

        var cloth = Cloth.Build(root);
        cloth.LabelParent = labelParent;
        cloth.Camera = camera;
        var wheel = WheelModel.Build<AmericanWheel>(root, WheelPosition, 1f);

        var kit = new SceneObject("Kit", root);
        var pool = kit.AddComponent<BetPool>();
        var results = kit.AddComponent<ResultManager>();
        var chips = kit.AddComponent<ChipManager>();
        // The kit's chips: values only, the screen's chip buttons call them.
        foreach (var v in ChipStack.CHIP_VALUES)
        {
            var c = new SceneObject("Chip " + v, kit).AddComponent<Chip>();
            c.value = v;
            c.ring = new SceneObject("Ring", c.Object);
            c.ring.SetActive(false);
        }
        return new Roulette3DTable
        {
            Root = root, Camera = camera, CameraController = controller, Cloth = cloth, AmericanWheel = wheel,
            Pool = pool, Results = results, Chips = chips,
        };
    }

    public IReadOnlyList<Chip> KitChips => Root.GetComponentsInChildren<Chip>(true);

    /// <summary>The area a screen point falls on, by the camera's ray, or null.</summary>
    public BetSpace? AreaAt(Vector2 screen)
    {
        var ray = Camera.ScreenPointToRay(screen);
        return Physics.Raycast(Root, ray, out var hit) ? hit.Object.GetComponent<BetSpace>() : null;
    }

    /// <summary>Where an area shows on the screen, for a tap.</summary>
    public Vector2 ScreenPointOf(string area)
    {
        var a = Cloth.Area(area) ?? throw new ArgumentException(area);
        var p = Camera.WorldToScreen(a.Transform.Position);
        return new Vector2(p.X, p.Y);
    }
}
