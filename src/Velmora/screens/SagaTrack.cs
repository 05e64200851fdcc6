using Velmora.Engine;

namespace Velmora;

static class SagaTrack
{
    /// <summary>The saga level the progress points at, when there is one still to play.</summary>
    public static bool TryCurrent(Contexts contexts, out LevelAsset level)
    {
        var refs = contexts.refs;
        var levels = refs.levelsManager.value.sagaLevels;
        var current = refs.hasSagaProgression ? refs.sagaProgression.obj.currentLevel : 0;
        level = current >= 0 && current < levels.Count ? levels[current] : null!;
        return level != null;
    }
}
