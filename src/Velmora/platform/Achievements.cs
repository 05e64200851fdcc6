/*
 * Models an achievement as a class whose name supplies its id and whose Report method turns that
 * id into a request entity in the game context. Check and Report are independent: Report does not
 * test the condition, so a caller either runs Check first or has already detected the situation
 * itself. Three classes override Check, two by examining the open cards and one by examining the
 * hero. The remaining classes have empty bodies, inherit a Check that answers false, and exist to
 * give an id to whichever code reports them.
 */
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// An achievement: reporting it raises a request that the game-services manager sends on. Its id is the class
/// name with every "Achievement" taken out.
/// </summary>
public abstract class Achievement
{
    /// <summary>Whether the achievement's situation holds now.</summary>
    public virtual bool Check(Contexts contexts) => false;

    /// <summary>
    /// Uses the runtime type, so the base class yields the concrete class's id. Renaming an
    /// achievement class therefore changes the id that is sent on.
    /// </summary>
    public string id => IdOf(GetType());

    /// <summary>
    /// The match is ordinal and case-sensitive: ZombieApocalypseAchievement gives
    /// "ZombieApocalypse", while a name without the word, such as DeathOnStage, passes through
    /// whole.
    /// </summary>
    public static string IdOf(Type type) => type.Name.Replace("Achievement", "", StringComparison.Ordinal);

    /// <summary>
    /// Each call creates another request entity, with no memory of earlier ones. A caller that
    /// wants a single report has to stop itself, as the systems using ReportAndStop do.
    /// </summary>
    public void Report(Contexts contexts)
    {
        var name = id;
        contexts.game.CreateEntity().AddReportAchievement(name);
        Log.Info("reporting " + name);
    }

    /// <summary>Every achievement of the game, in the order of its ids.</summary>
    public static readonly IReadOnlyList<Achievement> all =
    [
        new AmongUsAchievement(),
        new BlankShotAchievement(),
        new BrokenDrumAchievement(),
        new CampaignCompletedAchievement(),
        new CannonballAchievement(),
        new CantRunForeverAchievement(),
        new ChickenFeedAchievement(),
        new CircleOfLifeAchievement(),
        new CockfightAchievement(),
        new DeathOnStage(),
        new DraftBeatenAchievement(),
        new FirstTurnBossAchievement(),
        new FragilePeaceAchievement(),
        new HighBloodSugarAchievement(),
        new HundredFairiesAchievement(),
        new HuntGoneWrongAchievement(),
        new ImperfectSpellAchievement(),
        new InfectedMeatAchievement(),
        new InvisibleWallAchievement(),
        new LonelyBossAchievement(),
        new NatureIsMetalAchievement(),
        new PeaceOfMindAchievement(),
        new PocusAchievement(),
        new PredatorPreyReversalAchievement(),
        new RainbowAchievement(),
        new RaisingTheDeadAchievement(),
        new RunningWithWolves(),
        new SatedAchievement(),
        new ScentOfPreyAchievement(),
        new StopTheMusicAchievement(),
        new TacticalRetreatAchievement(),
        new TooEasyAchievement(),
        new TreefolkFifteenAchievement(),
        new TwiceAsTastyAchievement(),
        new WatchYourStepAchievement(),
        new WhatAreTheyDoingAchievement(),
        new YouInTheArmyNow(),
        new ZombieApocalypseAchievement(),
    ];

    /// <summary>The open playable cards the board checks look at.</summary>
    protected static GameEntity[] OpenCards() => EntityService.singleton.GetFaceUpUncoveredCards();
}

/// <summary>Three or more open cards, every one infected.</summary>
public sealed class ZombieApocalypseAchievement : Achievement
{
    public override bool Check(Contexts contexts)
    {
        var cards = OpenCards();
        // The count is tested as well because All is true for an empty array. Three infected cards
        // pass; two infected cards, or four with one healthy, do not.
        return cards.Length >= 3 && cards.All(c => c.isInfected);
    }
}

/// <summary>Exactly five open cards of five different suits.</summary>
public sealed class RainbowAchievement : Achievement
{
    public override bool Check(Contexts contexts)
    {
        var cards = OpenCards();
        // The All test must come before the Select, since && then guarantees that each suit exists
        // before its name is read. Suits are compared by name: five cards where two share a suit
        // give four distinct names and fail, and six cards fail on the length alone.
        return cards.Length == 5 && cards.All(c => c.hasSuit && c.suit.value != null)
            && cards.Select(c => c.suit.value.name).Distinct(StringComparer.Ordinal).Count() == 5;
    }
}

/// <summary>A victory with the hero above rank 4.</summary>
public sealed class TooEasyAchievement : Achievement
{
    /// <summary>
    /// Tests the hero alone; the victory is established by the caller's filter. A missing hero or a
    /// hero without a rank gives false through the pattern, rank 4 fails and rank 5 passes.
    /// </summary>
    public override bool Check(Contexts contexts) => contexts.game.heroEntity is { hasRank: true } hero && hero.rank.value > 4;
}

/// <summary>
/// From here on the classes carry identity only. Calling Check on one answers false, so a system
/// must decide by its own trigger and filter when to report it.
/// </summary>
public sealed class AmongUsAchievement : Achievement { }
public sealed class BlankShotAchievement : Achievement { }
public sealed class BrokenDrumAchievement : Achievement { }
public sealed class CampaignCompletedAchievement : Achievement { }
public sealed class CannonballAchievement : Achievement { }
public sealed class CantRunForeverAchievement : Achievement { }
public sealed class ChickenFeedAchievement : Achievement { }
public sealed class CircleOfLifeAchievement : Achievement { }
public sealed class CockfightAchievement : Achievement { }
/// <summary>
/// Lacks the suffix, so the id is the full class name, "DeathOnStage"; adding the suffix would
/// leave the id unchanged.
/// </summary>
public sealed class DeathOnStage : Achievement { }
public sealed class DraftBeatenAchievement : Achievement { }
public sealed class FirstTurnBossAchievement : Achievement { }
public sealed class FragilePeaceAchievement : Achievement { }
public sealed class HighBloodSugarAchievement : Achievement { }
public sealed class HundredFairiesAchievement : Achievement { }
public sealed class HuntGoneWrongAchievement : Achievement { }
public sealed class ImperfectSpellAchievement : Achievement { }
public sealed class InfectedMeatAchievement : Achievement { }
public sealed class InvisibleWallAchievement : Achievement { }
public sealed class LonelyBossAchievement : Achievement { }
public sealed class NatureIsMetalAchievement : Achievement { }
public sealed class PeaceOfMindAchievement : Achievement { }
public sealed class PocusAchievement : Achievement { }
public sealed class PredatorPreyReversalAchievement : Achievement { }
public sealed class RaisingTheDeadAchievement : Achievement { }
public sealed class RunningWithWolves : Achievement { }
public sealed class SatedAchievement : Achievement { }
public sealed class ScentOfPreyAchievement : Achievement { }
public sealed class StopTheMusicAchievement : Achievement { }
public sealed class TacticalRetreatAchievement : Achievement { }
public sealed class TreefolkFifteenAchievement : Achievement { }
public sealed class TwiceAsTastyAchievement : Achievement { }
public sealed class WatchYourStepAchievement : Achievement { }
public sealed class WhatAreTheyDoingAchievement : Achievement { }
public sealed class YouInTheArmyNow : Achievement { }
