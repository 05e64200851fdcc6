using System.Numerics;

namespace Velmora;

/// <summary>
/// The king calls the closest mobile ally of his suit onto himself; when he is the defender, the ally takes the
/// defence and calls the next ally in turn.
/// </summary>
public class KingsCallEffect : Effect
{
    protected readonly EntityService _entityService = EntityService.singleton;

    /// <summary>The ally chosen by the last run; none when none was.</summary>
    public GameEntity? bodyguard;

    /// <summary>The open allies of the owner's suit, nearest first; equal distances keep the board's order.</summary>
    public GameEntity[] GetClosestAllies(GameEntity owner)
    {
        // a card in the middle of a fight has no place on the board to call anyone to
        if (!owner.hasPosition) return [];
        var p = owner.position.value;
        return _entityService.GetTopCards().Where(c => c != owner && c.hasPosition && Attacks.SameSuit(c, owner) && !AboutToBeCovered(c))
            .OrderBy(c => Vector2.Distance(c.position.value, p)).ToArray();
    }

    /// <summary>
    /// Whether a card is already queued to be covered: it has handed the defence on, and calling it back would pass
    /// the defence round a ring of kings for ever.
    /// </summary>
    bool AboutToBeCovered(GameEntity card)
    {
        var game = _entityService.contexts.game;
        if (!game.hasExecutionQueue) return false;
        foreach (var e in game.executionQueue.list)
            if (e.hasEffect && e.effect.obj is PutOnTopEffect put && put.defense == card) return true;
        return false;
    }

    public void TrembleAllImmobileAllies(GameEntity owner)
    {
        foreach (var ally in _entityService.GetTopCards())
            if (ally != owner && Attacks.SameSuit(ally, owner) && ally.isImmobile) ally.isTremble = true;
    }

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => GetClosestAllies(owner).Length > 0;

    /// <summary>The allies to call, the immobile ones trembling; none, after the no-target cue, when there are none.</summary>
    protected GameEntity[] GatherAllies(Contexts contexts, GameEntity owner)
    {
        var allies = GetClosestAllies(owner);
        if (allies.Length == 0) contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
        else TrembleAllImmobileAllies(owner);
        return allies;
    }

    public override void Process(Contexts contexts, GameEntity owner)
    {
        bodyguard = null;
        var processor = contexts.refs.effectsProcessor.obj;
        var allies = GatherAllies(contexts, owner);
        var ally = allies.FirstOrDefault(a => !a.isImmobile);
        if (ally is null) return;
        bodyguard = ally;
        if (owner.isDefenseLock)
        {
            processor.EnqueueEffect(new SubsequentKingsCallEffect(), ally, null, addToFront: true);
            owner.isDefenseLock = false;
            ally.isDefenseLock = true;
        }
        processor.EnqueueEffect(new PutOnTopEffect { defense = owner }, ally, null, addToFront: true);
    }

    /// <summary>The call of an ally that has taken the defence; also how a protected blue card is shielded.</summary>
    public sealed class SubsequentKingsCallEffect : KingsCallEffect
    {
        public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;
    }
}

public sealed class KingsCallEffectAsset : EffectAsset
{
    public override Effect Create() => new KingsCallEffect();
}

/// <summary>The owner pulls its mobile open allies under itself, one stacking step each, while there is room.</summary>
public sealed class CallAlliesUnderEffect : KingsCallEffect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        var allies = GatherAllies(contexts, owner);
        foreach (var ally in allies.Where(a => !a.isImmobile))
        {
            if (Calls.NoRoomBelow(contexts, owner)) return;
            ally.PutUnder(owner);
        }
        if (GetClosestAllies(owner).Any(a => !a.isImmobile))
            processor.EnqueueEffect(new CallAlliesUnderEffect(), owner, null, addToFront: true);
    }
}

public sealed class CallAlliesUnderEffectAsset : EffectAsset
{
    public override Effect Create() => new CallAlliesUnderEffect();
}

/// <summary>The ally just turned face up is pulled under the owner.</summary>
public sealed class CallFlippedAllyUnderEffect : Effect
{
    static GameEntity? ValidTarget(Contexts contexts, GameEntity owner) =>
        contexts.game.flipReactionTargetEntity is { isGoal: false, isDead: false } flipped && flipped != owner && Attacks.SameSuit(flipped, owner)
            ? flipped
            : null;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => ValidTarget(contexts, owner) is not null;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var target = ValidTarget(contexts, owner);
        if (target is null)
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, false);
            return;
        }
        if (Calls.NoRoomBelow(contexts, owner)) return;
        target.PutUnder(owner);
        owner.isPumpAbility = true;
    }
}

public sealed class CallFlippedAllyUnderEffectAsset : EffectAsset
{
    public override Effect Create() => new CallFlippedAllyUnderEffect();
}

/// <summary>Every uncovered face-up card, goals included, gets one blank on top, from left to right.</summary>
public sealed class CallReinforcementsEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        var cards = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.FaceUp, GameMatcher.Position)
                .NoneOf(GameMatcher.Covered, GameMatcher.Hero)).GetEntities()
            .OrderBy(c => c.position.value.X).ThenBy(c => c.position.value.Y).ToArray();
        var processor = contexts.refs.effectsProcessor.obj;
        // queued at the front from the last, so they run from the first
        for (var i = cards.Length - 1; i >= 0; i--)
            processor.EnqueueEffect(new CreateNBlanksOnTopEffect { n = new IntData { value = 1 } }, cards[i], null, addToFront: true);
    }
}

public sealed class CallReinforcementsEffectAsset : EffectAsset
{
    public override Effect Create() => new CallReinforcementsEffect();
}

/// <summary>What the calls share.</summary>
internal static class Calls
{
    /// <summary>No room one step below the owner: it flashes and trembles, and the invisible wall is reported.</summary>
    public static bool NoRoomBelow(Contexts contexts, GameEntity owner)
    {
        if (!GameLogicService.instance.IsOverflow(owner, 1)) return false;
        owner.isNoTarget = true;
        owner.isTremble = true;
        GameLogicService.instance.Report(new InvisibleWallAchievement());
        return true;
    }
}
