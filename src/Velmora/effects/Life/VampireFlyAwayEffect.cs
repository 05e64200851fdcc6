namespace Velmora;

/// <summary>A vampire that has nothing to drink under it flies to a random enemy.</summary>
public class VampireFlyAwayEffect : Effect
{
    /// <summary>The face-up enemy lying straight under the owner, when it can be drained.</summary>
    internal static GameEntity? GetVictim(GameEntity owner)
    {
        var under = EntityService.singleton.CoversFaceUpCardStraight(owner);
        if (under is null || under.isGoal || under.isMagicImmunity || !under.hasSuit || !owner.hasSuit) return null;
        return Equals(under.suit.value, owner.suit.value) ? null : under;
    }

    public static bool CanSuckStrengthFrom(GameEntity owner) => GetVictim(owner) is not null;

    protected static FlyToRandomCreatureEffect Flight() => new() { landOnSameColor = new BoolData() };

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) =>
        CanSuckStrengthFrom(owner) || Flight().RequiresActivation(contexts, owner);

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (CanSuckStrengthFrom(owner)) return;
        var flight = Flight();
        if (flight.RequiresActivation(contexts, owner)) EffectSounds.Play(contexts, b => b.vampireFlight);
        contexts.refs.effectsProcessor.obj.EnqueueEffect(flight, owner, null, addToFront: true);
    }
}

public sealed class VampireFlyAwayEffectAsset : EffectAsset
{
    public override Effect Create() => new VampireFlyAwayEffect();
}

/// <summary>The vampire's turn: sated at 9 it leaves; over a victim it drinks; otherwise it flies to one.</summary>
public sealed class SuckBloodOrFlyAwayEffect : VampireFlyAwayEffect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        if (owner.rank.value >= 9)
        {
            processor.EnqueueEffect(new FlyLeaveEffect(), owner, null, addToFront: true);
            GameLogicService.instance.Report(new SatedAchievement());
            return;
        }
        if (CanSuckStrengthFrom(owner))
        {
            processor.EnqueueEffect(new SuckBloodAndTakeOverEffect(), owner, null, addToFront: true);
            EffectSounds.Play(contexts, b => b.vampireSuck);
            return;
        }
        processor.EnqueueEffect(Flight(), owner, null, addToFront: true);
    }
}

public sealed class SuckBloodOrFlyAwayEffectAsset : EffectAsset
{
    public override Effect Create() => new SuckBloodOrFlyAwayEffect();
}

/// <summary>Drains the card under the vampire; a drained-dry victim leaves the vampire its place.</summary>
public sealed class SuckBloodAndTakeOverEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        // the victim may have gone since this was queued
        if (EntityService.singleton.CoversFaceUpCardStraight(owner) is not { isEnabled: true } victim) return;
        var processor = contexts.refs.effectsProcessor.obj;
        if (victim.hasCard && victim.card.obj.name == processor.gingerbreadman.name)
        {
            ChangeRankEffect.Apply(contexts, owner, 1);
            GameLogicService.instance.Report(new HighBloodSugarAchievement());
        }
        new SuckLifeEffect { target = victim }.Process(contexts, owner);
        var victimPos = victim.position.value;
        if (victim.rank.value <= 0 || victim.isDead)
        {
            owner.TakeOver(victimPos);
            contexts.game.CreateEntity().AddBloodBlast(victimPos, (victimPos + owner.position.value) / 2f);
        }
        else
        {
            contexts.game.CreateEntity().AddBloodBlast(victimPos, owner.position.value);
        }
    }
}
