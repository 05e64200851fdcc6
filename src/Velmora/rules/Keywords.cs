namespace Velmora;

/// <summary>A keyword a board entity holds in its traits list.</summary>
public sealed class Trait : IEquatable<Trait>
{
    public string Name;

    public bool Equals(Trait? other) =>
        other is not null && (ReferenceEquals(this, other) || DefinitionName.Equal(Name, other.Name));

    public override bool Equals(object? obj) =>
        obj is not null && (ReferenceEquals(this, obj) || (obj.GetType() == GetType() && Equals((Trait)obj)));

    public override int GetHashCode() => DefinitionName.Hash(Name);

    public override string ToString() => "Trait:" + Name;
}

/// <summary>A moment at which bound effects run.</summary>
public sealed class Trigger : IEquatable<Trigger>
{
    public string Name;

    public bool Equals(Trigger? other) =>
        other is not null && (ReferenceEquals(this, other) || DefinitionName.Equal(Name, other.Name));

    public override bool Equals(object? obj) =>
        obj is not null && (ReferenceEquals(this, obj) || (obj.GetType() == GetType() && Equals((Trigger)obj)));

    public override int GetHashCode() => DefinitionName.Hash(Name);

    public override string ToString() => "Trigger:" + Name;
}

/// <summary>Names a counter: the key of a counter entity.</summary>
public sealed class GameResource : IEquatable<GameResource>
{
    public string Name;

    public bool Equals(GameResource? other) =>
        other is not null && (ReferenceEquals(this, other) || DefinitionName.Equal(Name, other.Name));

    public override bool Equals(object? obj) =>
        obj is not null && (ReferenceEquals(this, obj) || (obj.GetType() == GetType() && Equals((GameResource)obj)));

    public override int GetHashCode() => DefinitionName.Hash(Name);

    public override string ToString() => "GameResource:" + Name;
}

public sealed class TraitAsset : ContentAsset
{
    public Trait Create() => new() { Name = name };
}

public sealed class TriggerAsset : ContentAsset
{
    public Trigger Create() => new() { Name = name };
}

public sealed class GameResourceAsset : ContentAsset
{
    public GameResource Create() => new() { Name = name };
}
