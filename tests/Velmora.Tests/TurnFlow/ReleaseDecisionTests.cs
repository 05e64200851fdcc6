using Velmora.Ecs;
using Velmora.Tests.Play;

namespace Velmora.Tests.TurnFlow;

/// <summary>The table of what a release decides, written above the drop systems: at most one of the four acts.</summary>
public class ReleaseDecisionTests
{
    public enum Outcome { Match, ElevatedMove, AbilityUsed, Lifted, Nothing }

    [Theory]
    // drop target, ability target, the dragged card is elevated, the dragged piece is the elevate ability
    [InlineData(true, false, false, false, Outcome.Match)]
    [InlineData(true, true, true, false, Outcome.ElevatedMove)]
    [InlineData(false, true, false, false, Outcome.AbilityUsed)]
    [InlineData(false, true, false, true, Outcome.Lifted)]
    [InlineData(false, false, false, false, Outcome.Nothing)]
    [InlineData(false, false, true, false, Outcome.Nothing)]
    public void A_release_is_decided_by_one_of_four_systems(bool drop, bool abilityTarget, bool elevated, bool elevatePiece, Outcome expected)
    {
        using var b = new PlayBoard();
        var game = b.game;
        var elevate = b.registry.elevateAbility ??= new Ability { name = "elevate" };
        // in the order the game runs them
        var systems = new ISystem[]
        {
            new DropSystem(b.contexts), new ElevatedDropSystem(b.contexts), new AbilityTargetSystem(b.contexts),
            new ArrowPointerRemoveOnDropSystem(b.contexts), new ElevateAbilityTargetSystem(b.contexts),
        };
        game.ReplaceGamePhase(GamePhases.Main);
        b.input.isDragging = true;
        Run(systems);

        var usesPiece = abilityTarget && !elevated;
        var piece = b.AbilityPiece(4, 0);
        piece.ReplaceAbility(new Ability { name = elevatePiece ? elevate.name : "strike", requiresTarget = true });
        var card = b.Card(0, 0);
        var target = b.Card(1, 0, b.registry.blue);
        var dragged = usesPiece ? piece : card;
        dragged.isDragStart = true;
        if (elevated) card.isElevated = true;
        if (drop) target.isDrop = true;
        // while the elevated card is dragged, the elevate piece is the marked ability target; otherwise the target is
        if (abilityTarget) (elevated ? piece : target).isAbilityTarget = true;

        b.input.isDragging = false;
        Run(systems);

        var phase = game.gamePhase.phase;
        var acted = phase == GamePhases.Match && card.isOffenseLock && target.isDefenseLock ? Outcome.Match
            : phase == GamePhases.HeroAbility && elevated && !card.isElevated && piece.isExecuteAbility ? Outcome.ElevatedMove
            : phase == GamePhases.HeroAbility && piece.isExecuteAbility && !elevated ? Outcome.AbilityUsed
            : target.isElevated && piece.isAbilityTarget ? Outcome.Lifted
            : Outcome.Nothing;
        Assert.Equal(expected, acted);
        Assert.False(card.isExecuteAbility); // a card is never taken for an ability
        if (expected == Outcome.Nothing) Assert.Equal(GamePhases.Main, phase);
    }

    static void Run(ISystem[] systems)
    {
        foreach (var s in systems) ((IExecuteSystem)s).Execute();
    }
}
