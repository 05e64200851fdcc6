/*
 * Turns calls such as DOMove or DOFade on a scene component into tweens that read and write one of
 * its properties. The static getters and setters take the component as an object argument, and the
 * methods hand a pair of them to Tweens.Make with the component, an end value and a duration.
 * Plain tweens return that handle as it is. Punches, jumps, paths and rotations go on to set up
 * the core behind the fresh handle before the caller receives it. The delegate fields are the only
 * state here and are fixed once the class is initialised.
 */
using System.Numerics;

namespace Velmora.Engine.Tweening;

/// <summary>
/// Tweens of scene objects. Each takes the component as its target, so <see cref="DOKill"/> (or
/// <see cref="Tweens.Kill(object, bool)"/>) stops them. Rotations are about the depth axis, in degrees.
/// </summary>
public static class Shortcuts
{
    // static accessors: the target is passed in, so making a shortcut tween allocates no closure

    static readonly Func<object, Vector3> s_getPos = o => ((Transform)o).position;
    /// <summary>
    /// The cast relies on the tween passing back the Transform it was made with. DOMove, DOJump and
    /// DOPath share this setter, so they contend if run together on one object.
    /// </summary>
    static readonly Action<object, Vector3> s_setPos = (o, v) => ((Transform)o).position = v;
    static readonly Func<object, Vector3> s_getLocalPos = o => ((Transform)o).localPosition;
    static readonly Action<object, Vector3> s_setLocalPos = (o, v) => ((Transform)o).localPosition = v;
    static readonly Func<object, Vector3> s_getScale = o => ((Transform)o).localScale;
    static readonly Action<object, Vector3> s_setScale = (o, v) => ((Transform)o).localScale = v;
    static readonly Func<object, float> s_getRot = o => ((Transform)o).rotation;
    static readonly Action<object, float> s_setRot = (o, v) => ((Transform)o).rotation = v;
    static readonly Func<object, float> s_getLocalRot = o => ((Transform)o).localRotation;
    static readonly Action<object, float> s_setLocalRot = (o, v) => ((Transform)o).localRotation = v;

    static readonly Func<object, float> s_getPosX = o => ((Transform)o).position.X;
    /// <summary>
    /// p is a copy of the vector, so one component is changed and the whole stored back. The
    /// position is read afresh at each write, so y and z keep whatever another tween or game code
    /// gave them in between.
    /// </summary>
    static readonly Action<object, float> s_setPosX = (o, v) => { var t = (Transform)o; var p = t.position; p.X = v; t.position = p; };
    static readonly Func<object, float> s_getPosY = o => ((Transform)o).position.Y;
    static readonly Action<object, float> s_setPosY = (o, v) => { var t = (Transform)o; var p = t.position; p.Y = v; t.position = p; };
    static readonly Func<object, float> s_getLocalX = o => ((Transform)o).localPosition.X;
    static readonly Action<object, float> s_setLocalX = (o, v) => { var t = (Transform)o; var p = t.localPosition; p.X = v; t.localPosition = p; };
    static readonly Func<object, float> s_getLocalY = o => ((Transform)o).localPosition.Y;
    static readonly Action<object, float> s_setLocalY = (o, v) => { var t = (Transform)o; var p = t.localPosition; p.Y = v; t.localPosition = p; };
    static readonly Func<object, float> s_getLocalZ = o => ((Transform)o).localPosition.Z;
    static readonly Action<object, float> s_setLocalZ = (o, v) => { var t = (Transform)o; var p = t.localPosition; p.Z = v; t.localPosition = p; };
    static readonly Func<object, float> s_getScaleX = o => ((Transform)o).localScale.X;
    static readonly Action<object, float> s_setScaleX = (o, v) => { var t = (Transform)o; var s = t.localScale; s.X = v; t.localScale = s; };
    static readonly Func<object, float> s_getScaleY = o => ((Transform)o).localScale.Y;
    static readonly Action<object, float> s_setScaleY = (o, v) => { var t = (Transform)o; var s = t.localScale; s.Y = v; t.localScale = s; };

    static readonly Func<object, Vector2> s_getAnchorPos = o => ((RectTransform)o).anchoredPosition;
    static readonly Action<object, Vector2> s_setAnchorPos = (o, v) => ((RectTransform)o).anchoredPosition = v;
    static readonly Func<object, Vector2> s_getSizeDelta = o => ((RectTransform)o).sizeDelta;
    static readonly Action<object, Vector2> s_setSizeDelta = (o, v) => ((RectTransform)o).sizeDelta = v;

