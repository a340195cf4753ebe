/*
 * Registers two scenes with a runtime under fixed names, so that a caller can load either one and
 * compare what a frame costs. Register decodes the badge first, failing at once if it cannot, and
 * then hands over one builder per scene. The busy builder scatters chips that share that single
 * sprite and lays a grid of labels on a canvas.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;

namespace Vantora.Bench;

/// <summary>The scenes the frame benchmarks compare: a busy table against a bare camera.</summary>
public static class BenchScenes
{
    public const string Busy = "Busy";
    public const string Empty = "Empty";
    public const int SpriteCount = 2000;
    public const int LabelCount = 200;

    public static void Register(Runtime runtime)
    {
        var badge = Sprite.FromBytes(PngFile.Badge(), "badge") ?? throw new InvalidOperationException("The badge did not decode.");
        runtime.Scenes.Register(Empty, _ => new SceneObject("Main Camera").AddComponent<Camera>());
        runtime.Scenes.Register(Busy, _ =>
        {
            new SceneObject("Main Camera").AddComponent<Camera>();
            // Seeded inside the builder, so loading the scene again gives the chips the same
            // places and sizes.
            var random = new Random(7);
            for (var i = 0; i < SpriteCount; i++)
            {
                var chip = new SceneObject($"Chip {i}");
                chip.Transform.LocalPosition = new Vector3(random.NextSingle() * 17f - 8.5f, random.NextSingle() * 9f - 4.5f, 0f);
                chip.Transform.LocalScale = new Vector3(0.3f + random.NextSingle() * 0.5f);
                var sprite = chip.AddComponent<SpriteRenderer>();
                sprite.Sprite = badge;
                sprite.SortingOrder = i % 10;
            }
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            for (var i = 0; i < LabelCount; i++)
            {
                var label = new SceneObject($"Label {i}", canvas);
                // Eight columns 160 apart and, by integer division, 25 rows 27 apart: label 199
                // falls in column 7 of row 24, at x 560 and y -318.
                label.Transform.LocalPosition = new Vector3(-560f + i % 8 * 160f, 330f - i / 8 * 27f, 0f);
                var text = label.AddComponent<TextLabel>();
                text.Text = $"Seat {i}  {i * 125:N0}";
                text.FontSize = 18f;
                text.Color = Color.Hex("#F2E6C8");
            }
        });
    }
}
