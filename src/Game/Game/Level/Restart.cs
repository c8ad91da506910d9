using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;

namespace Clingshot.Game.Level;

/// <summary>Reloads the active scene from its start when its collider is clicked, or when more than two fingers are down.</summary>
public sealed class Restart : Component
{
    public const int Fingers = 2;

    protected override void Update()
    {
        if (Input.TouchCount > Fingers || ClickedOnMe()) Reload();
    }

    private bool ClickedOnMe()
    {
        if (!Input.GetMouseButtonDown(0) || Camera.Main is not { } camera) return false;
        var world = camera.ScreenToWorldPoint(Input.MousePosition);
        foreach (var c in GetComponents<Collider2D>())
            if (c.Enabled && c.OverlapPoint(world)) return true;
        return false;
    }

    private static void Reload() => SceneManager.LoadScene(SceneManager.ActiveScene.Name);
}