    static readonly Func<object, Color> s_getSpriteColor = o => ((SpriteRenderer)o).color;
    static readonly Action<object, Color> s_setSpriteColor = (o, v) => ((SpriteRenderer)o).color = v;
    static readonly Func<object, float> s_getSpriteAlpha = o => ((SpriteRenderer)o).color.a;
    /// <summary>
    /// The alpha is read out of color but written through the alpha property, so a fade passes on a
    /// single float and never a full colour that could go back over a colour tween's changes.
    /// </summary>
    static readonly Action<object, float> s_setSpriteAlpha = (o, v) => ((SpriteRenderer)o).alpha = v;
    static readonly Func<object, Color> s_getTextColor = o => ((TextMesh)o).color;
    static readonly Action<object, Color> s_setTextColor = (o, v) => ((TextMesh)o).color = v;
    static readonly Func<object, float> s_getTextAlpha = o => ((TextMesh)o).color.a;
    static readonly Action<object, float> s_setTextAlpha = (o, v) => ((TextMesh)o).alpha = v;
    static readonly Func<object, Color> s_getGraphicColor = o => ((Graphic)o).color;
    static readonly Action<object, Color> s_setGraphicColor = (o, v) => ((Graphic)o).color = v;
    static readonly Func<object, float> s_getGraphicAlpha = o => ((Graphic)o).color.a;
    static readonly Action<object, float> s_setGraphicAlpha = (o, v) => ((Graphic)o).alpha = v;

    // ---- moves

