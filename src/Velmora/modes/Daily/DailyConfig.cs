using Velmora.Ecs;

namespace Velmora;

/// <summary>The Daily mode's content: the hero's energy and the base deck's cards.</summary>
[Refs, Unique]
public sealed class DailyConfig : ContentAsset
{
    /// <summary>The hero's energy at the start, and what each wave adds.</summary>
    public int startingHP;
    public List<CardAsset> cardPool = [];
    public List<CardAsset> banList = [];

    public DailyConfig Init() => this;
}
