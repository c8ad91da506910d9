using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Clingshot.Desktop;

/// <summary>Shown when the game has registered no first scene: a plain title card, so the window is never empty.</summary>
internal static class BootScene
{
    public const string Name = "Boot";

    public static void Register() => SceneManager.Register(Name, _ => Runtime.Current!.GetSystem<BootCard>());
}

internal sealed class BootCard : EngineSystem
{
    private Texture2D? _pixel;
    private SpriteBatch? _batch;

    protected override void Draw(GraphicsDevice device)
    {
        _pixel ??= CreatePixel(device);
        _batch ??= new SpriteBatch(device);
        var vp = device.Viewport;
        _batch.Begin();
        int bands = 24;
        for (int i = 0; i < bands; i++)
        {
            var c = Color.Lerp(new Color(255, 176, 92), new Color(92, 140, 255), i / (float)(bands - 1));
            _batch.Draw(_pixel, new Rectangle(0, vp.Height * i / bands, vp.Width, vp.Height / bands + 1), c);
        }
        float t = (float)Runtime.Time.UnscaledTime;
        int size = vp.Width / 5;
        int x = vp.Width / 2 - size / 2 + (int)(MathF.Sin(t * 2) * size);
        _batch.Draw(_pixel, new Rectangle(x, vp.Height / 2 - size / 2, size, size), Color.White);
        _batch.End();
    }

    private static Texture2D CreatePixel(GraphicsDevice device)
    {
        var t = new Texture2D(device, 1, 1);
        t.SetData([Color.White]);
        return t;
    }

    protected override void Shutdown()
    {
        _batch?.Dispose();
        _pixel?.Dispose();
    }
}
