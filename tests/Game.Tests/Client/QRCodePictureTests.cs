/*
 * Checks the texture from QRCodePicture.Make in two separate ways. Decode hands its raw RGBA bytes
 * to ZXing, which must read back the same text, while the geometry test walks the same bytes pixel
 * by pixel and derives the module count from the width. The last test covers text beyond QR
 * capacity, where Make returns null instead of a texture.
 */
using Clingshot.Client;
using Clingshot.Engine.Rendering;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace Clingshot.Game.Tests.Client;

/// <summary>QR pictures read back by an independent decoder, and drawn as the phone-side scanners expect.</summary>
public sealed class QRCodePictureTests
{
    private static Result? Decode(Texture picture)
    {
        var source = new RGBLuminanceSource(picture.GetPixels(), picture.Width, picture.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        // The hint fixes how byte segments are read; without it ZXing may guess the character set,
        // which matters for the Chinese case.
        var hints = new Dictionary<DecodeHintType, object> { [DecodeHintType.CHARACTER_SET] = "UTF-8" };
        return new QRCodeReader().decode(new BinaryBitmap(new HybridBinarizer(source)), hints);
    }

    [Theory]
    [InlineData("https://example.com/app?id=42&from=tv")]
    [InlineData("0123456789")]
    [InlineData("HELLO TV 42")]
    [InlineData("扫码下载 Clingshot")]
    public void A_picture_decodes_back_to_its_text_at_error_correction_level_L(string text)
    {
        var picture = QRCodePicture.Make(text)!;
        var result = Decode(picture);
        Assert.NotNull(result);
        Assert.Equal(text, result!.Text);
        Assert.Equal("L", result.ResultMetadata[ResultMetadataType.ERROR_CORRECTION_LEVEL].ToString());
    }

    [Fact]
    public void Each_module_is_a_20_pixel_square_of_pure_black_or_white_inside_a_white_border()
    {
        var picture = QRCodePicture.Make("https://example.com/")!;
        const int m = QRCodePicture.PixelsPerModule;
        Assert.Equal(picture.Width, picture.Height);
        Assert.Equal(0, picture.Width % m);
        int modules = picture.Width / m;
        // A version 2 code has 25 modules, 33 with the border: 33 - 8 - 17 = 8, which divides by
        // 4.
        Assert.Equal(0, (modules - 8 - 17) % 4);                    // 17 + 4 × version, and four light modules each side

        var px = picture.GetPixels();
        for (int my = 0; my < modules; my++)
        for (int mx = 0; mx < modules; mx++)
        {
            byte first = px[(my * m * picture.Width + mx * m) * 4];
            Assert.True(first is 0 or 255);
            bool border = mx < 4 || my < 4 || mx >= modules - 4 || my >= modules - 4;
            if (border) Assert.Equal(255, first);
            for (int y = 0; y < m; y++)
            for (int x = 0; x < m; x++)
            {
                int i = ((my * m + y) * picture.Width + mx * m + x) * 4;
                Assert.Equal((first, first, first, (byte)255), (px[i], px[i + 1], px[i + 2], px[i + 3]));
            }
        }
        // The finder pattern's dark corner sits just inside the border.
        Assert.Equal(0, px[(4 * m * picture.Width + 4 * m) * 4]);
    }

    [Fact]
    public void A_text_too_long_for_any_QR_code_gives_no_picture()
    {
        // The largest QR code holds 2953 bytes at level L, well below 8000.
        Assert.Null(QRCodePicture.Make(new string('x', 8000)));
    }
}
