/*
 * Subscribes to a bench's entity groups in the constructor and copies what they raise into
 * collections a test can read once the run is over. It must be built before the action under test,
 * and building it late is a way to leave earlier cues out.
 */
using Velmora.Ecs;

namespace Velmora.Tests.Effects;

/// <summary>Records the one-frame cues and reports of a bench as they are raised, before the frame's cleanup ends them.</summary>
sealed class Cues
{
    /// <summary>
    /// Keeps order and repeats, so a test can compare the whole sequence.
    /// </summary>
    public readonly List<string> reports = [];
    /// <summary>
    /// Sets tell whether a card was ever cued, not how often.
    /// </summary>
    public readonly HashSet<GameEntity> noTarget = [], tremble = [], flash = [], pump = [];
    public readonly List<(int value, BlastType type, GameEntity source, GameEntity target)> blasts = [];

    public Cues(Bench b)
    {
        var game = b.game;
        game.GetGroup(GameMatcher.ReportAchievement).OnEntityAdded += (_, e, _, c) => reports.Add(((ReportAchievementComponent)c).name);
        game.GetGroup(GameMatcher.Blast).OnEntityAdded += (_, e, _, c) =>
        {
            var blast = (BlastComponent)c;
            // The values are taken out of the component at once, so the record does not depend on
            // it later.
            blasts.Add((blast.value, blast.type, blast.source, blast.target));
        };
        Track(game, GameMatcher.NoTarget, noTarget);
        Track(game, GameMatcher.Tremble, tremble);
        Track(game, GameMatcher.FlashTarget, flash);
        Track(game, GameMatcher.PumpAbility, pump);
    }

    static void Track(GameContext game, IMatcher<GameEntity> matcher, HashSet<GameEntity> into) =>
        game.GetGroup(matcher).OnEntityAdded += (_, e, _, _) => into.Add(e);
}