    public static Tweener<Vector3> DOMove(this Transform t, Vector3 end, float duration) => Tweens.Make(t, s_getPos, s_setPos, end, duration);
    /// <summary>
    /// Only x is driven: from (1, 2, 3) with an end of 5 the object finishes at (5, 2, 3) if
    /// nothing else moves it. A DOMove running alongside writes x too, and whichever steps last
    /// wins.
    /// </summary>
    public static Tweener<float> DOMoveX(this Transform t, float end, float duration) => Tweens.Make(t, s_getPosX, s_setPosX, end, duration);
    public static Tweener<float> DOMoveY(this Transform t, float end, float duration) => Tweens.Make(t, s_getPosY, s_setPosY, end, duration);
    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 end, float duration) => Tweens.Make(t, s_getLocalPos, s_setLocalPos, end, duration);
    /// <summary>
    /// Tweens are killed by target, not by axis, so DOKill on this Transform stops a DOLocalMoveY
    /// on it as well.
    /// </summary>
    public static Tweener<float> DOLocalMoveX(this Transform t, float end, float duration) => Tweens.Make(t, s_getLocalX, s_setLocalX, end, duration);
    public static Tweener<float> DOLocalMoveY(this Transform t, float end, float duration) => Tweens.Make(t, s_getLocalY, s_setLocalY, end, duration);
    public static Tweener<float> DOLocalMoveZ(this Transform t, float end, float duration) => Tweens.Make(t, s_getLocalZ, s_setLocalZ, end, duration);

    // ---- scale

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 end, float duration) => Tweens.Make(t, s_getScale, s_setScale, end, duration);
    /// <summary>
    /// An end of 2 becomes (2, 2, 2), so an object scaled unevenly finishes even on all axes rather
    /// than keeping its proportions.
    /// </summary>
    public static Tweener<Vector3> DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end, end, end), duration);
    public static Tweener<float> DOScaleX(this Transform t, float end, float duration) => Tweens.Make(t, s_getScaleX, s_setScaleX, end, duration);
    public static Tweener<float> DOScaleY(this Transform t, float end, float duration) => Tweens.Make(t, s_getScaleY, s_setScaleY, end, duration);

    /// <summary>Punches the local scale by <paramref name="punch"/> and back (see <see cref="Tweens.Punch"/>).</summary>
    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.MakePunch(Tweens.Make(t, s_getScale, s_setScale, Vector3.Zero, duration).core!, punch, vibrato, elasticity);

    // ---- rotation

    public static Tweener<float> DORotate(this Transform t, float endDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Angle(Tweens.Make(t, s_getRot, s_setRot, endDegrees, duration), mode);

    /// <summary>
    /// Differs from DORotate only in its accessor pair; Angle sets the mode for both, so a change
    /// to the rotation rules there reaches both.
    /// </summary>
    public static Tweener<float> DOLocalRotate(this Transform t, float endDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Angle(Tweens.Make(t, s_getLocalRot, s_setLocalRot, endDegrees, duration), mode);

    /// <summary>Turns the local rotation by <paramref name="byDegrees"/>, blended: it adds to other rotations running at the same time.</summary>
    public static Tween DOLocalRotateBy(this Transform t, float byDegrees, float duration)
    {
        // byDegrees goes in as the end value, and it is the Blend mode set next that makes it an
        // amount to turn by.
        var tw = Tweens.Make(t, s_getLocalRot, s_setLocalRot, byDegrees, duration);
        tw.core!.mode = TweenerMode.Blend;
        // Converts to the untyped handle, which offers neither From nor SetRelative; From would
        // throw on a blended tween, as it has no start value.
        return tw;
    }

    /// <summary>
    /// Expects a handle straight from Tweens.Make: the core is reached without the version check
    /// that the public controls make, so a handle kept from earlier could name a core since reused.
    /// </summary>
    static Tweener<float> Angle(Tweener<float> tw, RotateMode mode)
    {
        tw.core!.mode = TweenerMode.Angle;
        // Assigned for either outcome, so a pooled core cannot bring the flag over from its last
        // use.
        tw.core.shortest = mode == RotateMode.Shortest;
        return tw;
    }

    // ---- jumps and paths

    /// <summary>Jumps to <paramref name="end"/> (world) in arcs of <paramref name="power"/> on y.</summary>
    public static Tween DOJump(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        Tweens.MakeJump(Tweens.Make(t, s_getPos, s_setPos, end, duration).core!, power, jumps);

    /// <summary>
    /// end is a local position and the arcs are local too, since MakeJump works on a tween that
    /// reads and writes localPosition.
    /// </summary>
    public static Tween DOLocalJump(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        Tweens.MakeJump(Tweens.Make(t, s_getLocalPos, s_setLocalPos, end, duration).core!, power, jumps);

    /// <summary>Moves (world) from where the object is through <paramref name="points"/>; with <paramref name="faceAlong"/>
    /// the object's x axis is turned along the path, looking <paramref name="lookAhead"/> of it ahead.</summary>
    public static Tween DOPath(this Transform t, ReadOnlySpan<Vector3> points, float duration, PathType type = PathType.CatmullRom,
        int resolution = 10, bool faceAlong = false, float lookAhead = 0.01f) =>
        Tweens.MakePath(Tweens.Make(t, s_getPos, s_setPos, Vector3.Zero, duration).core!, points, type, resolution,
            faceAlong ? s_setRot : null, lookAhead);

    /// <summary>
    /// The Vector3.Zero end is no destination: the route comes from points through MakePath. With
    /// faceAlong the local rotation setter goes along, to match the local positions; otherwise null
    /// is passed and the object is not turned.
    /// </summary>
    public static Tween DOLocalPath(this Transform t, ReadOnlySpan<Vector3> points, float duration, PathType type = PathType.CatmullRom,
        int resolution = 10, bool faceAlong = false, float lookAhead = 0.01f) =>
        Tweens.MakePath(Tweens.Make(t, s_getLocalPos, s_setLocalPos, Vector3.Zero, duration).core!, points, type, resolution,
            faceAlong ? s_setLocalRot : null, lookAhead);

    // ---- interface rectangles

    public static Tweener<Vector2> DOAnchorPos(this RectTransform t, Vector2 end, float duration) => Tweens.Make(t, s_getAnchorPos, s_setAnchorPos, end, duration);
    /// <summary>
    /// Writes both components of sizeDelta, so two of these on one rectangle contend, while a
    /// DOAnchorPos can run beside it.
    /// </summary>
    public static Tweener<Vector2> DOSizeDelta(this RectTransform t, Vector2 end, float duration) => Tweens.Make(t, s_getSizeDelta, s_setSizeDelta, end, duration);

    // ---- colour and alpha

    public static Tweener<Color> DOColor(this SpriteRenderer r, Color end, float duration) => Tweens.Make(r, s_getSpriteColor, s_setSpriteColor, end, duration);
    /// <summary>
    /// The target is the renderer, not its Transform, so DOKill on the Transform leaves the fade
    /// running.
    /// </summary>
    public static Tweener<float> DOFade(this SpriteRenderer r, float endAlpha, float duration) => Tweens.Make(r, s_getSpriteAlpha, s_setSpriteAlpha, endAlpha, duration);
    /// <summary>
    /// end carries its own alpha and the whole colour is written, so a DOFade on the same text
    /// contends with it.
    /// </summary>
    public static Tweener<Color> DOColor(this TextMesh text, Color end, float duration) => Tweens.Make(text, s_getTextColor, s_setTextColor, end, duration);
    public static Tweener<float> DOFade(this TextMesh text, float endAlpha, float duration) => Tweens.Make(text, s_getTextAlpha, s_setTextAlpha, endAlpha, duration);

    /// <summary>Colour of an interface image or text.</summary>
    public static Tweener<Color> DOColor(this Graphic g, Color end, float duration) => Tweens.Make(g, s_getGraphicColor, s_setGraphicColor, end, duration);
    /// <summary>
    /// Only a float is tweened, so the caller need not know the present colour, as it must with
    /// DOColor to change the alpha alone.
    /// </summary>
    public static Tweener<float> DOFade(this Graphic g, float endAlpha, float duration) => Tweens.Make(g, s_getGraphicAlpha, s_setGraphicAlpha, endAlpha, duration);

    // ---- stopping

    /// <summary>Kills the tweens whose target is this component; returns how many.</summary>
    public static int DOKill(this Component c, bool complete = false) => Tweens.Kill(c, complete);
}
