/*
 * Holds the named definitions that the rules compare against, and builds them from an authored
 * asset with fields of nearly the same names. EffectsProcessorAsset.Create calls Create on each
 * referenced asset and returns the filled registry; it does not publish it, so it must be stored
 * in the contexts' refs before GameEntity's trait properties can use it. IsBoss works the other
 * way round, testing an authored card against the finished registry. A new entry needs a field in
 * both classes and a line in Create; without that line it stays null and nothing here reports it.
 */
namespace Velmora;

/// <summary>
/// The registry of the well-known suits, cards, maps, triggers, traits and counters that the rules name
/// directly. Each entry is a definition of its own, compared with others by name. Read-only once built.
/// </summary>
public sealed partial class EffectsProcessor
{
    public Contexts _contexts;

    public Suit blue, red, green, black, purple, gold;

    public Card blank, goalAlien;

    /// <summary>
    /// These hold card names only, so a result must be turned into a card by a lookup elsewhere.
    /// </summary>
    public CardToCardMap zombieToRegularMap, regularToZombieMap, polymorphBenignUnique, polymorphStrongUnique;

    /// <summary>
    /// Entries are instances separate from the single card fields, even where both come from one
    /// asset. Test membership with Contains or Equals, which go by name, not by reference.
    /// </summary>
    public List<Card> polymorphBenign, polymorphStrong, windupRequired, ghosts, cultists;

    public Card kraken, tentacle, spaceship, glassGolem, vampire, lepricon, doppelganger, illusion, illusionist,
        fairy, pilgrim, swordsman, spike, werewolf, worm, rooster, cockroach, sheep, bunny, dove, cat, panther,
        demon, goblin, imp, dragonslayer, gingerbreadman, necromancer, reaper, porcupine;

    public Ability elevateAbility;

    /// <summary>
    /// Passed to lookups such as Card.GetEffectsWithTrigger, which match by Equals, so a card's own
    /// trigger instance need not be this one.
    /// </summary>
    public Trigger onInitialize, onAfterAnyMatch, onDamage, onAllyDamaged, onOffense, onDefense, onSurviveOffense,
        onSurviveDefense, onZeroCounter, onFlipFaceUp, onReaper, onUncover, onAbilityTarget,
        onAbilityTargetAftermath, onAbilityButton, onBeforeDeath, onFlipReaction, onDragStartSelf,
        onDragStartOther, onDragOver, onDragOverRemoved, onBeingDraggedOver, onBeingDraggedOverRemoved, onDrop,
        onPrestigeCheck;

    /// <summary>
    /// GameEntity's trait properties hand these to HasTrait, and IsBoss reads the name of boss.
    /// </summary>
    public Trait boss, magicImmunity, cantGetInfected, cantGetPumped, benign, terrorized, immobile, slow,
        divineShield, fragile, poisonous, trample, infected, actLast, rebirth, regeneration, strike, wolf,
        predator, friendly, plated, armored, crippler, defender, devourer, provoke, stealth, soulless,
        underProtection, cultist, mount, decoy, dragonPart, webbed;

    public GameResource phoenixLife, catLife, mummyLife, reaperCounter, deathCount;

    /// <summary>
    /// Whether the card asset makes a boss: one of its bindings for the start trigger enables the boss trait with
    /// exactly the trait-enabling asset (a subclass does not count).
    /// </summary>
    public bool IsBoss(CardAsset cardAsset)
    {
        // Looks through all bindings, going on past a start binding that lacks the trait, whereas
        // TriggerEffectBinding.Find stops at the first match.
        foreach (var binding in cardAsset.triggerBindings)
        {
            // An asset is compared with a run-time trigger here, so the names are what they have
            // in common. A binding without a trigger gives null and is skipped.
            if (binding.trigger?.name != onInitialize.Name) continue;
            // The trait sits two steps away: the effect's settings asset, then the trait asset it
            // points to. An empty effect slot or an unset reference on the way counts as no match
            // instead of throwing.
            foreach (var effect in binding.effects)
                if (effect?.GetType() == typeof(EnableTraitEfffectAsset)
                    && ((EnableTraitEfffectAsset)effect).traitAsset?.traitAsset?.name == boss.Name)
                    return true;
        }

        // Only the authored bindings count. A trait gained during play does not show here;
        // GameEntity.isBoss answers for an entity on the board.
        return false;
    }
}

