using Velmora.Ecs;

namespace Velmora;

// Stand-ins for the types the Input, Refs and Sound components hold, until their owners land.
// Each keeps only what the state layer needs: a name to refer to and, for the catalogue
// wrappers, the marks that make the Refs context hold them.

// Catalogue wrappers: the Refs context holds each as a unique value with one field `value`.

[Refs, Unique]
public sealed class UnlocksManager
{
    /// <summary>The cards unlocked after the saga.</summary>
    public List<CardAsset> postSagaUnlocks = [];

    public List<CardAsset> GetUnlockedPostSagaCards(bool addIntroductions) => [.. postSagaUnlocks];

    /// <summary>Cards not yet unlocked.</summary>
    public List<CardAsset> lockedCards = [];
    /// <summary>Cards unlocked by points, in ladder order.</summary>
    public List<CardAsset> pointUnlocks = [];
    public List<CardAsset> draftUnlocks = [];

    public List<CardAsset> GetLockedCards() => [.. lockedCards];

    public List<CardAsset> GetUnlockedCardsByPoints(int points) => [.. pointUnlocks];

    public List<CardAsset> GetDraftUnlocks() => [.. draftUnlocks];

    public List<CardAsset> GetUnlocksBetween(int from, int to) => [];
}

// Objects held by Refs components.

public class CloudManager
{
    public string? draftResultsTrack;

    public void UpdateDraftWinsCloud(string track) => draftResultsTrack = track;
}

public partial class DailyRunManager
{
    /// <summary>A new wave when the Daily hero is out of energy; the Daily run fills it in.</summary>
    public virtual void AddWaveOnHeroZero()
    {
    }
}

public class PuzzleProgression
{
    /// <summary>One 24-bit mask per puzzle set; bit i set when level i of the set is completed.</summary>
    public List<int> levelsCompletion = [];
}

public partial class SagaProgression
{
}
