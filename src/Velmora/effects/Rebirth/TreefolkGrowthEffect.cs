namespace Velmora;

/// <summary>Grows by one rank and, on reaching exactly 15, becomes its great form.</summary>
public sealed class TreefolkGrowthEffect : ChangeRankEffect
{
    public const int BOSS_RANK = 15;

    public CardData treefolkBoss;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        modifier = new IntData { value = 1 };
        base.Process(contexts, owner);
        if (owner.rank.value != BOSS_RANK) return;
        new TransformIntoEffect(treefolkBoss.cardName, false).Process(contexts, owner);
        GameLogicService.instance.Report(new TreefolkFifteenAchievement());
    }
}

public sealed class TreefolkGrowthEffectAsset : EffectAsset
{
    public CardDataAsset treefolkBoss;

    public override Effect Create() => new TreefolkGrowthEffect { treefolkBoss = treefolkBoss.Create(), modifier = new IntData { value = 1 } };
}
