namespace Velmora;

/// <summary>One tutorial tip; its name is the preference key of a tip shown once.</summary>
public sealed class TutorialStepAsset : ContentAsset
{
    /// <summary>Shown at most once per installation.</summary>
    [ContentOptional] public bool isOneTime;
    /// <summary>The level a generic step belongs to (compared by identity with the loaded level).</summary>
    [ContentOptional] public LevelAsset? level;
    [ContentOptional, ContentRange(0, 1000, "a turn number")] public int turn;
    /// <summary>Matched when the board becomes idle in the main phase, not on entering it.</summary>
    [ContentOptional] public bool triggerOnEmptyExecutionQueue;
    /// <summary>When this step is closed, the step that names it here follows.</summary>
    [ContentOptional] public TutorialStepAsset? previousStep;
    /// <summary>Matched only while the level has failed exactly this often.</summary>
    [ContentOptional, ContentRange(0, 1000, "a number of failed attempts")] public int failedAttempts;
    /// <summary>Matched only once the player has been idle for the delay below.</summary>
    [ContentOptional] public bool trigerAfterIdle;
    [ContentOptional, ContentRange(0, 3600, "a delay in seconds")] public float firstIdleDelay;
    [ContentOptional, ContentRange(0, 3600, "a delay in seconds")] public float secondIdleDelay;
    [ContentOptional] public CardAsset? zoomInCard;
    [ContentOptional] public AbilityAsset? abilityToExplain;
    [ContentOptional, ContentRange(0, 60, "a delay in seconds")] public float messageDelay;
    [ContentOptional] public FloatingMessage? message;
}
