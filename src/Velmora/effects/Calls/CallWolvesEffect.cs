using System.Numerics;

namespace Velmora;

/// <summary>
/// The closest mobile wolf jumps onto the caller and calls the next one, so the pack piles up one wolf after
/// another until no open mobile wolf is left.
/// </summary>
public class CallWolvesEffect : Effect
{
    static IEnumerable<GameEntity> Wolves(Contexts contexts) =>
        contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.FaceUp, GameMatcher.Position)
                .NoneOf(GameMatcher.Covered, GameMatcher.Slot, GameMatcher.Hero, GameMatcher.Dead)).GetEntities()
            .Where(c => c.isWolf);

    /// <summary>The open wolves but the owner, nearest to it first; a werewolf among them, or calling, is reported.</summary>
    public static GameEntity[] GetClosestWolves(Contexts contexts, GameEntity owner)
    {
        if (!owner.hasPosition) return [];
        var p = owner.position.value;
        var wolves = Wolves(contexts).Where(w => w != owner).OrderBy(w => Vector2.Distance(w.position.value, p)).ToArray();
        var werewolf = contexts.refs.effectsProcessor.obj.werewolf;
        if (werewolf is not null
            && ((Attacks.IsCard(owner, werewolf) && wolves.Length > 0) || wolves.Any(w => Attacks.IsCard(w, werewolf))))
            GameLogicService.instance.Report(new RunningWithWolves());
        return wolves;
    }

    /// <summary>The open wolves nearest to a board point first.</summary>
    public static GameEntity[] GetClosestWolves(Contexts contexts, Vector2 position) =>
        Wolves(contexts).OrderBy(w => Vector2.Distance(w.position.value, position)).ToArray();

    public static void TrembleAllImmobileWolves(Contexts contexts)
    {
        foreach (var wolf in Wolves(contexts))
            if (wolf.isImmobile) wolf.isTremble = true;
    }

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => GetClosestWolves(contexts, owner).Length > 0;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        var wolves = GetClosestWolves(contexts, owner);
        if (wolves.Length == 0)
        {
            processor.NoTargetRoutine(owner, true);
            return;
        }
        TrembleAllImmobileWolves(contexts);
        var wolf = wolves.FirstOrDefault(w => !w.isImmobile);
        if (wolf is null) return;
        // the landing runs first, then the wolf's own call
        processor.EnqueueEffect(new SubsequentWolfCallEffect(), wolf, null, addToFront: true);
        processor.EnqueueEffect(new PutOnTopEffect { defense = owner }, wolf, null, addToFront: true);
        wolf.isStayOnTop = true;
    }

    /// <summary>The call of a wolf that has just joined the pack.</summary>
    public sealed class SubsequentWolfCallEffect : CallWolvesEffect
    {
        public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

        public override void Process(Contexts contexts, GameEntity owner)
        {
            if (owner.isImmobile) contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            else base.Process(contexts, owner);
        }
    }
}

public sealed class CallWolvesEffectAsset : EffectAsset
{
    public override Effect Create() => new CallWolvesEffect();
}

/// <summary>
/// A sheep draws a wolf: a mobile open wolf of the board attacks it, or, when the roll of its activation falls
/// below the chance, a new wolf card comes to eat it.
/// </summary>
public sealed class SheepEffect : CallWolvesEffect
{
    public CardData wolfCard;
    public FloatData chanceToGetEaten;
    public float? roll;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner)
    {
        if (contexts.game.hasGameOver)
        {
            roll = 0;
            return false;
        }
        if (GetClosestWolves(contexts, owner).Any(w => !w.isImmobile)) return true;
        roll ??= RandomService.game.Float(0, 1);
        return roll < chanceToGetEaten.value;
    }

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (contexts.game.hasGameOver) return;
        var attacker = GetClosestWolves(contexts, owner).FirstOrDefault(w => !w.isImmobile);
        if (attacker is null && roll is { } r && r < chanceToGetEaten.value)
        {
            var asset = contexts.refs.viewManager.value.GetCardAssetByID(wolfCard.cardName);
            attacker = EntityService.singleton.CreateCard(asset, owner.position.value + new Vector2(8, -2), true, 0);
        }
        if (attacker is not null) GameLogicService.instance.EnqueueCombatSequence(contexts, attacker, owner);
        roll = null;
    }
}

