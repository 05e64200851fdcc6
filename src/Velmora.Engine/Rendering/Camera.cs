using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// An orthographic camera looking along +z. <see cref="orthographicSize"/> is half the visible height in world units;
/// the width follows the screen's aspect. Screen points are pixels, origin bottom-left, y up; a screen point's z is
/// its distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize = 5f;
    public Color backgroundColor = Color.black;

    /// <summary>The first enabled camera on an active object, in creation order.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in Frame.Current.scene.cameras)
                if (c.isActiveAndEnabled) return c;
            return null;
        }
    }

    internal override void EngineEnabled() => gameObject.scene.cameras.Add(this);
    internal override void EngineDisabled() => gameObject.scene.cameras.Remove(this);

    Frame frame => gameObject.scene.frame;
    public int pixelWidth => frame.screenWidth;
    public int pixelHeight => frame.screenHeight;

    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => orthographicSize > 0 ? pixelHeight / (2f * orthographicSize) : 1f;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        var k = 1f / pixelsPerUnit;
        return new Vector3(p.X + (screen.X - pixelWidth / 2f) * k, p.Y + (screen.Y - pixelHeight / 2f) * k, p.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        var k = pixelsPerUnit;
        return new Vector3(pixelWidth / 2f + (world.X - p.X) * k, pixelHeight / 2f + (world.Y - p.Y) * k, world.Z - p.Z);
    }

    /// <summary>The visible world rectangle.</summary>
    public Rect worldRect
    {
        get
        {
            var p = transform.position;
            var h = orthographicSize;
            var w = h * aspect;
            return new Rect(p.X - w, p.Y - h, 2 * w, 2 * h);
        }
    }

    /// <summary>World units to screen pixels (x and y), for drawing.</summary>
    public Matrix3x2 worldToScreenMatrix
    {
        get
        {
            var p = transform.position;
            var k = pixelsPerUnit;
            return Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(pixelWidth / 2f, pixelHeight / 2f);
        }
    }
}
