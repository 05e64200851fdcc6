/*
 * Creates a new card from the owner's card name under a randomly chosen landing and takes the
 * owner out of the reaper's bookkeeping. Process has three ends: an immobile owner only reports an
 * achievement, a lack of candidates raises the hero's rank by one, and otherwise the copy is made.
 * The helper effects run at once through their own Process instead of going through the queue.
 */
namespace Velmora;

/// <summary>
/// The owner slips away: a copy of it turns up under a random card elsewhere and its soul is not reaped;
/// with nowhere to go, the hero gains one energy instead.
/// </summary>
public sealed class EscapeUnderLandingEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var game = contexts.game;
        var processor = contexts.refs.effectsProcessor.obj;
        if (owner.isImmobile)
        {
            GameLogicService.instance.Report(new CantRunForeverAchievement());
            return;
        }
        // Cards under the defence in the current fight are ruled out, and so are slots, as the
        // copy needs a card to lie under.
        var taken = game.hasCombatCache ? game.combatCache.cardsUnderDefense : [];
        var candidates = IllusionFadeEffect.FreeLandings(contexts, owner).Where(c => !c.isSlot && Array.IndexOf(taken, c) < 0).ToList();
        if (candidates.Count == 0)
        {
            GameLogicService.instance.Report(new CantRunForeverAchievement());
            game.CreateEntity().AddBlast(1, BlastType.Energy, owner, game.heroEntity!);
            new ChangeRankHeroEffect { modifier = new IntData { value = 1 } }.Process(contexts, owner);
            return;
        }
        EffectSounds.Play(contexts, b => b.leprechaunEscape);
        var counter = game.GetEntityWithGameResource(processor.reaperCounter);
        // The reaper's counter and the list of soul positions each drop by one, where present.
        if (counter is { hasCounter: true }) counter.ReplaceCounter(counter.counter.value - 1);
        if (game.hasSoulsPositions && game.soulsPositions.list.Count > 0)
        {
            var souls = game.soulsPositions.list;
            souls.RemoveAt(souls.Count - 1);
            game.ReplaceSoulsPositions(souls);
        }
        owner.isIgnoreReaper = true;
        // A lone candidate is kept even if it is such a card, as the filter runs only from two up.
        if (candidates.Count >= 2)
            candidates.RemoveAll(c => c.isActivation && c.hasCard && c.card.obj.name == processor.vampire.name);
        var spot = candidates[RandomService.game.Int(candidates.Count)];
        new CreateNewCardUnderEffect { cardToCreate = new CardData { cardName = owner.card.obj.name } }.Process(contexts, spot);
    }
}

public sealed class EscapeUnderLandingEffectAsset : EffectAsset
{
    public override Effect Create() => new EscapeUnderLandingEffect();
}