public sealed class SheepEffectAsset : EffectAsset
{
    public CardDataAsset wolfCard;
    [ContentRange(0, 1, "a chance")] public FloatDataAsset chanceToGetEaten;

    public override Effect Create() => new SheepEffect { wolfCard = wolfCard.Create(), chanceToGetEaten = chanceToGetEaten.Create() };
}

/// <summary>After a wolf attack that left nobody standing, the nearest mobile wolf takes the place and calls the rest.</summary>
public sealed class WolvesTakeOverPositionEffect : CallWolvesEffect
{
    public Vector2 defensePosition;

    // the fight's cache is gone once the fight is cleaned up; the copy taken when queued holds the place
    Vector2 FallenPlace(Contexts contexts) => contexts.game.hasCombatCache ? contexts.game.combatCache.defensePosition : defensePosition;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => GetClosestWolves(contexts, FallenPlace(contexts)).Length > 0;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var place = FallenPlace(contexts);
        var wolves = GetClosestWolves(contexts, place);
        if (wolves.Length == 0) return;
        TrembleAllImmobileWolves(contexts);
        var wouldCover = EntityService.singleton.GetWouldBeCoveredCardsOneLayer(place);
        var wolf = wolves.FirstOrDefault(w => !w.isImmobile && Array.IndexOf(wouldCover, w) < 0);
        if (wolf is null) return;
        var processor = contexts.refs.effectsProcessor.obj;
        processor.EnqueueEffect(new SubsequentWolfCallEffect(), wolf, null, addToFront: true);
        processor.EnqueueEffect(new TakeOverPositionEffect { defensePosition = defensePosition }, wolf, null, addToFront: true);
        EffectSounds.Play(contexts, b => b.wolfHowl);
        wolf.isStayOnTop = true;
    }
}

/// <summary>The attacked bee queen sends a bee out on top of her to fight the attacker in her place.</summary>
public sealed class BeeQueensCallEffect : Effect
{
    /// <summary>The card every queen calls.</summary>
    public const string BeeCard = "green1_bee";

    readonly EntityService _entityService = EntityService.singleton;

    /// <summary>The bee created by the last run.</summary>
    public GameEntity? bodyguard;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => owner.hasRank && owner.rank.value > 0;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        bodyguard = null;
        // only an attack brings the bee out
        if (contexts.game.offenseLockEntity is not { } attacker) return;
        var summon = new CreateNewCardOnTopEffect
        {
            cardToSummon = new CardData { cardName = BeeCard },
            onTopOfItself = new BoolData { value = true },
            canTargetItsOwnColor = new BoolData(),
            prioritizeOtherColors = new BoolData(),
            queueFaceUpEffect = new BoolData { value = false },
        };
        summon.Process(contexts, owner);
        var bee = summon.createdCard;
        if (bee is null) return;
        bodyguard = bee;
        _entityService.PutOnTop(attacker, owner);
        attacker.isOffenseLock = false;
        owner.isDefenseLock = false;
        attacker.isDefenseLock = true;
        bee.isOffenseLock = true;
        contexts.game.isSkipCombat = true;
    }
}

public sealed class BeeQueensCallEffectAsset : EffectAsset, IContentChecked
{
    public override Effect Create() => new BeeQueensCallEffect();

    public IEnumerable<(string field, string message)> Check(ContentPack pack)
    {
        if (!pack.cards.ContainsKey(BeeQueensCallEffect.BeeCard))
            yield return ("type", $"the bee queen calls the card '{BeeQueensCallEffect.BeeCard}', which the pack does not have");
    }
}
