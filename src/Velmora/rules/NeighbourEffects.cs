namespace Velmora;

// Stand-ins for the effects the board rules create, until the effects catalogue lands. Each does the part of
// its work that the board rules rely on.

/// <summary>Turns the owner into the named card without a show; its rank changes only for a new card.</summary>
public sealed class SilentTransformIntoEffect : Effect
{
    public CardData transformInto;
    public BoolData isNewCard;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var asset = contexts.refs.viewManager.value.GetCardAssetByID(transformInto.cardName);
        owner.ReplaceCard(asset.Create());
        owner.ReplaceSuit(asset.suit.Create());
        if (isNewCard.value) owner.ReplaceRank(asset.rank);
        owner.ReplaceTraits(new List<Trait>());
        var effProc = contexts.refs.effectsProcessor.obj;
        effProc.ExecuteTriggerEffects(effProc.onInitialize, owner);
    }
}

/// <summary>Base of the checks that decide whether a prestige variant replaces a card.</summary>
public abstract class PrestigeCheckEffect : Effect
{
    /// <summary>The candidate variant's name, set before each run.</summary>
    public CardData prestigeCard;
    public BoolData earlyAbort = new();
    public BoolData wasReplaced = new();
}
