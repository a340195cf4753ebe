/*
 * Checks that VideoAddress.Parse turns file addresses and plain paths into local paths and leaves
 * web addresses whole, query included.
 */
using Vantora.Engine.Video;

namespace Vantora.Engine.Tests.Video;

public sealed class VideoAddressTests
{
    /// <summary>
    /// File addresses have their escapes decoded, so %20 becomes a space. With only two slashes,
    /// the part after them stays as the first folder of a relative path.
    /// </summary>
    [Theory]
    [InlineData("file:///opt/app/StreamingAssets/GiftEffects/CarGiftDemo.mp4", "/opt/app/StreamingAssets/GiftEffects/CarGiftDemo.mp4", false)]
    [InlineData("file:///tmp/My%20Gift.mp4", "/tmp/My Gift.mp4", false)]
    [InlineData("file://StreamingAssets/GiftEffects/CarGiftDemo.mp4", "StreamingAssets/GiftEffects/CarGiftDemo.mp4", false)]
    [InlineData("/tmp/plain.mp4", "/tmp/plain.mp4", false)]
    [InlineData("https://cdn.example/gifts/car.mp4?v=2", "https://cdn.example/gifts/car.mp4?v=2", true)]
    [InlineData("http://127.0.0.1:8080/car.mp4", "http://127.0.0.1:8080/car.mp4", true)]
    public void Addresses_become_local_paths_or_web_addresses(string address, string path, bool web)
    {
        var parsed = VideoAddress.Parse(address);
        Assert.Equal(path, parsed.Path);
        Assert.Equal(!web, parsed.IsFile);
    }
}
