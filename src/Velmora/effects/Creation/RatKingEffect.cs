using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The rat king summons a named card onto a random landing place, slots, blanks and other suits weighing double;
/// a Puzzle player picks the place among those.
/// </summary>
public sealed class RatKingEffect : TargetedEffect
{
    public CardData cardToSummon;

    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner)
    {
        var registry = contexts.refs.effectsProcessor.obj;
        var landings = EntityService.singleton.GetPotentialLandings(owner, false);
        if (landings.Length == 0) return [];
        var free = landings.Where(l => Creation.IsOtherColorOrFree(l, owner, registry)).ToArray();
        var puzzle = contexts.game.hasGameMode && contexts.game.gameMode.mode == GameModes.Puzzle;
        if (puzzle) return free.Length > 0 ? free : landings.Where(l => Attacks.SameSuit(l, owner)).ToArray();
        return [.. landings, .. free];
    }

    public override GameEntity? GetTarget(GameEntity[] potentialTargets) =>
        potentialTargets.Length == 0 ? null : potentialTargets[RandomService.game.Int(potentialTargets.Length)];

    // a landing place is never redirected
    public override GameEntity? LookUpTarget(Contexts contexts, GameEntity owner)
    {
        if (CachedTarget() is { } cached) return cached;
        var candidates = GetTargets(contexts, owner);
        return candidates.Length == 0 ? null : Cache(GetTarget(candidates));
    }

    public override GameEntity? RequestTarget(Contexts contexts, GameEntity owner, out bool playerInput) =>
        Attacks.RequestWithInput(base.RequestTarget(contexts, owner, out playerInput), owner, playerInput, InputRequestType.Landing);

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var target = CachedTarget();
        lookupTarget = null;
        if (target is null || target.isDead) return;
        EffectSounds.Play(contexts, b => b.ratsSummon);
        var card = EntityService.singleton.CreateCard(Creation.Asset(contexts, cardToSummon.cardName), Creation.OnTop(target), true, 0);
        card.isNewFaceUpCard = true;
        card.isInstantMove = true;
        if (!target.isSlot) EntityService.singleton.PutOnTop(card, target);
        target.isCovered = true;
    }
}

public sealed class RatKingEffectAsset : EffectAsset
{
    public CardDataAsset cardToSummon;

    public override Effect Create() => new RatKingEffect { cardToSummon = cardToSummon.Create() };
}

/// <summary>Pushes a named card onto the stack of cards waiting to be reborn: the next flipped blank becomes it.</summary>
public sealed class EnqueueCardEffect : Effect
{
    public CardData card;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        Log.Info("Enqueue Effect");
        var game = contexts.game;
        var stack = game.hasRebirthStack ? game.rebirthStack.stack : new Stack<Card>();
        stack.Push(Creation.Asset(contexts, card.cardName).Create());
        game.ReplaceRebirthStack(stack);
    }
}

public sealed class EnqueueCardEffectAsset : EffectAsset
{
    public CardDataAsset card;

    public override Effect Create() => new EnqueueCardEffect { card = card.Create() };
}

/// <summary>A Daily wave arrives at the bottom of the board. Queued by the Daily run when the hero is out of energy.</summary>
public sealed class AddExtensionAtTheBottomDailyEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        contexts.game.isReinforcements = true;
        contexts.refs.dailyRunManager.obj.AddCardsBottom();
    }
}

/// <summary>A Daily wave of new cards on top of the board. No rule builds it.</summary>
public sealed class AddNewCardsOnTopDailyEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        contexts.game.isReinforcements = true;
        contexts.refs.dailyRunManager.obj.AddNewCardsOnTop();
        EffectSounds.Play(contexts, b => b.cardRewardMoveIn);
    }
}
