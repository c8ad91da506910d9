using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Rendering;

public enum CameraClearFlags { SolidColor, DepthOnly, Nothing }

/// <summary>
/// An orthographic 2D camera. It looks at its object's position (rotation turns the view); it shows
/// <see cref="OrthographicSize"/> world units above and below the centre. Cameras draw in <see cref="Depth"/> order
/// (lower first), each into its <see cref="Rect"/> of the screen (normalised, origin bottom-left) or into its
/// <see cref="TargetTexture"/>. Screen points are pixels with the origin at the bottom-left; viewport points are
/// 0..1 across the camera's rectangle.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float OrthographicSize = 5f;
    public Color BackgroundColor = new(49, 77, 121);
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public float Depth;
    /// <summary>Bit i set: objects on layer i are drawn.</summary>
    public int CullingMask = -1;
    /// <summary>The part of the screen drawn into, normalised (0, 0, 1, 1 = whole screen).</summary>
    public Rect Rect = new(0, 0, 1, 1);
    public RenderTexture? TargetTexture;

    [NonSerialized] internal int RegistrationId;

    /// <summary>The enabled camera tagged "MainCamera" (else the first enabled camera).</summary>
    public static Camera? Main => Runtime.Current?.GetSystem<RenderSystem>().MainCamera;

    /// <summary>Enabled cameras in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => Runtime.Current?.GetSystem<RenderSystem>().Cameras ?? [];

    protected override void OnEnable() => Runtime.Current!.GetSystem<RenderSystem>().Register(this);
    protected override void OnDisable() => Runtime.Current?.GetSystem<RenderSystem>().Unregister(this);

    /// <summary>Pixel size of what the camera draws into (its target texture, or the screen).</summary>
    public Point TargetSize
    {
        get
        {
            if (TargetTexture is { } t) return new Point(t.Width, t.Height);
            var s = Runtime.Current?.Screen;
            return s is null ? new Point(1, 1) : new Point(s.Width, s.Height);
        }
    }

    /// <summary>The camera's rectangle in pixels of its target (origin bottom-left).</summary>
    public Rect PixelRect
    {
        get
        {
            var size = TargetSize;
            float x0 = Math.Clamp(Rect.XMin, 0, 1), x1 = Math.Clamp(Rect.XMax, 0, 1);
            float y0 = Math.Clamp(Rect.YMin, 0, 1), y1 = Math.Clamp(Rect.YMax, 0, 1);
            return Rect.MinMax(x0 * size.X, y0 * size.Y, x1 * size.X, y1 * size.Y);
        }
    }

    public int PixelWidth => Math.Max(1, (int)MathF.Round(PixelRect.Width));
    public int PixelHeight => Math.Max(1, (int)MathF.Round(PixelRect.Height));
    public float Aspect => PixelRect.Height <= 0 ? 1 : PixelRect.Width / PixelRect.Height;

    /// <summary>
    /// Shifts what the camera draws, in world units, without moving the camera: a shake that leaves every point
    /// conversion (so where the pointer points, and with it the aim) as it was.
    /// </summary>
    [NonSerialized] public Vector2 DrawOffset;

    /// <summary>The world rectangle the camera shows (ignoring rotation).</summary>
    public Rect WorldRect
    {
        get
        {
            float h = OrthographicSize, w = h * Aspect;
            var p = Transform.Position + DrawOffset;
            return new Rect(p.X - w, p.Y - h, 2 * w, 2 * h);
        }
    }

    /// <summary>World to camera space (the camera at the origin, unrotated).</summary>
    public Matrix ViewMatrix =>
        Matrix.CreateTranslation(-(Transform.Position.X + DrawOffset.X), -(Transform.Position.Y + DrawOffset.Y), 0)
        * Matrix.CreateRotationZ(-MathHelper.ToRadians(Transform.Rotation));

    /// <summary>World to clip space, for drawing.</summary>
    public Matrix ViewProjection
    {
        get
        {
            float h = Math.Max(1e-6f, OrthographicSize), w = h * Aspect;
            return ViewMatrix * DrawBatch.Orthographic(-w, w, -h, h);
        }
    }

    // ---- conversions ----

    public Vector2 WorldToViewportPoint(Vector2 world)
    {
        var local = Transform.RotateBy(world - Transform.Position, -Transform.Rotation);
        float h = OrthographicSize, w = h * Aspect;
        return new Vector2((local.X / w + 1) / 2, (local.Y / h + 1) / 2);
    }

    public Vector2 ViewportToWorldPoint(Vector2 viewport)
    {
        float h = OrthographicSize, w = h * Aspect;
        var local = new Vector2((viewport.X * 2 - 1) * w, (viewport.Y * 2 - 1) * h);
        return Transform.Position + Transform.RotateBy(local, Transform.Rotation);
    }

    public Vector2 ScreenToViewportPoint(Vector2 screen)
    {
        var r = PixelRect;
        return new Vector2(r.Width == 0 ? 0 : (screen.X - r.X) / r.Width, r.Height == 0 ? 0 : (screen.Y - r.Y) / r.Height);
    }

    public Vector2 ViewportToScreenPoint(Vector2 viewport)
    {
        var r = PixelRect;
        return new Vector2(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height);
    }

    public Vector2 WorldToScreenPoint(Vector2 world) => ViewportToScreenPoint(WorldToViewportPoint(world));
    public Vector2 ScreenToWorldPoint(Vector2 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Keeps z as given (3D callers pass a depth they want back).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => new(ScreenToWorldPoint(new Vector2(screen.X, screen.Y)), screen.Z);
    public Vector3 WorldToScreenPoint(Vector3 world) => new(WorldToScreenPoint(new Vector2(world.X, world.Y)), world.Z);

    /// <summary>Whether a world rectangle overlaps what the camera shows.</summary>
    public bool Sees(Rect worldBounds) => Overlaps(CullingRect, worldBounds);

    /// <summary>The world box that culling tests against (the view, or the circle around a turned view).</summary>
    internal Rect CullingRect
    {
        get
        {
            var view = WorldRect;
            if (Transform.Rotation % 360f == 0) return view;
            // A turned view covers at most the circle around its corners.
            float radius = new Vector2(view.Width, view.Height).Length() / 2;
            return new Rect(view.Center.X - radius, view.Center.Y - radius, radius * 2, radius * 2);
        }
    }

    internal static bool Overlaps(in Rect view, in Rect b) =>
        b.XMax >= view.XMin && b.XMin <= view.XMax && b.YMax >= view.YMin && b.YMin <= view.YMax;
}