/// <summary>The authoring form of the registry: which assets it names is content.</summary>
public sealed class EffectsProcessorAsset : ContentAsset
{
    /// <summary>
    /// Create calls each of the single references without a null check, so one left unset stops the
    /// whole registry from being made.
    /// </summary>
    public SuitAsset blue, red, green, black, purple, gold;

    public CardAsset blank, goalAlien;

    public CardToCardMapObject zombieToRegularMap, regularToZombieMap, polymorphBenignUnique, polymorphStrongUnique;

    /// <summary>
    /// Unlike the single references, a list left out of the content is simply empty; a null entry
    /// inside one still throws.
    /// </summary>
    public List<CardAsset> polymorphBenign = [], polymorphStrong = [], windupRequired = [], ghosts = [], cultists = [];

    public CardAsset kraken, tentacle, spaceship, glassGolem, vampire, lepricon, doppelganger, illusion, illusionist,
        fairy, pilgrim, swordsman, spike, werewolf, worm, rooster, cockroach, sheep, bunny, dove, cat, panther,
        demon, goblin, imp, dragonslayer, gingerbreadman, necromancer, reaper, porcupine;

    public AbilityAsset elevateAbility;

    public TriggerAsset onInitialize, onAfterAnyMatch, onDamage, onAllyDamaged, onOffense, onDefense,
        onSurviveOffense, onSurviveDefense, onZeroCounter, onFlipFaceUp, onReaper, onUncover, onAbilityTarget,
        onAbilityTargetAftermath, onAbilityButton, onBeforeDeath, onFlipReaction, onDragStartSelf,
        onDragStartOther, onDragOver, onDragOverRemoved, onBeingDraggedOver, onBeingDraggedOverRemoved, onDrop,
        onPrestigeCheck;

    /// <summary>
    /// Two names differ from the registry's: rebirthAsset fills rebirth, and strikeAsset fills
    /// strike.
    /// </summary>
    public TraitAsset boss, magicImmunity, cantGetInfected, cantGetPumped, benign, terrorized, immobile, slow,
        divineShield, fragile, poisonous, trample, infected, actLast, rebirthAsset, regeneration, strikeAsset, wolf,
        predator, friendly, plated, armored, crippler, defender, devourer, provoke, stealth, soulless,
        underProtection, cultist, mount, decoy, dragonPart, webbed;

    public GameResourceAsset phoenixLife, catLife, mummyLife, reaperCounter, deathCount;

