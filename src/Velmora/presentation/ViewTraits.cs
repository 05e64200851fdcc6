/*
 * Answers each question in two steps: P fetches the effects processor, which holds the trait
 * objects to compare with, and Has looks for the wanted one in the entity's own list. A missing
 * processor, trait or list gives false instead of an exception. Nothing is cached, so an answer
 * follows the list as it is at the moment of the call.
 */
namespace Velmora;

/// <summary>The trait questions the views ask of an entity, answered from its trait list and the registry.</summary>
internal static class ViewTraits
{
    static bool Has(GameEntity e, Trait? trait) =>
        trait != null && e.hasTraits && e.traits.list != null && e.traits.list.Contains(trait);

    static EffectsProcessor? P(Contexts c) => c.refs.hasEffectsProcessor ? c.refs.effectsProcessor.obj : null;

    public static bool IsBoss(Contexts c, GameEntity e) => P(c) is { } p && Has(e, p.boss);
    public static bool IsSlow(Contexts c, GameEntity e) => P(c) is { } p && Has(e, p.slow);
    public static bool IsInfected(Contexts c, GameEntity e) => P(c) is { } p && Has(e, p.infected);
    public static bool IsWebbed(Contexts c, GameEntity e) => P(c) is { } p && Has(e, p.webbed);
    /// <summary>
    /// Webbed counts as immobile too: an entity with only that trait gets true from both IsWebbed
    /// and this method.
    /// </summary>
    public static bool IsImmobile(Contexts c, GameEntity e) => P(c) is { } p && (Has(e, p.immobile) || Has(e, p.webbed));
    public static bool IsMagicImmunity(Contexts c, GameEntity e) => P(c) is { } p && Has(e, p.magicImmunity);
    public static bool HasTrample(Contexts c, GameEntity e) => P(c) is { } p && Has(e, p.trample);
    public static bool HasProvoke(Contexts c, GameEntity e) => P(c) is { } p && Has(e, p.provoke);
    public static bool IsFragile(Contexts c, GameEntity e) => P(c) is { } p && Has(e, p.fragile);
    public static bool IsPoisonous(Contexts c, GameEntity e) => P(c) is { } p && Has(e, p.poisonous);
}
