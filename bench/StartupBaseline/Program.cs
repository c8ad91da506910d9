using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;

// The same window as the game's (540x960, vsync on), closed on the first frame, printing the time from process
// start to that frame in the game's own words.
using var game = new BareWindow();
game.Run();

internal sealed class BareWindow : Game
{
    private static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private bool _said;

    public BareWindow()
    {
        var graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = false;
    }

    protected override void Update(GameTime gameTime)
    {
        if (_said) return;
        _said = true;
        var ms = (DateTime.UtcNow - ProcessStart).TotalMilliseconds;
        Console.WriteLine("Start-up: " + ms.ToString("0", CultureInfo.InvariantCulture) + " ms from process start to the first frame");
        Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
    }
}
