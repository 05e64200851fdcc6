namespace Velmora.Engine.Tweening;

/// <summary>What a tween does when one loop ends and another begins.</summary>
public enum LoopType
{
    /// <summary>Each loop plays from the start again.</summary>
    Restart,
    /// <summary>Loops alternate forward and backward.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last ended, adding the change again. A sequence loops as with Restart.</summary>
    Incremental,
}

/// <summary>How a rotation tween reaches its end angle.</summary>
public enum RotateMode
{
    /// <summary>The shortest way round (never more than 180 degrees).</summary>
    Shortest,
    /// <summary>Straight to the given number, so 720 turns twice.</summary>
    Beyond360,
}

public enum PathType
{
    /// <summary>A Catmull-Rom curve through every point.</summary>
    CatmullRom,
    /// <summary>Straight lines between the points.</summary>
    Linear,
}
