using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>
/// Lets a finger (<see cref="forTouchScreen"/>) or the mouse drag physics objects: the dragger follows the pointer, and
/// the first object under it is hung on the dragger's spring until the pointer lets go. Sits on a camera, or looks
/// through the level's camera when it sits in a level. On a mouse the touch mode drags with the right button, so
/// the left one stays the fling's.
/// </summary>
public sealed class Drag : Component
{
    public GameObject? dragger;
    public bool forTouchScreen;
    [NonSerialized] public SpringJoint2D? springJoint;
    [NonSerialized] public bool dragging;

    [NonSerialized] private Camera? _camera;

    public const int DesktopButton = 1;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        if (!_camera) _camera = ModLogic.Ins.Alive()?.camera_player;
        if (!_camera) _camera = Camera.Main;
        springJoint = dragger is not null && dragger ? dragger.GetComponent<SpringJoint2D>() : null;
    }

    protected override void Update()
    {
        bool down;
        Vector2 screen;
        if (forTouchScreen)
        {
            // A real finger, or the right button: the primary pointer of a mouse also counts as a touch, and it flings.
            down = Input.FingerCount > 0 || Input.GetMouseButton(DesktopButton);
            screen = Input.FingerCount > 0 && Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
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
        // The ragdoll moves by the fling alone: hung on the spring it could be carried into the goal.
        if (BodyPart.Is(hit)) return;
        springJoint.Anchor = dragger.Transform.InverseTransformPoint(world);
        springJoint.ConnectedAnchor = body.Transform.InverseTransformPoint(world);
        springJoint.ConnectedBody = body;
        dragging = true;
    }
}
