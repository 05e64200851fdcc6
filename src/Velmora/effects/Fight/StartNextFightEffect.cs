namespace Velmora;

/// <summary>
/// After the exchange: a wolf pack attacks again or takes the place, a trampler fights the next card under
/// its dead defender, and an attacker left over cards lies on the defender or takes its place.
/// </summary>
public sealed class StartNextFightEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var game = contexts.game;
        var processor = contexts.refs.effectsProcessor.obj;
        var offense = game.offenseEntity;
        var defense = game.defenseEntity;
        var cache = game.hasCombatCache ? game.combatCache : null;

        if (cache is { isWolfAttack: true } && (offense is null || offense.isDead))
        {
            if (defense is { isDead: false })
                processor.EnqueueEffect(new NextWolfAttackEffect(), defense, null, addToFront: true);
            else
                processor.EnqueueEffect(new WolvesTakeOverPositionEffect { defensePosition = cache.defensePosition },
                    game.heroEntity!, null, addToFront: true);
            return;
        }

        if (game.isDismountNoTrample && offense is not null) return;
        if (offense is null || offense.isDead || cache is null || cache.cardsUnderDefense.Length == 0) return;

        var defenseAlive = defense is { isDead: false };
        if ((offense.hasTrample || game.isDismountTrample) && !offense.isImmobile)
        {
            if (defenseAlive && !game.isDismountTrample) return;
            foreach (var card in cache.cardsUnderDefense)
            {
                if (card.hasSuit && offense.hasSuit && Equals(card.suit.value, offense.suit.value)) continue;
                // a card lifted off the board in the fight (a rider turned mount) lies under nothing and is passed over
                if (card.isDead || card.isGoal || !card.hasPosition || EntityService.singleton.IsCoveredNotOnlyBy(card, offense)) continue;
                GameLogicService.instance.StartNewCombat(offense, card);
                return;
            }
        }

        if (defenseAlive) EntityService.singleton.PutOnTop(offense, defense!);
        else EntityService.singleton.TakeOver(offense, cache.defensePosition);
    }
}
