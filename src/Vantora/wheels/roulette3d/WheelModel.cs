using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Space;
using Vantora.Foundation;
using Vantora.Wheels.Roulette;
using Vantora.Wheels.Roulette2D;

namespace Vantora.Wheels.Roulette3D;

/// <summary>
/// The wheel's model: a fixed bowl with the ball's pivot at its middle, and the turning rotor with its pocket ring,
/// cone and markers. Everything that steers the ball (markers, pivot, ball points) lies in one plane, y = 0 of the
/// wheel; the meshes sit below it so the ball rolls on the pockets.
/// </summary>
public static class WheelModel
{
    /// <summary>One pocket's share of the ring, in degrees.</summary>
    public const float Sector = 360f / RouletteBets.PocketCount;
    public const float RingInner = 0.17f, RingOuter = 0.26f, NumbersOuter = 0.3f, TrackOuter = 0.33f;
    static Texture? NumberBandPicture;
    /// <summary>Where the ball runs before it drops: just outside the pocket markers.</summary>
    public const float TrackRadius = 0.235f;
    public const float BallSize = 0.011f;

    /// <summary>The pocket ring's sector colours, sector i being the pocket at place i of the wheel's order.</summary>
    public static Color[] SectorColours(IReadOnlyList<byte> numbers) => numbers.Select(n => WheelArt.ColourOf(n)).ToArray();

    /// <summary>Builds a wheel of the given kind under the parent and returns it, ball and points wired.</summary>
    public static T Build<T>(SceneObject parent, Vector3 position, float scale) where T : Wheel, new()
    {
        var stand = new SceneObject(typeof(T).Name + " Stand", parent);
        stand.Transform.LocalPosition = position;
        stand.Transform.LocalScale = new Vector3(scale);

        Solid(stand, "Bowl", new MeshBuilder().Place(new Vector3(0f, -0.005f, 0f)).Bowl(TrackOuter, 0.06f).Build("bowl"), Palette.Wood);
        Solid(stand, "Rim", new MeshBuilder().Disc(TrackOuter + 0.04f, 1, TrackOuter, [Color.Hex("#4A2C14")], y: 0.004f).Build("rim"), Color.White);
        Solid(stand, "Track", new MeshBuilder().Disc(TrackOuter, 1, NumbersOuter, [Color.Hex("#D9C9A8")], y: -0.012f).Build("track"), Color.White);

        var rotor = new SceneObject(typeof(T).Name, stand);
        var wheel = rotor.AddComponent<T>();
        Solid(rotor, "Pocket Ring", new MeshBuilder().Disc(RingOuter, RouletteBets.PocketCount, RingInner, SectorColours(wheel.numbers),
            -Sector / 2f, y: -BallSize).Build("pocket ring"), Color.White);
        // The numbers ride on a band just outside the pockets, turning with them.
        var band = Solid(rotor, "Number Band", new MeshBuilder().Disc(NumbersOuter, RouletteBets.PocketCount, RingOuter, null, -Sector / 2f, y: -BallSize + 0.0005f)
            .Build("number band"), Color.White);
        band.GetComponent<MeshRenderer>()!.Texture = NumberBandPicture ??= ClothArt.NumberBand(wheel.numbers, RingOuter / NumbersOuter);
        Solid(rotor, "Cone", new MeshBuilder().Place(new Vector3(0f, -BallSize, 0f))
            .Lathe([new Vector2(RingInner, 0f), new Vector2(0.09f, 0.03f), new Vector2(0.02f, 0.045f), new Vector2(0f, 0.046f)]).Build("cone"), Palette.Wood with { R = 0.5f });
        Solid(rotor, "Turret", new MeshBuilder().Place(new Vector3(0f, 0.06f, 0f)).Cylinder(0.012f, 0.04f, 16).Build("turret"), Palette.Gold);
        wheel.PlaceMarkers();

        var centre = new SceneObject("Ball Centre", stand);
        var pivot = new SceneObject("Ball Pivot", centre);
        var ballManager = pivot.AddComponent<BallManager>();
        // The ball sits left of the pivot so that the pivot's forward is the way it runs.
        var origin = new SceneObject("Origin Point", pivot);
        origin.Transform.LocalPosition = new Vector3(-TrackRadius, 0f, 0f);
        var result = new SceneObject("Result Point", pivot);
        result.Transform.LocalPosition = new Vector3(-Wheel.PocketRadius, 0f, 0f);
        // The drop's hops rise along the point's up, as in the model, where that axis lies in the wheel's plane:
        // the ball bounces across the pocket between the frets, never lifting out of the ring's angle.
        result.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var ball = new SceneObject("Ball", origin);
        Solid(ball, "Ball Mesh", new MeshBuilder().Sphere(BallSize, 16, 12).Build("ball"), Palette.CardFace);

        ballManager.ball = ball.Transform;
        ballManager.originPoint = origin.Transform;
        ballManager.resultPoint = result.Transform;
        ballManager.pivotTransform = centre.Transform;
        ballManager.pivotWheelTransform = rotor.Transform;
        ballManager.wheel = wheel;
        wheel.ball = ballManager;
        return wheel;
    }

    static SceneObject Solid(SceneObject parent, string name, Mesh mesh, Color color)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return o;
    }
}
