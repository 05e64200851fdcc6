namespace Velmora;

/// <summary>One tutorial tip; its name is the key of a tip shown once.</summary>
public sealed class TutorialStepAsset : ContentAsset
{
    /// <summary>The level the step belongs to (compared by identity with the loaded level).</summary>
    public LevelAsset? level;
}
