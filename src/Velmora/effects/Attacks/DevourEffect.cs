namespace Velmora;

/// <summary>
/// A devourer eats the card put on it: without trample it grows by 1 (by 2 for a gingerbread man), it may catch
/// the prey's infection, and the prey falls to rank 0.
/// </summary>
public sealed class DevourEffect : Effect
{
    public GameEntity prey;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var registry = contexts.refs.effectsProcessor.obj;
        var logic = GameLogicService.instance;
        owner.isBigPump = true;
        if (Attacks.IsCard(prey, registry.gingerbreadman))
        {
            new ChangeRankEffect(1).Process(contexts, owner);
            if (!owner.hasTrample) logic.Report(new TwiceAsTastyAchievement());
        }
        if (!owner.hasTrample) new ChangeRankEffect(1).Process(contexts, owner);
        if (prey.isInfected && !owner.isInfected)
        {
            EntityService.singleton.InfectCard(owner);
            if (owner.isInfected) logic.Report(new InfectedMeatAchievement());
        }
        if (prey.isEnabled) logic.SetRankToZero(prey);
    }
}
