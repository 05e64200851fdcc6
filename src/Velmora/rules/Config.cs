using Velmora.Ecs;
using Velmora.Engine;

namespace Velmora;

/// <summary>The tuning values, read-only to everything but the content.</summary>
[Refs, Unique, ComponentName("Config")]
public interface IConfig
{
    float moveDuration { get; }
    float draggingMoveSpeed { get; }
    float maxY { get; }
    int showAdEveryXLevels { get; }
    int showAdEveryYPuzzleLevels { get; }
    int showAdAfterChapterX { get; }
    int requestFirstReviewAtLevel { get; }
    int requestSecondReviewAtLevel { get; }
    bool isTrailer { get; }
}

public sealed class Config : IConfig
{
    /// <summary>Screens taller than this much over the reference stretch the lowest row.</summary>
    public const double STRETCH_THRESHOLD = 1.05;
    public const float STRETCH_FACTOR = 0.8f;

    /// <summary>The longest move content may ask for: a slower one would hold the board still.</summary>
    public const double MaxMoveSeconds = 10;

    [ContentRange(0, MaxMoveSeconds, "a card's move in seconds")] public float _moveDuration;
    [ContentRange(0, MaxMoveSeconds, "an ability's move in seconds")] public float _draggingMoveSpeed;
    public float _maxY;
    [ContentRange(0, what: "a number of levels")] public int _showAdEveryXLevels;
    [ContentRange(0, what: "a number of levels")] public int _showAdEveryYPuzzleLevels;
    public int _showAdAfterChapterX;
    [ContentRange(0, what: "a level number")] public int _requestFirstReviewAtLevel;
    [ContentRange(0, what: "a level number")] public int _requestSecondReviewAtLevel;
    public bool _isTrailer;

    /// <summary>The contexts whose Refs hold the screen's aspect ratio; the process-wide ones unless given.</summary>
    [ContentIgnore] public Contexts? contexts;

    public float moveDuration => _moveDuration;
    public float draggingMoveSpeed => _draggingMoveSpeed;

    /// <summary>The lowest board y a card may lie at, stretched on screens taller than the reference.</summary>
    public float maxY => StretchedMaxY(_maxY, (contexts ?? Contexts.sharedInstance).refs.aspectRatioRatio.ratio);

    public int showAdEveryXLevels => _showAdEveryXLevels;
    public int showAdEveryYPuzzleLevels => _showAdEveryYPuzzleLevels;
    public int showAdAfterChapterX => _showAdAfterChapterX;
    public int requestFirstReviewAtLevel => _requestFirstReviewAtLevel;
    public int requestSecondReviewAtLevel => _requestSecondReviewAtLevel;
    public bool isTrailer => _isTrailer;

    public static float StretchedMaxY(float baseMaxY, float ratio) =>
        (double)ratio > STRETCH_THRESHOLD ? baseMaxY + baseMaxY * STRETCH_FACTOR * (ratio - 1f) : baseMaxY;
}

[Refs, Unique, ComponentName("Palette")]
public interface IPalette
{
    Color redBlast { get; }
    Color greenBlast { get; }
}

public sealed class Palette : ContentAsset, IPalette
{
    public Color _redBlast;
    public Color _greenBlast;

    public Color redBlast => _redBlast;
    public Color greenBlast => _greenBlast;
}
