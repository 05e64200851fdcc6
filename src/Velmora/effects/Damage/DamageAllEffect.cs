/*
 * Deals one damage value to a group of face-up uncovered cards. LookUpTarget lets each candidate
 * redirect and returns null, so nothing is cached; Process queries the board again and hits what
 * lies there then. The hero is struck separately, after the cards, and the asset class builds the
 * effect from its data holders.
 */
namespace Velmora;

/// <summary>Hits every open card (optionally sparing the owner's suit, optionally the hero too) for <see cref="damage"/>.</summary>
public sealed class DamageAllEffect : Effect, IReactTarget
{
    public IntData damage;
    public BoolData dealDamageToOwnColor;
    public BoolData dealDamageToHero;

    /// <summary>
    /// ToArray takes a snapshot, so a redirect that moves cards cannot disturb the loop running
    /// over them.
    /// </summary>
    static GameEntity[] Candidates(GameEntity owner) =>
        EntityService.singleton.GetFaceUpUncoveredCards().Where(c => c != owner).ToArray();

    /// <summary>Protected cards hide, swap or call for help before the blast; nothing is kept.</summary>
    public GameEntity? LookUpTarget(Contexts contexts, GameEntity owner)
    {
        foreach (var card in Candidates(owner)) GameLogicService.instance.RedirectTargetIfNeeded(card);
        return null;
    }

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var logic = GameLogicService.instance;
        // The list is fixed before the first hit, so a card uncovered by an earlier death in this
        // loop is not struck.
        var victims = Candidates(owner).Where(c => dealDamageToOwnColor.value || !Attacks.SameSuit(c, owner)).ToArray();
        contexts.game.CreateEntity().AddPhoenixExplosion(owner);
        foreach (var card in victims)
        {
            logic.DealDamageTo(owner, card, damage.value, false);
            card.isBigTremble = true;
        }
        if (dealDamageToHero.value && contexts.game.heroEntity is { } hero) logic.DealDamageTo(owner, hero, damage.value, false);
        // A phoenix life whose counter is not 0 holds back the owner's pump; with no such entity,
        // no counter or a counter of 0, the owner pumps.
        var phoenix = contexts.game.GetEntityWithGameResource(contexts.refs.effectsProcessor.obj.phoenixLife);
        if (phoenix is null || !phoenix.hasCounter || phoenix.counter.value == 0) owner.isPumpAbility = true;
    }
}

public sealed class DamageAllEffectAsset : EffectAsset
{
    [ContentRange(0, what: "damage")] public IntDataAsset damage;
    public BoolDataAsset dealDamageToOwnColor;
    public BoolDataAsset dealDamageToHero;

    public override Effect Create() => new DamageAllEffect
    {
        damage = damage.Create(),
        dealDamageToOwnColor = dealDamageToOwnColor.Create(),
        dealDamageToHero = dealDamageToHero.Create(),
    };
}
