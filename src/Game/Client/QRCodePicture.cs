using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using QRCoder;

namespace Clingshot.Client;

/// <summary>
/// QR code pictures of a text, to be scanned with a phone: error correction level L, the encoding mode chosen from
/// the text, no byte-order mark, each module a square of <see cref="PixelsPerModule"/> pixels, dark modules black
/// and light ones white. The light border around the symbol (its quiet zone) is drawn too, so a scanner finds the
/// code on any background.
/// </summary>
public static class QRCodePicture
{
    public const int PixelsPerModule = 20;

    /// <summary>The picture, or null (and a log line) when the text does not fit in a QR code.</summary>
    public static Texture? Make(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        QRCodeData data;
        try
        {
            using var generator = new QRCodeGenerator();
            data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.L, forceUtf8: false, utf8BOM: false,
                eciMode: QRCodeGenerator.EciMode.Default, requestedVersion: -1);
        }
        catch (QRCoder.Exceptions.DataTooLongException e)
        {
            Debug.LogError($"[QRCode] {text.Length} characters do not fit in a QR code: {e.Message}");
            return null;
        }
        using (data) return Draw(data.ModuleMatrix, text);
    }

    private static Texture Draw(List<System.Collections.BitArray> modules, string text)
    {
        int side = modules.Count;
        int px = side * PixelsPerModule;
        var rgba = new byte[px * px * 4];
        for (int y = 0; y < px; y++)
        {
            var row = modules[y / PixelsPerModule];
            for (int x = 0; x < px; x++)
            {
                byte v = row[x / PixelsPerModule] ? (byte)0 : (byte)255;
                int i = (y * px + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
                rgba[i + 3] = 255;
            }
        }
        return new Texture(px, px, rgba, "QRCode " + text);
    }
}
