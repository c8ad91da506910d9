using Clingshot.Client;
using Clingshot.Client.Services;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.UI.Framework;

namespace Clingshot.UI.Dialogs;

/// <summary>
/// On TV builds web pages are not opened: their address is shown as a QR code to scan with a phone. Closed by the
/// back control of its template.
/// </summary>
public sealed class QRCodeDialog : UIBehaviour
{
    public const string ITEM_NAME = "UI/QRCodeDialog";
    public const string BackdropName = "UI/AlphaBg";

    /// <summary>The picture display of the code.</summary>
    public RawImage? imgQRCode;

    [NonSerialized] private string? _shownText;

    /// <summary>
    /// Overlays the dialog on the main stack. Only web addresses are shown: a code that names anything else would
    /// send the phone that scans it wherever it points.
    /// </summary>
    public static void Show(string url)
    {
        if (!WebAddress.IsWeb(url))
        {
            Debug.LogWarning($"[QRCodeDialog] \"{url}\" is not a web address; no QR code is shown for it");
            return;
        }
        if (ModMenu.Ins is not { } menu || !menu)
        {
            Debug.LogError($"[QRCodeDialog] There is no screen stack to show the QR code of {url} on");
            return;
        }
        menu.Overlay([BackdropName, ITEM_NAME], [url]);
    }

    /// <summary>The stack hands over the show arguments here.</summary>
    public void OnUIShowArgs(string url) => SetData(url);

    /// <summary>Draws the code only when the text changed: making one is not free.</summary>
    public void SetData(string url)
    {
        if (imgQRCode is null || (_shownText == url && imgQRCode.Texture is not null)) return;
        imgQRCode.Texture = QRCodePicture.Make(url);
        _shownText = url;
    }
}
