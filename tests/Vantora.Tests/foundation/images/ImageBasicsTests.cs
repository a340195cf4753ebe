/*
 * Checks the picture helpers by calling them directly, with no scene, frames or server: joining a
 * file name to its folder, drawing QR codes, decoding picture data and writing Base64. The tests
 * share nothing but the folder address, so they can run in any order.
 */
using System.Buffers.Binary;
using Vantora.Engine.Drawing;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Images;

public sealed class ImageBasicsTests
{
    const string Folder = "https://admin.example.test/data/post/";

    /// <summary>
    /// An expected null means the name is refused, while an empty or null name gives the folder
    /// itself. A valid escape such as %20 is kept, but a lone percent sign becomes %25, so no name
    /// is encoded twice.
    /// </summary>
    [Theory]
    [InlineData("avatar7.png", Folder + "avatar7.png")]
    [InlineData("my photo.jpg", Folder + "my%20photo.jpg")]
    [InlineData("caf\u00e9.png", Folder + "caf%C3%A9.png")]
    [InlineData("already%20encoded.png", Folder + "already%20encoded.png")]
    [InlineData("100%.png", Folder + "100%25.png")]
    [InlineData("", Folder)]
    [InlineData(null, Folder)]
    [InlineData("../../etc/passwd", null)]
    [InlineData("sub/dir.png", null)]
    [InlineData("a\\b.png", null)]
    [InlineData("pic.png?size=big", null)]
    [InlineData("pic.png#frag", null)]
    [InlineData("https://elsewhere.test/x.png", null)]
    [InlineData("..", null)]
    [InlineData(".", null)]
    // Address handling decodes these into dot segments and separators.
    [InlineData("%2e%2e", null)]
    [InlineData("%2E%2e", null)]
    [InlineData(".%2e", null)]
    [InlineData("%2e", null)]
    [InlineData("a%2fb.png", null)]
    [InlineData("a%5Cb.png", null)]
    [InlineData("%2e%2e%2f%2e%2e%2fetc%2fpasswd", null)]
    // Decoded once this is only a name with percent signs in it.
    [InlineData("%252e%252e", Folder + "%252e%252e")]
    [InlineData("v1.2.png", Folder + "v1.2.png")]
    public void A_server_file_name_stays_one_segment_of_its_folder(string? name, string? expected) =>
        Assert.Equal(expected, ImageAddress.Join(Folder, name));

    [Fact]
    public void QR_texture_puts_the_first_module_row_at_the_bottom_edge()
    {
        var matrix = new bool[2, 2];
        matrix[0, 0] = true; // first row, first column: dark
        var texture = QRCodeHelper.GetQRCodeAsTexture2D(matrix, 3);
        // Two modules of 3 pixels each make 6.
        Assert.Equal(6, texture.Width);
        // Pictures are stored top row first, so the bottom-left corner is the last stored row.
        Assert.Equal(Color.Black, texture.Image.GetPixel(0, 5));
        // The dark module covers columns 0 to 2 and stored rows 3 to 5, so this is its corner
        // opposite to 0,5.
        Assert.Equal(Color.Black, texture.Image.GetPixel(2, 3));
        Assert.Equal(Color.White, texture.Image.GetPixel(0, 0));
        Assert.Equal(Color.White, texture.Image.GetPixel(5, 5));
    }

    [Fact]
    public void A_real_code_has_its_quiet_zone_and_finder_pattern()
    {
        var matrix = QRCodeHelper.Encode("777-ABC123");
        var size = matrix.GetLength(0);
        Assert.Equal(size, matrix.GetLength(1));
        Assert.False(matrix[0, 0]); // quiet zone
        // The quiet zone is four modules wide, indexes 0 to 3, so the finder pattern starts at
        // index 4.
        Assert.True(matrix[4, 4]); // finder pattern corner
    }

    [Fact]
    public void A_picture_header_declaring_a_huge_size_is_refused_before_decoding()
    {
        var png = PngWriter.Encode(ImageData.Solid(2, 2, Color.Red));
        Assert.Equal(2, ImageUtil.Decode(png).Width);
        var huge = (byte[])png.Clone();
        // In a PNG the width is at byte 16, after the 8-byte signature and the length and type of
        // the first chunk, 4 bytes each. The height follows at 20. At four bytes a pixel, 30000 by
        // 30000 would take 3.6 billion bytes.
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 30000);
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 30000);
        var error = Assert.Throws<InvalidDataException>(() => ImageUtil.Decode(huge));
        Assert.StartsWith("Failed to load texture from image data.", error.Message);
        // Data that is no picture, such as an error page, ends in the same exception type.
        Assert.Throws<InvalidDataException>(() => ImageUtil.Decode("<html>oops</html>"u8.ToArray()));
    }

    /// <summary>
    /// The bits of FB FF split into 62, 63 and 60, which are "+", "/" and "8". Two bytes leave one
    /// place to pad, so this short input covers both special characters and the padding.
    /// </summary>
    [Fact]
    public void Base64_is_the_standard_alphabet_with_padding_and_no_line_breaks() =>
        Assert.Equal("+/8=", ImageUtil.GetBase64([0xFB, 0xFF]));
}
