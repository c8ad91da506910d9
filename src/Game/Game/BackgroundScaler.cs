/*
 * Awake measures the first camera's view in world units and multiplies the object's scale at most
 * once, by the same factor on both axes.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Game;

/// <summary>Grows a world-space background picture once so that it covers the screen (height first, else width).</summary>
public sealed class BackgroundScaler : Component
{
    /// <summary>
    /// Added to the scale factor, not to the size, so the margin grows with the picture.
    /// </summary>
    public const float Offset = 0.01f;

    public SpriteRenderer? spriteRenderer;
    [NonSerialized] public Vector2 sizeInWorld;

    protected override void Awake()
    {
        spriteRenderer = spriteRenderer.Alive() ?? GetComponent<SpriteRenderer>();
        var cam = Camera.AllCameras.Count > 0 ? Camera.AllCameras[0] : null;
        if (cam is null || spriteRenderer is null) return;
        var right = cam.ScreenToWorldPoint(new Vector2(cam.PixelWidth, 0));
        var top = cam.ScreenToWorldPoint(new Vector2(0, cam.PixelHeight));
        var origin = cam.ScreenToWorldPoint(Vector2.Zero);
        // Subtracting the origin's world point cancels the camera's position and leaves only the
        // view's extent.
        sizeInWorld = new Vector2(right.X - origin.X, top.Y - origin.Y);
        var size = spriteRenderer.Bounds;
        // A picture 8 high in a view 10 high is scaled by 10 / 8 + 0.01 = 1.26; the zero test
        // avoids dividing by an empty height.
        if (size.Height < sizeInWorld.Y && size.Height > 0)
            Transform.LocalScale *= sizeInWorld.Y / size.Height + Offset;
        else if (size.Width < sizeInWorld.X && size.Width > 0)
            Transform.LocalScale *= sizeInWorld.X / size.Width + Offset;
    }
}
