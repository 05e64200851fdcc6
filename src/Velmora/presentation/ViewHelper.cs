/*
 * Builds ready-made tweens, turns vectors and joins phrase paths, keeping no changing state. The
 * fades are linear and last t. The three trembles differ only in their step tables, which Build
 * turns into a sequence that the caller plays. The LocalizationKeys methods return paths, except
 * CardName, which looks the phrase up.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>Fades and the three trembles that views and screens play.</summary>
public static class ViewHelper
{
    /// <summary>
    /// Fades from the current alpha and leaves the object active at alpha 0; switching it off is up
    /// to the caller.
    /// </summary>
    public static Tween DoFadeOut(SpriteRenderer target, float t) => target.DOFade(0f, t).SetEase(Ease.Linear);
    public static Tween DoFadeOut(Image target, float t) => target.DOFade(0f, t).SetEase(Ease.Linear);
    public static Tween DoFadeOut(TextMesh target, float t) => target.DOFade(0f, t).SetEase(Ease.Linear);

    /// <summary>Alpha 0 at once; the object is shown when the tween starts.</summary>
    public static Tween DoFadeIn(SpriteRenderer target, float t)
    {
        target.alpha = 0f;
        // An object that was inactive stays so until the tween's turn comes, even when it sits
        // late in a sequence.
        return target.DOFade(1f, t).SetEase(Ease.Linear).OnStart(() => target.gameObject.SetActive(true));
    }

    public static Tween DoFadeIn(TextMesh target, float t)
    {
        target.alpha = 0f;
        return target.DOFade(1f, t).SetEase(Ease.Linear).OnStart(() => target.gameObject.SetActive(true));
    }

    public static Tween DoFadeIn(Graphic target, float t)
    {
        target.alpha = 0f;
        return target.DOFade(1f, t).SetEase(Ease.Linear).OnStart(() => target.gameObject.SetActive(true));
    }

    /// <summary>
    /// Each step is an angle to reach, not an offset, and its length in sixtieths of a second. The
    /// tables end at angle 0, so the transform is left upright. Small adds up to 12 sixtieths (0.2
    /// s), Normal to 25 (about 0.42 s) and Big to 46 (about 0.77 s).
    /// </summary>
    static readonly (float angle, int sixtieths)[] Small = [(3, 3), (-2.5f, 3), (2, 2), (-1.5f, 2), (0, 2)];
    static readonly (float angle, int sixtieths)[] Normal = [(2.5f, 5), (-2, 5), (1.5f, 4), (-1, 4), (0.5f, 3), (0, 4)];
    static readonly (float angle, int sixtieths)[] Big =
        [(3, 4), (-2.5f, 8), (2, 6), (-1.5f, 6), (1, 4), (-1, 4), (1, 4), (-0.75f, 4), (0.5f, 3), (0, 3)];

    public static Sequence GetSmallTrembleSequence(Transform transform) => Build(transform, Small);
    public static Sequence GetTrembleSequence(Transform transform) => Build(transform, Normal);
    public static Sequence GetBigTrembleSequence(Transform transform) => Build(transform, Big);

    static Sequence Build(Transform t, (float angle, int sixtieths)[] steps)
    {
        var seq = Tweens.Sequence();
        // The steps run one after another. Dividing by 60f matters: with whole numbers each length
        // would come out as 0.
        foreach (var (angle, n) in steps)
            seq.Append(t.DOLocalRotate(angle, n / 60f, RotateMode.Shortest).SetEase(Ease.Linear));
        return seq;
    }
}

public static class VectorHelper
{
    /// <summary>
    /// With y pointing up, (1, 0) turns to (0, -1) here and to (0, 1) in the method below; the
    /// length is kept.
    /// </summary>
    public static Vector2 PerpendicularClockwise(Vector2 v) => new(v.Y, -v.X);
    public static Vector2 PerpendicularCounterClockwise(Vector2 v) => new(-v.Y, v.X);
}

/// <summary>Phrase names of card and ability texts, built from the English names.</summary>
public class LocalizationKeys
{
    /// <summary>
    /// The name goes in as it stands: "Wolf" gives "Cards/Wolf/CardText", and an empty name gives
    /// "Cards//CardText".
    /// </summary>
    public static string GetCardTextPath(string name) => "Cards/" + name + "/CardText";
    public static string GetCardFlavorPath(string name) => "Cards/" + name + "/FlavorText";
    public static string GetAbilityTextPath(string name) => "Abilities/" + name;
    public static string GetCardNamePath(string name) => "Cards/" + name + "/Name";

    /// <summary>The name a card shows in the current language; its English name where the phrase table has none.</summary>
    public static string CardName(string englishName) => Localization.Translate(GetCardNamePath(englishName), englishName);
}
