using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;
using Microsoft.Xna.Framework.Input;

namespace Clingshot.Client;

/// <summary>
/// On a phone, releasing the back key at the top of the game quits through the host. On the desktop Escape is the
/// back key of dialogs and the pause, so it never quits here.
/// </summary>
public sealed class NativeBackPress : Component
{
    public const string AndroidPlatform = "Android";

    protected override void Update()
    {
        if (Application.Platform == AndroidPlatform && Input.GetKeyUp(Keys.Escape)) Client.Ins.Alive()?.Native?.Quit();
    }
}
