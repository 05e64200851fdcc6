namespace Velmora;

/// <summary>A named list of cards: a deck slot's feed deck or an Endless depth's starting deck.</summary>
public sealed class StartingDeck : IEquatable<StartingDeck>
{
    public string name;
    /// <summary>Cards are drawn in list order; otherwise the list is shuffled before each draw.</summary>
    public bool ordered;
    public List<Card> cardList = [];

    public bool Equals(StartingDeck? other) =>
        other is not null && (ReferenceEquals(this, other) || DefinitionName.Equal(name, other.name));

    public override bool Equals(object? obj) =>
        obj is not null && (ReferenceEquals(this, obj) || (obj.GetType() == GetType() && Equals((StartingDeck)obj)));

    public override int GetHashCode() => DefinitionName.Hash(name);

    public override string ToString() => "StartingDeck:" + name;
}

public sealed class StartingDeckAsset : ContentAsset
{
    [ContentOptional] public bool ordered;
    public CardAsset[] cardList = [];

    public StartingDeck Create() => new()
    {
        name = name,
        ordered = ordered,
        cardList = cardList.Select(c => c.Create()).ToList(),
    };
}
