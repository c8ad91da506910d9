using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;

namespace Clingshot.Game.Level;

/// <summary>
/// Reloads the active scene from its start when its collider is clicked, or when more than two fingers are down; a
/// mouse has no third finger, so there the middle button stands for them (the left one is the fling's).
/// </summary>
public sealed class Restart : Component
{
    public const int Fingers = 2;
    public const int DesktopButton = 2;

    [NonSerialized] private readonly List<Collider2D> _colliders = new();

    protected override void Update()
    {
        if (Input.TouchCount > Fingers || Input.GetMouseButtonDown(DesktopButton) || ClickedOnMe()) Reload();
    }

    private bool ClickedOnMe()
    {
        if (!Input.GetMouseButtonDown(0) || Camera.Main is not { } camera) return false;
        var world = camera.ScreenToWorldPoint(Input.MousePosition);
        // Every press asks: the colliders go into a list kept for it, not a new array each time.
        GameObject.GetComponents(_colliders);
        bool hit = false;
        foreach (var c in _colliders)
            if (c.Enabled && c.OverlapPoint(world)) { hit = true; break; }
        _colliders.Clear();
        return hit;
    }

    private static void Reload() => SceneManager.LoadScene(SceneManager.ActiveScene.Name);
}
