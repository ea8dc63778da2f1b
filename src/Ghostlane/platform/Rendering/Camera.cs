using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>A camera on its object's transform (x right, y up, z forward): projection between world points and screen pixels (origin bottom-left, depth along forward).</summary>
public class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public bool Orthographic;

    /// <summary>Half the visible height in world units when orthographic.</summary>
    public float OrthographicSize = 5f;

    /// <summary>Cameras draw in rising depth order.</summary>
    public float Depth;

    /// <summary>Layer bits the camera draws.</summary>
    public int CullingMask = -1;

    public bool ClearWithColor = true;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Normalised viewport (x, y from the bottom-left, width, height).</summary>
    public ScreenRect ViewportRect = new(0, 0, 1, 1);

    /// <summary>Where the camera draws; none = the window.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>Renders the camera now into <see cref="TargetTexture"/> (nothing headless).</summary>
    public void Render() => Graphics.Device?.RenderCamera(this);

    /// <summary>Raised once the frame's drawing of this camera is done (not after a <see cref="Render"/> by hand): a reduced target can be put on the screen here.</summary>
    public event Action<Camera>? Rendered;

    internal void RaiseRendered() => Rendered?.Invoke(this);

    private DisplayState? Screen => SceneObject?.Runtime?.Display ?? GameRuntime.Current?.Display;

    public float PixelWidth => TargetTexture?.Width ?? (Screen?.Width ?? 720) * ViewportRect.Width;
    public float PixelHeight => TargetTexture?.Height ?? (Screen?.Height ?? 1280) * ViewportRect.Height;
    public float Aspect => PixelHeight > 0 ? PixelWidth / PixelHeight : 1f;

    // Projection is in window pixels of the viewport even when the camera draws into a reduced target, so points
    // placed over the 3D view stay put at every resolution.
    private float ViewWidth => (Screen?.Width ?? 720) * ViewportRect.Width;
    private float ViewHeight => (Screen?.Height ?? 1280) * ViewportRect.Height;

    private float HalfHeightAt(float depth) => Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfView * MathF.PI / 360f);

    /// <summary>World point → screen pixels of the camera's viewport plus the depth along its forward (positive in front).</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        var depth = local.Z;
        var hh = HalfHeightAt(depth);
        if (MathF.Abs(hh) < 1e-12f) return new Vector3(float.NaN, float.NaN, depth);
        var nx = local.X / (hh * Aspect);
        var ny = local.Y / hh;
        var sw = Screen?.Width ?? 720;
        var sh = Screen?.Height ?? 1280;
        return new Vector3(ViewportRect.X * sw + (nx * 0.5f + 0.5f) * ViewWidth, ViewportRect.Y * sh + (ny * 0.5f + 0.5f) * ViewHeight, depth);
    }

    /// <summary>Screen pixels plus depth → world point; the inverse of <see cref="WorldToScreen"/>.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var sw = Screen?.Width ?? 720;
        var sh = Screen?.Height ?? 1280;
        var u = (screen.X - ViewportRect.X * sw) / ViewWidth;
        var v = (screen.Y - ViewportRect.Y * sh) / ViewHeight;
        return ViewportToWorld(u, v, screen.Z);
    }

    /// <summary>Normalised viewport point (0..1 from the bottom-left) at a depth → world point.</summary>
    public Vector3 ViewportToWorld(float u, float v, float depth)
    {
        var hh = HalfHeightAt(depth);
        var local = new Vector3((u * 2 - 1) * hh * Aspect, (v * 2 - 1) * hh, depth);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the camera through a viewport point: origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportRay(float u, float v)
    {
        if (Orthographic)
        {
            var o = ViewportToWorld(u, v, 0);
            return (o, Transform.Forward);
        }
        var p = ViewportToWorld(u, v, 1);
        return (Transform.Position, Vector3.Normalize(p - Transform.Position));
    }

    public (Vector3 Origin, Vector3 Direction) ScreenPointRay(Vector2 screen)
    {
        var sw = Screen?.Width ?? 720;
        var sh = Screen?.Height ?? 1280;
        return ViewportRay((screen.X - ViewportRect.X * sw) / ViewWidth, (screen.Y - ViewportRect.Y * sh) / ViewHeight);
    }
}
