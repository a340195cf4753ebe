/*
 * Checks what reaches the renderer by stepping a headless host and reading the draw commands of
 * its last frame. Tests that look at commands set KeepCommands before the step, then find them by
 * object name or compare their order. Between them they cover pulsing effects, sorting, the
 * camera's mapping to the screen, label layout and rounded shapes. Picture decoding is checked
 * without a frame.
 */
using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;
using Vantora.Engine.UI;

namespace Vantora.Engine.Tests;

[Collection("Runtime")]
public sealed class DrawingTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_playing_effect_draws_a_ring_that_grows_and_fades_each_pulse_and_nothing_once_stopped()
    {
        _host.Renderer.KeepCommands = true;
        var chip = new SceneObject("Chip");
        var effect = chip.AddComponent<ParticleEffect>();
        effect.Diameter = 100f;
        effect.PulseSeconds = 1f;
        _host.Step();
        Assert.DoesNotContain(_host.Renderer.LastFrame, c => c.ObjectName == "Highlight");
        effect.Play();
        _host.Step();
        // The effect draws under the name "Highlight", not under that of its object "Chip".
        var ring = _host.Renderer.LastFrame.Single(c => c.ObjectName == "Highlight");
        Assert.Equal(ShapeKind.Ring, ring.Shape);
        _host.RunFor(0.5f);
        var later = _host.Renderer.LastFrame.Single(c => c.ObjectName == "Highlight");
        Assert.True(later.Size.X > ring.Size.X && later.Color.A < ring.Color.A);
        _host.RunFor(0.5f);
        // One whole pulse of 1 s has passed since the first ring was read, so the size is back
        // near the starting diameter of 100, just into the next pulse.
        Assert.InRange(_host.Renderer.LastFrame.Single(c => c.ObjectName == "Highlight").Size.X, 100f, 105f);
        effect.Stop();
        _host.Step();
        Assert.False(effect.IsPlaying);
        Assert.DoesNotContain(_host.Renderer.LastFrame, c => c.ObjectName == "Highlight");
        // The copy is made from a stopped effect, so it starts stopped. Once played it must have a
        // ring of its own, or the two effects would drive the same one.
        var copy = SceneObject.Instantiate(chip).GetComponent<ParticleEffect>()!;
        Assert.False(copy.IsPlaying);
        copy.Play();
        Assert.NotSame(effect.Ring, copy.Ring);
    }

    [Fact]
    public void Frame_is_drawn_world_by_layer_and_order_then_screen_canvases_by_their_order()
    {
        // The order of the names is the drawing order of the layers, from back to front.
        _host.Runtime.SortingLayers.Define("Background", "Default", "Cards");
        _host.Renderer.KeepCommands = true;
        new SceneObject("Main Camera").AddComponent<Camera>();
        // Objects are created below in a different order from the expected one, so the result must
        // come from sorting and not from creation.
        void Shape(string name, string layer, int order, SceneObject? parent = null)
        {
            var r = new SceneObject(name, parent).AddComponent<ShapeRenderer>();
            r.SortingLayer = layer;
            r.SortingOrder = order;
        }
        var top = new SceneObject("TopCanvas");
        top.AddComponent<Canvas>().SortingOrder = 5;
        var low = new SceneObject("LowCanvas");
        low.AddComponent<Canvas>().SortingOrder = 1;
        Shape("Toast", "Default", 0, top);
        Shape("Panel", "Default", 0, low);
        Shape("PanelTitle", "Default", 0, low);
        Shape("Card2", "Cards", 2);
        Shape("Card1", "Cards", 1);
        Shape("Felt", "Background", 50);
        Shape("Chip", "Unknown layer", 0);
        _host.Step();
        // Felt comes first despite its order of 50, because the layer counts before the order.
        // Chip's unknown layer sorts as Default, between Background and Cards. Panel and
        // PanelTitle tie and keep their tree order, and the canvas of order 1 precedes that of
        // order 5.
        Assert.Equal(new[] { "Felt", "Chip", "Card1", "Card2", "Panel", "PanelTitle", "Toast" },
            _host.Renderer.LastFrame.Select(c => c.ObjectName));
    }

    [Fact]
    public void World_objects_land_on_screen_through_the_camera_with_y_up()
    {
        _host.Renderer.KeepCommands = true;
        new SceneObject("Main Camera").AddComponent<Camera>();
        var card = new SceneObject("Card");
        card.Transform.Position = new Vector3(1, 1, 0);
        card.AddComponent<ShapeRenderer>().Size = new Vector2(1, 1.4f);
        _host.Step();
        var cmd = Assert.Single(_host.Renderer.LastFrame);
        // The view is 10 world units over 720 px, so 72 px a unit around the centre (640, 360).
        // The card at (1, 1) lands at 640 + 72 and 360 - 72, because y grows downwards on the
        // screen.
        Assert.Equal(new Vector2(712, 288), cmd.Position);
        Assert.Equal(72f, cmd.Scale.X, 3);
        Assert.Equal(72f, cmd.Scale.Y, 3);
        // The offset is half the size, negated and still in local units: it leads from the centre
        // to the corner, and the scale is applied separately.
        Assert.Equal(new Vector2(-0.5f, -0.7f), cmd.Offset);
    }

    [Fact]
    public void Label_wraps_inside_its_box_and_aligns_each_line()
    {
        _host.Renderer.KeepCommands = true;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var label = new SceneObject("Message", canvas).AddComponent<TextLabel>();
        label.Text = "Insufficient Balance for this table";
        label.FontSize = 20;
        label.Size = new Vector2(200, 100);
        label.Wrap = true;
        label.Alignment = HorizontalAlignment.Left;
        _host.Step();
        // 11 px per character with the approximate measurer: at most 18 characters a line.
        Assert.Equal(new[] { "Insufficient", "Balance for this", "table" }, label.Lines);
        var lines = _host.Renderer.LastFrame;
        // The box is centred on the label, so the left edge of 200 px lies at -100 for each line.
        Assert.All(lines, l => Assert.Equal(-100f, l.Offset.X));
        // Lines are 1.2 times the font size apart: 20 * 1.2 = 24.
        Assert.Equal(24f, lines[1].Offset.Y - lines[0].Offset.Y, 3);
    }

    [Fact]
    public void Pictures_decode_from_png_bytes_and_anything_else_is_no_picture()
    {
        var png = TestImages.Png(3, 2, Color.Hex("#FF0000"));
        var sprite = Sprite.FromBytes(png, "red");
        Assert.NotNull(sprite);
        Assert.Equal(3, sprite!.Texture.Width);
        // 3 by 2 pixels become 0.03 by 0.02 units, so the default is 100 pixels a unit.
        Assert.Equal(new Vector2(0.03f, 0.02f), sprite.UnitSize);
        Assert.Equal(Color.Hex("#FF0000"), sprite.Texture.Image.GetPixel(2, 1));
        Assert.Null(Texture.FromBytes("<html>502 Bad Gateway</html>"u8));
        // 30 bytes end inside the PNG header chunk, which needs 33 with the signature; a truncated
        // picture gives null rather than an exception.
        Assert.Null(Texture.FromBytes(png.AsSpan(0, 30)));
    }

    /// <summary>
    /// A row sets the shape's thickness or the panel's outline, and null in both leaves the shape's
    /// default. The limit is half the shorter side: 0.5 for the 2 by 1 shape, so 0.6 fills it, and
    /// 50 for the 200 by 100 panel, so 60 fills it.
    /// </summary>
    public static TheoryData<string, float?, float?, ShapeKind> RoundedShapes => new()
    {
        { "a rounded shape with no thickness is filled", null, null, ShapeKind.RoundedRectangle },
        { "a rounded shape given a thickness is only its border", 0.05f, null, ShapeKind.RoundedOutline },
        { "a thickness reaching the middle fills it", 0.6f, null, ShapeKind.RoundedRectangle },
        { "a panel with no outline is filled", null, 0f, ShapeKind.RoundedRectangle },
        { "a panel with an outline is only its border", null, 4f, ShapeKind.RoundedOutline },
        { "an outline reaching the middle fills the panel", null, 60f, ShapeKind.RoundedRectangle },
    };

    [Theory]
    [MemberData(nameof(RoundedShapes))]
    public void A_rounded_shape_is_drawn_filled_or_as_its_border_as_its_thickness_says(string name, float? shapeThickness, float? panelOutline, ShapeKind drawn)
    {
        _host.Renderer.KeepCommands = true;
        new SceneObject("Main Camera").AddComponent<Camera>();
        float thickness;
        // An outline of 0 is still a value and takes the panel branch; null alone leads to the
        // world shape.
        if (panelOutline is { } outline)
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = new SceneObject("Shape", canvas);
            panel.AddComponent<UIRect>().At(new Vector2(0.5f), new Vector2(200, 100));
            var image = panel.AddComponent<Image>();
            image.CornerRadius = 20f;
            image.OutlineThickness = outline;
            thickness = outline;
        }
        else
        {
            var shape = new SceneObject("Shape").AddComponent<ShapeRenderer>();
            shape.Kind = ShapeKind.RoundedRectangle;
            shape.Size = new Vector2(2f, 1f);
            shape.CornerRadius = 0.2f;
            if (shapeThickness is { } t) shape.Thickness = t;
            // The fallback of 0 is not compared with anything, because the row without a thickness
            // is drawn filled.
            thickness = shapeThickness ?? 0f;
        }
        _host.Step();
        var command = _host.Renderer.LastFrame.Single(c => c.ObjectName == "Shape");
        // The row's name is passed as the message, so a failure says which case broke.
        Assert.True(command.Shape == drawn, name);
        if (drawn == ShapeKind.RoundedOutline) Assert.Equal(thickness, command.Thickness);
    }
}