    /// <summary>A new registry, its entries made in the fixed order below.</summary>
    public EffectsProcessor Create()
    {
        // The shared contexts are captured once, at this moment; replacing sharedInstance later
        // does not change the registry already made.
        var p = new EffectsProcessor
        {
            _contexts = Contexts.sharedInstance,
            blue = blue.Create(),
            red = red.Create(),
            green = green.Create(),
            black = black.Create(),
            purple = purple.Create(),
            gold = gold.Create(),
        };

        // Making a card also makes its suit, its prestige variants and the effects of its
        // bindings. The suit inside a card is thus another object than the registry's suit of that
        // name, and an effect asset whose Create is not overridden throws NotImplementedException
        // and ends the build.
        p.blank = blank.Create();
        p.goalAlien = goalAlien.Create();
        p.kraken = kraken.Create();
        p.tentacle = tentacle.Create();
        p.spaceship = spaceship.Create();

        p.elevateAbility = elevateAbility.Create();

        // Each list entry becomes a full card of its own, with its own effect instances, so state
        // kept by an effect is not shared between a list and a field.
        p.polymorphBenign = CreateList(polymorphBenign);
        p.polymorphStrong = CreateList(polymorphStrong);
        p.windupRequired = CreateList(windupRequired);
        p.ghosts = CreateList(ghosts);
        p.cultists = CreateList(cultists);

        // A map with two keys of one name throws here, so such content fails while the registry is
        // built, not when a card is first changed.
        p.zombieToRegularMap = zombieToRegularMap.Create();
        p.regularToZombieMap = regularToZombieMap.Create();
        p.polymorphBenignUnique = polymorphBenignUnique.Create();
        p.polymorphStrongUnique = polymorphStrongUnique.Create();

        p.glassGolem = glassGolem.Create();
        p.vampire = vampire.Create();
        p.lepricon = lepricon.Create();
        p.doppelganger = doppelganger.Create();
        p.illusion = illusion.Create();
        p.illusionist = illusionist.Create();
        p.fairy = fairy.Create();
        p.pilgrim = pilgrim.Create();
        p.swordsman = swordsman.Create();
        p.spike = spike.Create();
        p.werewolf = werewolf.Create();
        p.worm = worm.Create();
        p.rooster = rooster.Create();
        p.cockroach = cockroach.Create();
        p.sheep = sheep.Create();
        p.bunny = bunny.Create();
        p.dove = dove.Create();
        p.cat = cat.Create();
        p.panther = panther.Create();
        p.demon = demon.Create();
        p.goblin = goblin.Create();
        p.imp = imp.Create();
        p.dragonslayer = dragonslayer.Create();
        p.gingerbreadman = gingerbreadman.Create();
        p.necromancer = necromancer.Create();
        p.reaper = reaper.Create();
        p.porcupine = porcupine.Create();

        p.onInitialize = onInitialize.Create();
        p.onAfterAnyMatch = onAfterAnyMatch.Create();
        p.onDamage = onDamage.Create();
        p.onAllyDamaged = onAllyDamaged.Create();
        p.onOffense = onOffense.Create();
        p.onDefense = onDefense.Create();
        p.onSurviveOffense = onSurviveOffense.Create();
        p.onSurviveDefense = onSurviveDefense.Create();
        p.onZeroCounter = onZeroCounter.Create();
        // Made before onFlipFaceUp, though declared after it; neither line reads the other's
        // result.
        p.onReaper = onReaper.Create();
        p.onFlipFaceUp = onFlipFaceUp.Create();
        p.onUncover = onUncover.Create();
        p.onAbilityTarget = onAbilityTarget.Create();
        p.onAbilityTargetAftermath = onAbilityTargetAftermath.Create();
        p.onAbilityButton = onAbilityButton.Create();
        p.onBeforeDeath = onBeforeDeath.Create();
        p.onFlipReaction = onFlipReaction.Create();
        p.onDragStartSelf = onDragStartSelf.Create();
        p.onDragStartOther = onDragStartOther.Create();
        p.onDragOver = onDragOver.Create();
        p.onDragOverRemoved = onDragOverRemoved.Create();
        p.onBeingDraggedOver = onBeingDraggedOver.Create();
        p.onBeingDraggedOverRemoved = onBeingDraggedOverRemoved.Create();
        p.onDrop = onDrop.Create();
        p.onPrestigeCheck = onPrestigeCheck.Create();

        // The traits on cards come from their own Create calls, so they match these by equality
        // and not by reference.
        p.boss = boss.Create();
        p.magicImmunity = magicImmunity.Create();
        p.cantGetInfected = cantGetInfected.Create();
        p.cantGetPumped = cantGetPumped.Create();
        p.benign = benign.Create();
        p.terrorized = terrorized.Create();
        p.immobile = immobile.Create();
        p.slow = slow.Create();
        p.divineShield = divineShield.Create();
        p.fragile = fragile.Create();
        p.poisonous = poisonous.Create();
        p.trample = trample.Create();
        p.infected = infected.Create();
        p.actLast = actLast.Create();
        // Filled from rebirthAsset, as strike below is from strikeAsset; the other traits share
        // their field's name.
        p.rebirth = rebirthAsset.Create();
        p.regeneration = regeneration.Create();
        p.strike = strikeAsset.Create();
        p.wolf = wolf.Create();
        p.predator = predator.Create();
        p.friendly = friendly.Create();
        p.plated = plated.Create();
        p.armored = armored.Create();
        p.crippler = crippler.Create();
        p.defender = defender.Create();
        p.devourer = devourer.Create();
        p.provoke = provoke.Create();
        p.stealth = stealth.Create();
        p.soulless = soulless.Create();
        p.underProtection = underProtection.Create();
        p.cultist = cultist.Create();
        p.mount = mount.Create();
        p.decoy = decoy.Create();
        p.dragonPart = dragonPart.Create();
        p.webbed = webbed.Create();

        p.phoenixLife = phoenixLife.Create();
        p.catLife = catLife.Create();
        p.mummyLife = mummyLife.Create();
        p.reaperCounter = reaperCounter.Create();
        p.deathCount = deathCount.Create();
        // Reached only when every entry was made: an exception above leaves the caller without a
        // registry, not with a half-filled one.
        return p;
    }

    /// <summary>
    /// Keeps order and duplicates. ToList runs the query at once; a lazy result would make new
    /// cards each time it was enumerated.
    /// </summary>
    private static List<Card> CreateList(List<CardAsset> assets) => assets.Select(a => a.Create()).ToList();
}
