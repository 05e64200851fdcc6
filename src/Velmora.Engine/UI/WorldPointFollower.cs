using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Keeps an interface element over a point of the world as the main camera sees it: the target's position when one
/// is set, else <see cref="worldPoint"/>, moved by <see cref="offset"/> (interface units). It follows every frame, so
/// camera moves and window resizes keep it in place.
/// </summary>
public sealed class WorldPointFollower : Behaviour
{
    public Transform? target;
    public Vector3 worldPoint;
    public Vector2 offset;

    protected override void OnEnable() => Follow();
    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        var cam = Camera.main;
        if (cam == null) return;
        var world = target != null && !target.destroyed ? target.position : worldPoint;
        var screen = cam.WorldToScreenPoint(world);
        var local = parent.InverseTransformPoint(new Vector3(screen.X, screen.Y, 0));
        rt.localPosition = new Vector3(local.X + offset.X, local.Y + offset.Y, rt.localPosition.Z);
    }
}
