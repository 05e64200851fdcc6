/*
 * Names the modes, phases, screens and kinds the game tells apart, as plain int-backed enums with
 * no logic. Every member spells out its number, so lines can be reordered freely, but renumbering
 * changes the meaning of any value kept or cast as an int.
 */
namespace Velmora;

public enum GameModes { None = 0, Saga = 1, Daily = 2, Endless = 3, Puzzle = 4 }

public enum GamePhases
{
    LevelSetup = 0, TurnStart = 1, Main = 2, Match = 3, HeroAbility = 4,
    AfterMatch = 5, AfterMatchEffects = 6, EndOfTurn = 7, WrapUp = 8,
}

public enum GameScreens { Menu = 0, SagaLobby = 1, EndlessLobby = 2, Game = 3, Gallery = 4, PuzzleLobby = 5 }

/// <summary>
/// Zero is Victory, so a default value alone cannot show that no result exists yet.
/// </summary>
public enum GameOverStates { Victory = 0, OutOfEnergy = 1, NoHopeLeft = 2 }

public enum WinConditions { Clearance = 0, NoGold = 1 }

/// <summary>
/// A default value reads as Blank, not Empty, which is 1.
/// </summary>
public enum SlotTypes { Blank = 0, Empty = 1, Card = 2, Deck = 3 }

/// <summary>
/// Starts at 1, so default(Rarity) is 0 and equals no member.
/// </summary>
public enum Rarity { Common = 1, Uncommon = 2, Rare = 3, Unique = 4 }

/// <summary>
/// Also starts at 1: an unset value matches no named target.
/// </summary>
public enum TargetType
{
    AbilityTarget = 1, DragOverEntity = 2, DragStartEntity = 3, DragOverEffectEntity = 4,
    BeingDraggedOverEffectEntity = 5, DefenseLock = 6, OffenseLock = 7,
}

public enum BlastType { Damage = 0, Energy = 1, Heal = 2, Stun = 3, Strength = 4, Hurricane = 5 }

/// <summary>What an effect asks the player for.</summary>
public enum InputRequestType { Target = 0, Landing = 1 }

public enum TooltipType { InGame = 0, TrailerZoom = 1 }

/// <summary>Timed steps of the endless lobby and the transition screen.</summary>
public enum UIPhases { BaseDeckSlide = 0, OfferSlideIn = 1, AddOfferToDeck = 2, EndlessTransition = 3 }

public enum EndlessLobbyStates { InitialPredraft = 0, Predraft = 1, Draft = 2, Postdraft = 3, BackToLobby = 4 }

/// <summary>
/// Zero is Active, so Empty has to be set explicitly.
/// </summary>
public enum EndlessPointTypes { Active = 0, Empty = 1, Draft = 2, Boss = 3, PointOfInterest = 4, Depleted = 5 }

public enum DraftStepTypes { Add = 0, Remove = 1 }

public enum GameOverScreenStates { Hidden = 0, Saga = 1, EndlessFirstLoss = 2, EndlessTally = 3, Claim = 4, Return = 5, Open = 6 }

public enum CutscenesList { Intro = 0, OutroSaga = 1, OutroEndless = 2, AdsInterlude = 3 }
