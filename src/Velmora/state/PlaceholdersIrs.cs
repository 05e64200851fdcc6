using Velmora.Ecs;

namespace Velmora;

// Stand-ins for the types the Input, Refs and Sound components hold, until their owners land.
// Each keeps only what the state layer needs: a name to refer to and, for the catalogue
// wrappers, the marks that make the Refs context hold them.

// Catalogue wrappers: the Refs context holds each as a unique value with one field `value`.

[Refs, Unique, ComponentName("Config")]
public interface IConfig
{
}

[Refs, Unique, ComponentName("Palette")]
public interface IPalette
{
}

[Refs, Unique]
public class DailyConfig
{
}

[Refs, Unique]
public class DraftManager
{
}

[Refs, Unique]
public class LevelsManager
{
}

[Refs, Unique]
public class UnlocksManager
{
}

[Refs, Unique]
public class ViewManager
{
}

// Objects held by Refs components.

public class AbilitiesManager
{
}

public class CloudManager
{
}

public class DailyRunManager
{
}

public class EndlessRunManager
{
}

public class EffectsProcessor
{
}

public class SoundManager
{
}

public class TutorialManagerAsset
{
}

public class LevelAsset
{
}

public class BoardAsset
{
}

public class PuzzleProgression
{
}

public class SagaProgression
{
}

// Held by Sound components.

public class SoundBankAsset
{
}

/// <summary>A reference to one of the game's sound clips.</summary>
public class AudioClip
{
}

// shared enum, duplicate of Placeholders.cs until merge
public enum GameModes { None = 0, Saga = 1, Daily = 2, Endless = 3, Puzzle = 4 }

// shared enum, duplicate of Placeholders.cs until merge
public enum CutscenesList { Intro = 0, OutroSaga = 1, OutroEndless = 2, AdsInterlude = 3 }

// shared enum, duplicate of Placeholders.cs until merge
public enum EndlessLobbyStates { InitialPredraft = 0, Predraft = 1, Draft = 2, Postdraft = 3, BackToLobby = 4 }
