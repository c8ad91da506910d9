using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>
/// Lets a finger (<see cref="forTouchScreen"/>) or the mouse drag physics objects: the dragger follows the pointer, and
/// the first object under it is hung on the dragger's spring until the pointer lets go. Sits on a camera.
/// </summary>
public sealed class Drag : Component
{
    public GameObject? dragger;
    public bool forTouchScreen;
    [NonSerialized] public SpringJoint2D? springJoint;
    [NonSerialized] public bool dragging;

    [NonSerialized] private Camera? _camera;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        springJoint = dragger is not null && dragger ? dragger.GetComponent<SpringJoint2D>() : null;
    }

    protected override void Update()
    {
        bool down;
        Vector2 screen;
        if (forTouchScreen)
        {
            down = Input.TouchCount > 0;
            screen = down ? Input.GetTouch(0).Position : Vector2.Zero;
        }
        else
        {
            down = Input.GetMouseButton(0);
            screen = Input.MousePosition;
        }

        if (!down)
        {
            if (springJoint is not null && springJoint) springJoint.ConnectedBody = null;
            dragging = false;
            return;
        }
        if (_camera is null || !_camera || dragger is null || !dragger) return;
        var world = _camera.ScreenToWorldPoint(screen);
        dragger.Transform.Position = world;
        var hit = Physics2D.OverlapPoint(world);
        if (hit is null || dragging || springJoint is null || !springJoint) return;
        if (hit.AttachedRigidbody is not { } body || body.GameObject == dragger) return;
        springJoint.Anchor = dragger.Transform.InverseTransformPoint(world);
        springJoint.ConnectedAnchor = body.Transform.InverseTransformPoint(world);
        springJoint.ConnectedBody = body;
        dragging = true;
    }
}
