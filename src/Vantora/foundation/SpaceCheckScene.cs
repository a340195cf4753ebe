using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Space;

namespace Vantora.Foundation;

/// <summary>
/// A still scene that checks the 3D layer on a new machine (`--scene SpaceCheck --screenshot space.png`): a near
/// ball made before a far box it partly hides (so only the depth test can put it in front), a few solids of the mesh
/// builder around them, and a screen label on a panel across both meshes.
/// </summary>
public static class SpaceCheckScene
{
    public const string Name = "SpaceCheck";

    /// <summary>Screen points (1280 x 720) and what shows there, for the picture's check.</summary>
    public static readonly Vector2 NearOverFar = new(620, 300);
    public static readonly Vector2 FarOnly = new(820, 300);
    public static readonly Vector2 LabelOverNear = new(600, 440);
    public static readonly Vector2 LabelOverFar = new(850, 440);
    public static readonly Color PanelColor = Palette.Gold;

    public static void Build(Scene scene)
    {
        Layer(null, Palette.Night);
        Label();
    }

    /// <summary>The layer alone, under a parent or as a root; a null background lets what is below it show.</summary>
    public static SceneObject Layer(SceneObject? parent, Color? background)
    {
        var root = new SceneObject("Space", parent);
        root.AddComponent<SpaceRoot>();
        var camera = new SceneObject("Camera", root).AddComponent<PerspectiveCamera>();
        camera.Background = background;
        camera.FieldOfView = 60f;
        var light = new SceneObject("Light", root);
        // From behind the camera's left shoulder, down and ahead.
        light.Transform.LocalEulerAngles = new Vector3(25f, 15f, 0f);
        light.AddComponent<DirectionalLight>().Ambient = new Color(0.3f, 0.3f, 0.34f);

        Solid(root, "Near Ball", new MeshBuilder().Sphere(1.5f, 32, 20).Build("ball"), new Vector3(-0.8f, 0f, 5f), Palette.ChipBlue);
        Solid(root, "Far Box", new MeshBuilder().Box(new Vector3(6f, 4f, 1f)).Build("box"), new Vector3(0.8f, 0f, 10f), Palette.ChipRed);

        var chip = Solid(root, "Chip", new MeshBuilder().Chip(0.8f, 0.16f, 40).Build("chip"), new Vector3(-4.2f, -1.9f, 7f), Color.White);
        chip.Transform.LocalEulerAngles = new Vector3(-60f, 0f, 0f);
        chip.GetComponent<MeshRenderer>()!.Texture = ChipFace();

        var wheel = Solid(root, "Sectors", new MeshBuilder().Disc(1.2f, 12, 0.5f, [Palette.CardRed, Palette.CardBlack], -15f).Build("sectors"),
            new Vector3(4.6f, 2.2f, 8f), Color.White);
        wheel.Transform.LocalEulerAngles = new Vector3(-55f, 0f, 0f);

        var bowl = Solid(root, "Bowl", new MeshBuilder().Bowl(1.1f, 0.5f).Build("bowl"), new Vector3(-4.4f, 2.2f, 8f), Palette.Wood with { R = 0.55f });
        bowl.Transform.LocalEulerAngles = new Vector3(-35f, 0f, 0f);

        var post = Solid(root, "Post", new MeshBuilder().Cylinder(0.45f, 2.2f, 32).Build("post"), new Vector3(4.4f, -1.9f, 7f), Palette.ChipGreen);
        post.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f);
        return root;
    }

    static SceneObject Solid(SceneObject root, string name, Mesh mesh, Vector3 at, Color color)
    {
        var o = new SceneObject(name, root);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return o;
    }

    /// <summary>A chip face painted in code: a white ring of stripes round a coloured middle.</summary>
    static Texture ChipFace()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - size / 2f;
                var dy = y + 0.5f - size / 2f;
                var r = MathF.Sqrt(dx * dx + dy * dy) / (size / 2f);
                var stripe = ((int)((MathF.Atan2(dy, dx) + MathF.PI) / (MathF.PI / 4f)) & 1) == 0;
                var c = r > 0.72f ? (stripe ? Palette.CardFace : Palette.ChipRed) : r > 0.62f ? Palette.CardFace : Palette.ChipRed;
                var i = (y * size + x) * 4;
                pixels[i] = (byte)(c.R * 255);
                pixels[i + 1] = (byte)(c.G * 255);
                pixels[i + 2] = (byte)(c.B * 255);
                pixels[i + 3] = 255;
            }
        return new Texture(new ImageData(size, size, pixels), "chip face");
    }

    static void Label()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Label Panel", canvas);
        panel.Transform.LocalPosition = new Vector3(40f, -80f, 0f);
        var shape = panel.AddComponent<ShapeRenderer>();
        shape.Kind = ShapeKind.Rectangle;
        shape.Size = new Vector2(500f, 80f);
        shape.Color = PanelColor;
        var text = new SceneObject("Label", panel).AddComponent<TextLabel>();
        text.Text = "CANVAS OVER 3D";
        text.FontSize = 36f;
        text.Size = new Vector2(500f, 80f);
        text.Alignment = HorizontalAlignment.Center;
        text.VerticalAlignment = VerticalAlignment.Middle;
        text.Color = Palette.CardBlack;
        text.SortingOrder = 1;
    }
}
