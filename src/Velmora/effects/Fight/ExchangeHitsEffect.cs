/*
 * Resolves one fight between the current offense and defense entities, both of which must exist
 * and have a rank. Rooster against cockroach is handled apart; otherwise blows are exchanged
 * unless the attacker is peaceful towards the defender. The ranks left afterwards decide where the
 * attacker ends up: the hero returns to its root, a winner takes the fallen defender's position,
 * and a survivor facing a living defender is laid on top through the queue.
 */
namespace Velmora;

/// <summary>
/// The blows of a fight: the attacker strikes the defender and, unless it sneaks, is struck back, both with
/// the ranks they had before the exchange; then it lies on the defender or takes its place.
/// </summary>
public sealed class ExchangeHitsEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var game = contexts.game;
        var registry = contexts.refs.effectsProcessor.obj;
        var logic = GameLogicService.instance;
        var a = game.offenseEntity!;
        var d = game.defenseEntity!;
        // Saved before any damage, so a defender of 3 struck by a 5 still hits back for 3.
        var attack = a.rank.value;
        var defense = d.rank.value;

        if (IsCard(d, registry.cockroach) && IsCard(a, registry.rooster) && attack >= defense)
        {
            RoosterVsCockroachCase(contexts, a, d);
            return;
        }

        // A benign attacker spares its own suit and other benign cards, and skips straight to
        // lying on top. An attacker that is not benign always strikes.
        var blows = !(a.isBenign && (SameSuit(a, d) || d.isBenign));
        if (blows)
        {
            if (a.isSneakAttack)
            {
                // A panther of 3 against a 5 loses its sneak here, so the later test sends it to
                // the branch where it is struck back.
                if (IsCard(a, registry.panther) && defense >= attack)
                {
                    a.isSneakAttack = false;
                    logic.Report(new HuntGoneWrongAchievement());
                }
                if (d.hasSuit && d.suit.value.Equals(registry.green) && SameSuit(a, d))
                    logic.Report(new NatureIsMetalAchievement());
            }

            logic.DealDamageTo(a, d, attack, false);

            // A sneaking attacker takes no return damage, but still catches infection, crippling
            // and poison from its victim.
            if (a.isSneakAttack)
            {
                if (d.isInfected && !a.isInfected)
                {
                    EntityService.singleton.InfectCard(a);
                    // Tested again because InfectCard may leave the card uninfected.
                    if (a.isInfected) logic.Report(new InfectedMeatAchievement());
                }
                if (d.isCrippler) a.AddTrait(registry.immobile);
                if (d.isPoisonous) logic.SetRankToZero(a);
            }
            else
            {
                logic.DealDamageTo(d, a, defense, false);
            }

            d.ReplacePosition(d.position.value);
            if (a.isHero)
            {
                a.ReplacePosition(contexts.refs.heroRoot.pos);
                return;
            }
            if (d.rank.value <= 0)
            {
                // A trampler with cards under the fallen defender gets no position here, only the
                // false swing flag.
                if (a.hasTrample && game.hasCombatCache && game.combatCache.cardsUnderDefense.Length > 0)
                    a.isFalseSwing = true;
                else
                    a.ReplacePosition(d.position.value);
                return;
            }
            // The defender stands and the attacker has fallen, so there is nothing to lay on top.
            if (a.rank.value <= 0) return;
        }

        registry.EnqueueEffect(new PutOnTopEffect { defense = d }, a, null, addToFront: true);
    }

    /// <summary>A rooster at least as strong as the cockroach grows, both strike, and it stands in its place.</summary>
    public static void RoosterVsCockroachCase(Contexts contexts, GameEntity offense, GameEntity defense)
    {
        var registry = contexts.refs.effectsProcessor.obj;
        var logic = GameLogicService.instance;
        new ChangeRankEffect(1).Process(contexts, offense);
        // Read after the growth: a rooster of 4 meeting a cockroach of 4 strikes for 5 and is
        // struck for 4.
        var attack = offense.rank.value;
        var strikeBack = defense.rank.value;
        if (offense.isBenign) offense.RemoveTrait(registry.benign);
        logic.DealDamageTo(offense, defense, attack, false);
        logic.DealDamageTo(defense, offense, strikeBack, false);
        offense.ReplacePosition(defense.position.value);
        logic.Report(new ChickenFeedAchievement());
    }

    static bool IsCard(GameEntity entity, Card card) => entity.hasCard && entity.card.obj.Equals(card);

    /// <summary>
    /// Two cards without a suit do not count as sharing one.
    /// </summary>
    static bool SameSuit(GameEntity a, GameEntity b) => a.hasSuit && b.hasSuit && Equals(a.suit.value, b.suit.value);
}
