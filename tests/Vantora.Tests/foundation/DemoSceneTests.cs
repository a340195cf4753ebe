/*
 * Builds the demo scene on a headless host and draws one frame, then checks that the emblem's
 * picture was decoded and that things are drawn in the right order. The order comes from the
 * renderer's recorded commands, where a later entry covers an earlier one.
 */
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation;

[Collection("Runtime")]
public sealed class DemoSceneTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Demo_scene_builds_with_its_picture_decoded_and_the_header_over_the_table()
    {
        VantoraApp.RegisterScenes(_host.Runtime);
        _host.LoadScene(DemoScene.Name);
        // Must be switched on before the step, or the frame would leave no commands to examine.
        _host.Renderer.KeepCommands = true;
        _host.Step();

        var emblem = _host.Find("Emblem").GetComponent<SpriteRenderer>()!;
        Assert.NotNull(emblem.Sprite);
        Assert.Equal(96, emblem.Sprite!.Texture.Width);
        Assert.Equal("Vantora", _host.Find("Title").GetComponent<TextLabel>()!.Text);

        var order = _host.Renderer.LastFrame.Select(c => c.ObjectName).ToList();
        Assert.True(order.IndexOf("Felt") < order.IndexOf("Face"), "cards lie on the felt");
        Assert.True(order.LastIndexOf("Face") < order.IndexOf("Title"), "the screen canvas is drawn over the world");
    }
}
