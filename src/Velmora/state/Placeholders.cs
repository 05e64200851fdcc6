// Stand-ins for the types that Game components hold, until their owners land. Each keeps only
// what the state layer needs: a name to refer to, the enums' values and, for GameResource, the
// equality by name on which the "GameResource" index relies.
// GameModes, LevelAsset and the other types the Input, Refs and Sound components hold are in PlaceholdersIrs.cs.

namespace Velmora
{
    public enum GamePhases
    {
        LevelSetup = 0, TurnStart = 1, Main = 2, Match = 3, HeroAbility = 4,
        AfterMatch = 5, AfterMatchEffects = 6, EndOfTurn = 7, WrapUp = 8,
    }

    public enum GameScreens { Menu = 0, SagaLobby = 1, EndlessLobby = 2, Game = 3, Gallery = 4, PuzzleLobby = 5 }

    public enum GameOverStates { Victory = 0, OutOfEnergy = 1, NoHopeLeft = 2 }

    public enum WinConditions { Clearance = 0, NoGold = 1 }

    public enum BlastType { Damage = 0, Energy = 1, Heal = 2, Stun = 3, Strength = 4, Hurricane = 5 }

    public enum InputRequestType { Target = 0, Landing = 1 }

    public enum TooltipType { InGame = 0, TrailerZoom = 1 }

    public enum UIPhases { BaseDeckSlide = 0, OfferSlideIn = 1, AddOfferToDeck = 2, EndlessTransition = 3 }

    public enum DraftStepTypes { Add = 0, Remove = 1 }

    /// <summary>Names a game resource: the key of its counter entity.</summary>
    public sealed class GameResource : IEquatable<GameResource>
    {
        public string? Name;

        // same object or same name, exact and case-sensitive; two absent names are equal
        public bool Equals(GameResource? other) =>
            other is not null && (ReferenceEquals(this, other) || string.Equals(Name, other.Name, StringComparison.Ordinal));

        public override bool Equals(object? obj) => obj is GameResource other && Equals(other);

        public override int GetHashCode() => Name is null ? 0 : StringComparer.Ordinal.GetHashCode(Name);

        public override string ToString() => "GameResource:" + Name;
    }

    public sealed class Card
    {
    }

    public sealed class CardAsset
    {
    }

    public sealed class Suit
    {
    }

    public sealed class Trait
    {
    }

    public sealed class Trigger
    {
    }

    public sealed class Ability
    {
    }

    public sealed class StartingDeck
    {
    }

    public abstract class Effect
    {
    }

    public sealed class FloatingMessage
    {
    }

    public sealed class TutorialStepAsset
    {
    }

    public class View
    {
    }

    public class AbilityView
    {
    }

    public class HeroView
    {
    }
}

namespace Velmora.Engine
{
    public sealed class Sprite
    {
    }

    /// <summary>The transform of an interface element.</summary>
    public sealed class RectTransform
    {
    }
}
